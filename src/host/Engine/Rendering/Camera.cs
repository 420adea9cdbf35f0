using System.Numerics;
using Borvi.Engine.Core;
using RectangleF = System.Drawing.RectangleF;

namespace Borvi.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along the depth axis from its object's position.
/// Enabled cameras draw in ascending <see cref="depth"/>, each into its viewport.
/// </summary>
public class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;
    /// <summary>Part of the screen drawn into, as fractions: x and y from the bottom-left corner, width and height.</summary>
    public RectangleF viewport = new(0f, 0f, 1f, 1f);
    /// <summary>Cameras with a higher depth draw later, on top.</summary>
    public float depth;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Whether the viewport is cleared to the background colour before drawing.</summary>
    public bool clearBackground = true;

    /// <summary>The enabled camera tagged "MainCamera", else the enabled camera of lowest depth.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in GameObject.FindComponents<Camera>())
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.CompareTag(MainCameraTag)) return c;
                if (best is null || c.depth < best.depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The viewport in screen pixels, top-left origin.</summary>
    public RectangleF PixelRect(int screenWidth, int screenHeight) => new(
        viewport.X * screenWidth,
        (1f - viewport.Y - viewport.Height) * screenHeight,
        viewport.Width * screenWidth,
        viewport.Height * screenHeight);

    /// <summary>Screen pixels per world unit for a screen of this size.</summary>
    public float PixelsPerUnit(int screenWidth, int screenHeight) =>
        orthographicSize <= 0f ? 0f : viewport.Height * screenHeight / (2f * orthographicSize);

    /// <summary>World point (y up) to screen pixel (y down).</summary>
    public Vector2 WorldToScreen(Vector3 world, int screenWidth, int screenHeight)
    {
        var rect = PixelRect(screenWidth, screenHeight);
        var ppu = PixelsPerUnit(screenWidth, screenHeight);
        var eye = Transform.Position;
        return new Vector2(
            rect.X + rect.Width / 2f + (world.X - eye.X) * ppu,
            rect.Y + rect.Height / 2f - (world.Y - eye.Y) * ppu);
    }

    /// <summary>What the camera shows, in world units: x and y the bottom-left corner (y up), width and height.</summary>
    public RectangleF WorldView(int screenWidth, int screenHeight)
    {
        var eye = Transform.Position;
        var halfH = MathF.Max(0f, orthographicSize);
        var halfW = halfH * Aspect(screenWidth, screenHeight);
        return new RectangleF(eye.X - halfW, eye.Y - halfH, 2f * halfW, 2f * halfH);
    }

    /// <summary>Visible width over height for a screen of this size.</summary>
    public float Aspect(int screenWidth, int screenHeight) =>
        viewport.Height * screenHeight <= 0 ? 1f : viewport.Width * screenWidth / (viewport.Height * screenHeight);

    /// <summary>
    /// World point to viewport point: (0, 0) the viewport's bottom-left corner, (1, 1) its top-right, whatever
    /// the window size in pixels (only its shape matters).
    /// </summary>
    public Vector2 WorldToViewportPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var eye = Transform.Position;
        var halfH = orthographicSize;
        var halfW = orthographicSize * Aspect(screenWidth, screenHeight);
        if (halfH <= 0 || halfW <= 0) return new Vector2(0.5f, 0.5f);
        return new Vector2(0.5f + (world.X - eye.X) / (2f * halfW), 0.5f + (world.Y - eye.Y) / (2f * halfH));
    }

    /// <summary>Viewport point to world point on the camera's depth.</summary>
    public Vector3 ViewportToWorldPoint(Vector2 viewportPoint, int screenWidth, int screenHeight)
    {
        var eye = Transform.Position;
        var halfH = orthographicSize;
        var halfW = orthographicSize * Aspect(screenWidth, screenHeight);
        return new Vector3(eye.X + (viewportPoint.X - 0.5f) * 2f * halfW, eye.Y + (viewportPoint.Y - 0.5f) * 2f * halfH, eye.Z);
    }

    /// <summary>World to viewport point for the current window size.</summary>
    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        var size = UI.Canvas.ScreenSize;
        return WorldToViewportPoint(world, (int)size.X, (int)size.Y);
    }

    public Vector3 ViewportToWorldPoint(Vector2 viewportPoint)
    {
        var size = UI.Canvas.ScreenSize;
        return ViewportToWorldPoint(viewportPoint, (int)size.X, (int)size.Y);
    }

    /// <summary>Whether the world point lies inside what this camera shows.</summary>
    public bool Sees(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
    }

    /// <summary>Makes this the one enabled camera among <paramref name="others"/> (a camera hand-over).</summary>
    public void TakeOverFrom(IEnumerable<Camera> others)
    {
        foreach (var c in others)
            if (c != this) c.Enabled = false;
        Enabled = true;
    }

    /// <summary>Screen pixel (y down) to world point on the camera's depth.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, int screenWidth, int screenHeight)
    {
        var rect = PixelRect(screenWidth, screenHeight);
        var ppu = PixelsPerUnit(screenWidth, screenHeight);
        var eye = Transform.Position;
        if (ppu <= 0f) return eye;
        return new Vector3(
            eye.X + (screen.X - rect.X - rect.Width / 2f) / ppu,
            eye.Y - (screen.Y - rect.Y - rect.Height / 2f) / ppu,
            eye.Z);
    }
}
