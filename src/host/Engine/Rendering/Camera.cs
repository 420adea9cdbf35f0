using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Borvi.Engine.Core;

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
