using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Text;

namespace Borvi.Engine.Rendering;

/// <summary>
/// Draws one frame of every loaded scene through a backend: enabled cameras in ascending depth, each drawing
/// the enabled sprite renderers and text labels in sorting order. World labels are sized in world units;
/// interface labels are placed through the camera like world labels but sized in pixels of a 720-pixel-high screen.
/// </summary>
public sealed class SceneRenderer
{
    private readonly List<Camera> _cameras = new();
    private readonly List<(int order, float z, int seq, Component item)> _items = new();

    /// <summary>Screen height at which interface label sizes are meant; other heights scale them.</summary>
    public const float InterfaceReferenceHeight = 720f;

    public void Draw(GameEngine engine, IDrawBackend backend)
    {
        _cameras.Clear();
        _items.Clear();
        var seq = 0;
        foreach (var c in engine.Scenes.LiveComponents())
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case Camera cam: _cameras.Add(cam); break;
                case SpriteRenderer sr when sr.sprite is not null && sr.color.A > 0f:
                    _items.Add((sr.sortingOrder, sr.Transform.Position.Z, seq++, sr)); break;
                case TextLabel tl when !string.IsNullOrEmpty(tl.text) && tl.color.A > 0f:
                    _items.Add((tl.sortingOrder, tl.Transform.Position.Z, seq++, tl)); break;
            }
        }
        _cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        _items.Sort(static (a, b) =>
            a.order != b.order ? a.order.CompareTo(b.order)
            : a.z != b.z ? b.z.CompareTo(a.z)
            : a.seq.CompareTo(b.seq));

        var w = backend.ScreenWidth;
        var h = backend.ScreenHeight;
        backend.BeginFrame();
        foreach (var cam in _cameras)
        {
            var rect = cam.PixelRect(w, h);
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            backend.BeginCamera(new CameraPass(cam.Name, rect, cam.clearBackground ? cam.backgroundColor : null));
            var ppu = cam.PixelsPerUnit(w, h);
            foreach (var (_, _, _, item) in _items)
            {
                if (item is SpriteRenderer sr) DrawSprite(backend, cam, sr, ppu, w, h);
                else if (item is TextLabel tl) DrawText(backend, cam, tl, ppu, w, h);
            }
            backend.EndCamera();
        }
        backend.EndFrame();
    }

    private static void DrawSprite(IDrawBackend backend, Camera cam, SpriteRenderer sr, float ppu, int w, int h)
    {
        var sprite = sr.sprite!;
        var t = sr.Transform;
        var scale = t.LossyScale;
        var size = new Vector2(sprite.Size.X * MathF.Abs(scale.X) * ppu, sprite.Size.Y * MathF.Abs(scale.Y) * ppu);
        if (size.X <= 0 || size.Y <= 0) return;
        var flipX = sr.flipX ^ (scale.X < 0);
        var flipY = sr.flipY ^ (scale.Y < 0);
        var src = sprite.Rect;
        var source = new RectangleF(src.X, src.Y, flipX ? -src.Width : src.Width, flipY ? -src.Height : src.Height);
        var pivotX = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        var pivotY = flipY ? 1f - sprite.Pivot.Y : sprite.Pivot.Y;
        var origin = new Vector2(pivotX * size.X, (1f - pivotY) * size.Y);
        var position = cam.WorldToScreen(t.Position, w, h);
        backend.DrawSprite(new SpriteDraw(sr.Name, sprite.Texture, source, position, size, origin, -t.Rotation, sr.color, sr.sortingOrder));
    }

    private static void DrawText(IDrawBackend backend, Camera cam, TextLabel tl, float ppu, int w, int h)
    {
        var t = tl.Transform;
        var unit = tl.IsInterface ? h / InterfaceReferenceHeight : ppu;
        var pixelSize = tl.fontSize * MathF.Abs(t.LossyScale.Y) * unit;
        if (pixelSize <= 0) return;
        var position = cam.WorldToScreen(t.Position, w, h);
        backend.DrawText(new TextDraw(tl.Name, tl.DisplayText, tl.DisplayLines, tl.Font, pixelSize, position, tl.alignment,
            -t.Rotation, tl.color, tl.EffectiveSpacing, tl.sortingOrder));
    }
}
