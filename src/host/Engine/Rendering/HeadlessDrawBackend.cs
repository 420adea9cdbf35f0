using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using RectangleF = System.Drawing.RectangleF;

namespace Borvi.Engine.Rendering;

/// <summary>Records what would be drawn, frame by frame, so headless runs and tests can look at it.</summary>
public sealed class HeadlessDrawBackend : IDrawBackend
{
    private readonly List<object> _current = new();

    public HeadlessDrawBackend(int width = 1280, int height = 720)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public int FramesDrawn { get; private set; }

    /// <summary>The commands of the last finished frame: <see cref="CameraPass"/>, <see cref="SpriteDraw"/> and <see cref="TextDraw"/> values in order.</summary>
    public IReadOnlyList<object> LastFrame { get; private set; } = Array.Empty<object>();

    public IEnumerable<SpriteDraw> Sprites => LastFrame.OfType<SpriteDraw>();
    public IEnumerable<TextDraw> Texts => LastFrame.OfType<TextDraw>();

    public void BeginFrame() => _current.Clear();
    public void BeginCamera(in CameraPass pass) => _current.Add(pass);
    public void DrawSprite(in SpriteDraw sprite) => _current.Add(sprite);
    public void DrawText(in TextDraw text) => _current.Add(text);
    public void EndCamera() { }

    public void EndFrame()
    {
        LastFrame = _current.ToArray();
        FramesDrawn++;
    }
}
