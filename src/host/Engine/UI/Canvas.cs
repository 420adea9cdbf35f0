using System.Drawing;
using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.UI;

/// <summary>
/// The interface camera: the root of an interface drawn over the world cameras in screen space.
/// Laid out at a reference resolution and scaled to the window by height, so anchored widgets keep
/// their places on wider and narrower windows. Canvases draw in ascending <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 1280f;
    public float referenceHeight = 720f;
    public int sortingOrder;

    protected override void OnActivated() => UiEventSystem.For(GameEngine.Current).Register(this);
    protected override void OnDeactivated() => UiEventSystem.Current?.Unregister(this);

    /// <summary>Window size the interface is laid out for; set by the drawing backend (1280x720 headless).</summary>
    public static Vector2 ScreenSize
    {
        get => GameEngine.CurrentOrNull?.Services.Get<SizeBox>() is { } box ? box.Size : new Vector2(1280, 720);
        set => GameEngine.Current.Services.GetOrCreate<SizeBox>().Size = value;
    }

    private sealed class SizeBox { public Vector2 Size; }

    /// <summary>Screen pixels per interface unit.</summary>
    public float Scale => referenceHeight <= 0 ? 1f : ScreenSize.Y / referenceHeight;

    /// <summary>The whole interface area in interface units (origin bottom left, y up).</summary>
    public RectangleF Rect => new(0, 0, ScreenSize.X / Scale, referenceHeight);

    /// <summary>Interface point (y up) to screen pixel (y down).</summary>
    public Vector2 ToScreen(Vector2 canvasPoint) => new(canvasPoint.X * Scale, ScreenSize.Y - canvasPoint.Y * Scale);

    /// <summary>Where a world point seen by <paramref name="camera"/> lies on this interface (for elements that follow world objects).</summary>
    public Vector2 WorldToCanvasPoint(Rendering.Camera camera, Vector3 world)
    {
        var size = ScreenSize;
        return FromScreen(camera.WorldToScreen(world, (int)size.X, (int)size.Y));
    }

    /// <summary>Screen pixel (y down) to interface point (y up).</summary>
    public Vector2 FromScreen(Vector2 screen) => new(screen.X / Scale, (ScreenSize.Y - screen.Y) / Scale);
}

/// <summary>Nine-way placement of content inside a rectangle.</summary>
public enum UiAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Shared opacity and interactivity for an element and everything under it.</summary>
public sealed class UiGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
}
