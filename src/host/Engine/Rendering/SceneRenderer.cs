/*
 * Collects what can be drawn, drops what no camera can see, sorts the rest once and replays that
 * one list for each camera. Draw is the entry point: it fills the lists held as fields, and the
 * static drawing methods turn world or canvas coordinates into y-down screen pixels for the
 * backend. Sprites come from the scenes' sprite index, queried by view; the other components come
 * from DrawnBesideSprites. The lists are refilled on each call, so one instance must not run two
 * Draw calls at once. Backend calls nest: BeginFrame, then BeginCamera, draws and EndCamera for
 * each pass, then EndFrame.
 */
using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Particles;
using Borvi.Engine.Text;
using Borvi.Engine.UI;
using RectangleF = System.Drawing.RectangleF;

namespace Borvi.Engine.Rendering;

/// <summary>
/// Draws one frame of every loaded scene through a backend: enabled world cameras in ascending depth, each
/// drawing the enabled sprite renderers, world text labels and particles by sorting layer, order and depth;
/// then the interface (every canvas, in its sorting order, its elements in hierarchy order) over all of them.
/// </summary>
public sealed class SceneRenderer
{
    /// <summary>Name of the pass in which the interface is drawn.</summary>
    public const string InterfacePassName = "interface";

    /// <summary>Screen height at which interface label sizes are meant for labels outside a canvas.</summary>
    public const float InterfaceReferenceHeight = 720f;

    private readonly List<Camera> _cameras = new();
    /// <summary>
    /// Everything the world cameras draw, in one list; the first four fields are the sort keys and
    /// the item's type picks the drawing method.
    /// </summary>
    private readonly List<(int layer, int order, float z, long seq, Component item)> _items = new();
    private readonly List<SpriteRenderer> _sprites = new();
    /// <summary>
    /// One world-space view per collected camera, filled before the InSomeView tests that read it.
    /// </summary>
    private readonly List<RectangleF> _views = new();
    private readonly List<(TextLabel label, long seq)> _worldLabels = new();
    /// <summary>
    /// Scratch list lent to DrawTiles, which empties it before each use.
    /// </summary>
    private readonly List<int> _tiles = new();
    // Kept across frames so a frame's drawing allocates no lists of its own.
    private readonly List<Canvas> _canvases = new();
    private readonly List<(Canvas canvas, GameObject obj)> _interface = new();
    private readonly List<(Canvas canvas, UiDropdown dropdown)> _openLists = new();

    /// <summary>A 1x1 white picture: plain rectangles and sprite-less particles are drawn with it, tinted.</summary>
    public static readonly Texture2D White = new("white", 1, 1, [255, 255, 255, 255]);

    public void Draw(GameEngine engine, IDrawBackend backend)
    {
        _cameras.Clear();
        _items.Clear();
        _canvases.Clear();
        _openLists.Clear();
        _sprites.Clear();
        _worldLabels.Clear();
        foreach (var (c, seq) in engine.Scenes.DrawnBesideSprites)
        {
            if (!c.IsActivatedState || c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case Camera cam: _cameras.Add(cam); break;
                case Canvas canvas: _canvases.Add(canvas); break;
                // An interface label outside any canvas is placed through the world cameras (sized as on the interface).
                // World labels wait for the cameras' views, so those no camera sees go no further.
                case TextLabel tl when !tl.IsInterface && !string.IsNullOrEmpty(tl.text) && tl.color.A > 0f: _worldLabels.Add((tl, seq)); break;
                // Goes straight to AddLabel without the world-view test, because its size follows
                // the screen height and not world units; DrawText tests it in pixels instead.
                case TextLabel tl when tl.IsInterface && tl.GetComponentInParent<Canvas>() is null && !string.IsNullOrEmpty(tl.text) && tl.color.A > 0f:
                    AddLabel(tl, seq); break;
                case ParticleSystem ps when ps.Particles.Count > 0:
                    _items.Add((SortingLayers.IndexOf(ps.sortingLayer), ps.sortingOrder, ps.Transform.Position.Z, seq, ps)); break;
                case TileLayerRenderer tiles when tiles.Cells.Count > 0 && tiles.color.A > 0f:
                    _items.Add((SortingLayers.IndexOf(tiles.sortingLayer), tiles.sortingOrder, tiles.Transform.Position.Z, seq, tiles)); break;
            }
        }
        _cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        var w = backend.ScreenWidth;
        var h = backend.ScreenHeight;
        // Only the sprites some camera may see are sorted and drawn; each camera then leaves out what lies outside it.
        var index = engine.Scenes.Sprites;
        // Must come before the queries of this frame. _sprites is emptied once, above, and not
        // between cameras, so it gathers the results for all views.
        index.BeginQueries();
        _views.Clear();
        foreach (var cam in _cameras)
        {
            var view = cam.WorldView(w, h);
            _views.Add(view);
            index.Query(view, _sprites);
        }
        foreach (var (tl, seq) in _worldLabels)
        {
            var t = tl.Transform;
            // The length of the whole extent is used, so the test holds for any alignment and
            // rotation. Ten characters on two lines at font size 0.5 and scale 1 give (5, 1.5), a
            // reach of about 5.22 world units.
            var reach = (LabelExtent(tl) * tl.fontSize * MathF.Abs(t.LossyScale.Y)).Length();
            if (InSomeView(t.Position, reach)) AddLabel(tl, seq);
        }
        foreach (var sr in _sprites)
        {
            // The null test here is what lets DrawSprite use sr.sprite without checking it again.
            if (!sr.IsActivatedState || sr.IsDestroyed || !sr.Enabled || sr.sprite is null || sr.color.A <= 0f || !InSomeView(sr)) continue;
            _items.Add((SortingLayers.IndexOf(sr.sortingLayer), sr.sortingOrder, sr.Transform.Position.Z, sr.DrawOrder, sr));
        }
        // Lower layers and orders draw first; within them a larger z draws first, so z 5 lies
        // behind z 1. List.Sort does not keep equal items in place, so seq settles ties and stops
        // overlapping items from swapping between frames.
        _items.Sort(static (a, b) =>
            a.layer != b.layer ? a.layer.CompareTo(b.layer)
            : a.order != b.order ? a.order.CompareTo(b.order)
            : a.z != b.z ? b.z.CompareTo(a.z)
            : a.seq.CompareTo(b.seq));

        // The Camera overloads that take no screen size read this value, and it is set before any
        // canvas is drawn.
        Canvas.ScreenSize = new Vector2(w, h);
        backend.BeginFrame();
        foreach (var cam in _cameras)
        {
            var rect = cam.PixelRect(w, h);
            // Skipped before BeginCamera, so that each BeginCamera keeps its matching EndCamera.
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            // A null clear colour leaves what earlier cameras drew in place, which lets a later
            // camera overlay them.
            backend.BeginCamera(new CameraPass(cam.Name, rect, cam.clearBackground ? cam.backgroundColor : null));
            var ppu = cam.PixelsPerUnit(w, h);
            foreach (var (_, _, _, _, item) in _items)
            {
                switch (item)
                {
                    case SpriteRenderer sr: DrawSprite(backend, cam, sr, rect, ppu, w, h, index); break;
                    case TextLabel tl: DrawText(backend, cam, tl, rect, ppu, w, h); break;
                    case ParticleSystem ps: DrawParticles(backend, cam, ps, ppu, w, h); break;
                    case TileLayerRenderer tiles: DrawTiles(backend, cam, tiles, rect, ppu, w, h, engine.Time.Time, _tiles); break;
                }
            }
            backend.EndCamera();
        }
        if (_canvases.Count > 0)
        {
            _canvases.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
            // Covers the whole screen and clears nothing, so the world stays visible beneath.
            // Without a canvas the pass is not opened at all.
            backend.BeginCamera(new CameraPass(InterfacePassName, new RectangleF(0, 0, w, h), null));
            UiEventSystem.DrawOrder(_canvases, _interface);
            foreach (var (canvas, obj) in _interface)
            {
                DrawInterfaceObject(backend, canvas, obj);
                // Only noted here, since drawing the list at once would let later elements cover
                // it.
                if (obj.GetComponent<UiDropdown>() is { IsOpen: true } dropdown) _openLists.Add((canvas, dropdown));
            }
            // Open lists lie over everything else, as they take the pointer first.
            foreach (var (canvas, dropdown) in _openLists) DrawOptionList(backend, canvas, dropdown);
            _interface.Clear();
            backend.EndCamera();
        }
        backend.EndFrame();
    }

    /// <summary>
    /// Queues a label under its MeshRenderer's layer and order where those are set, else its own.
    /// The two fall back separately: a renderer with an empty layer and order 3 gives the label's
    /// own layer with order 3. A disabled renderer hides the label.
    /// </summary>
    private void AddLabel(TextLabel tl, long seq)
    {
        var mesh = tl.GetComponent<MeshRenderer>();
        if (mesh is { Enabled: false }) return;
        var layer = mesh is { sortingLayer.Length: > 0 } ? mesh.sortingLayer : tl.sortingLayer;
        _items.Add((SortingLayers.IndexOf(layer), mesh?.sortingOrder ?? tl.sortingOrder, tl.Transform.Position.Z, seq, tl));
    }

    /// <summary>
    /// How far a label's text can reach from its anchor, in font sizes: no glyph is wider than the size nor a
    /// line taller than one and a half.
    /// </summary>
    private static Vector2 LabelExtent(TextLabel tl)
    {
        // By index: a foreach over the read-only lists would make two enumerators for every label, every frame.
        var lines = tl.DisplayLines;
        // Counts characters over all runs of a line, as styling may split it. Runs "Hi" and
        // "there" above a line "ok" give 7 characters and 2 lines, so the extent is (7, 3).
        var longest = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var chars = 0;
            for (var j = 0; j < line.Count; j++) chars += line[j].Text.Length;
            longest = Math.Max(longest, chars);
        }
        return new Vector2(longest, lines.Count * 1.5f);
    }

    /// <summary>Whether the sprite, turned any way, may reach into one of the cameras' views (world units).</summary>
    private bool InSomeView(SpriteRenderer sr) => InSomeView(sr.Transform.Position, SpriteIndex.Extent(sr) ?? 0f);

    /// <summary>
    /// Treats the item as a square reaching equally far each way; touching an edge counts as seen.
    /// The views are y up, so RectangleF's Top (its Y) is the lower edge and Bottom the upper one.
    /// With no cameras the answer is false, and neither sprites nor world labels are queued.
    /// </summary>
    private bool InSomeView(Vector3 p, float reach)
    {
        foreach (var v in _views)
            if (p.X + reach >= v.Left && p.X - reach <= v.Right && p.Y + reach >= v.Top && p.Y - reach <= v.Bottom) return true;
        return false;
    }

    /// <summary>Whether a picture drawn at <paramref name="position"/> with this size and origin, turned any way, misses <paramref name="view"/>; also how far it reaches.</summary>
    private static bool Outside(RectangleF view, Vector2 position, Vector2 size, Vector2 origin, out float reach)
    {
        // Takes the longer side of the origin on each axis; the length of that vector bounds every
        // corner at any rotation. Size (100, 40) with origin (20, 20) gives far (80, 20) and a
        // reach of about 82.5. View, position and size must share one unit, here pixels.
        var far = Vector2.Max(origin, size - origin);
        reach = far.Length();
        return position.X + reach < view.Left || position.X - reach > view.Right || position.Y + reach < view.Top || position.Y - reach > view.Bottom;
    }

    private static void DrawSprite(IDrawBackend backend, Camera cam, SpriteRenderer sr, RectangleF view, float ppu, int w, int h, SpriteIndex index)
    {
        var sprite = sr.sprite!;
        var t = sr.Transform;
        var scale = t.LossyScale;
        var size = new Vector2(sprite.Size.X * MathF.Abs(scale.X) * ppu, sprite.Size.Y * MathF.Abs(scale.Y) * ppu);
        // Also catches a camera whose pixels per unit is 0, which would otherwise be divided by
        // below.
        if (size.X <= 0 || size.Y <= 0) return;
        // A negative scale mirrors just as the flip flag does, so the two together cancel out. The
        // size above uses the absolute scale for that reason.
        var flipX = sr.flipX ^ (scale.X < 0);
        var flipY = sr.flipY ^ (scale.Y < 0);
        var src = sprite.Rect;
        var source = new RectangleF(src.X, src.Y, flipX ? -src.Width : src.Width, flipY ? -src.Height : src.Height);
        // Mirroring the picture moves its pivot to the other side, so that the sprite turns over
        // in place around its position.
        var pivotX = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        var pivotY = flipY ? 1f - sprite.Pivot.Y : sprite.Pivot.Y;
        // The pivot is measured up from the bottom and the origin down from the top, hence 1 -
        // pivotY. Pivot (0.25, 0) and size (80, 40) give origin (20, 40), or (60, 40) when flipped
        // in x.
        var origin = new Vector2(pivotX * size.X, (1f - pivotY) * size.Y);
        var position = cam.WorldToScreen(t.Position, w, h);
        var outside = Outside(view, position, size, origin, out var reach);
        // Reported in world units and before the early return, so sprites outside this camera's
        // view are reported too.
        index.Reaches(reach / ppu);
        if (outside) return;
        // Only the one mask found is considered; if it is disabled, not masking or has no sprite,
        // the sprite draws whole.
        if (sr.maskInteraction != SpriteMaskInteraction.None && sr.GetComponentInParent<SpriteMask>() is { masking: true, Enabled: true } mask
            && mask.WorldRect is { } maskWorld)
        {
            // Masks cut in screen space; a rotated sprite is masked by its unrotated box.
            var topLeft = cam.WorldToScreen(new Vector3(maskWorld.X, maskWorld.Y + maskWorld.Height, 0), w, h);
            // The mask's top edge in the y-up world is Y + Height, which is why that corner was
            // converted to get the top-left in pixels.
            var maskRect = new RectangleF(topLeft.X, topLeft.Y, maskWorld.Width * ppu, maskWorld.Height * ppu);
            var dest = new RectangleF(position.X - origin.X, position.Y - origin.Y, size.X, size.Y);
            var inside = RectangleF.Intersect(dest, maskRect);
            if (sr.maskInteraction == SpriteMaskInteraction.VisibleOutsideMask)
            {
                if (inside == dest) return;
            }
            else
            {
                // Intersect gives an empty rectangle when the two are apart, and one of zero width
                // or height when they only touch.
                if (inside.Width <= 0 || inside.Height <= 0) return;
                // Crop the source region in proportion to the part of the destination kept.
                var fx0 = (inside.Left - dest.Left) / dest.Width;
                var fx1 = (inside.Right - dest.Left) / dest.Width;
                var fy0 = (inside.Top - dest.Top) / dest.Height;
                var fy1 = (inside.Bottom - dest.Top) / dest.Height;
                // Destination x 100 to 180 under a mask from x 120 on keeps fractions 0.25 to 1,
                // so a region of x 0 and width 64 becomes x 16 and width 48.
                source = new RectangleF(source.X + source.Width * fx0, source.Y + source.Height * fy0,
                    source.Width * (fx1 - fx0), source.Height * (fy1 - fy0));
                // With a flip the width is negative, so the result above does not start at the
                // region's left edge; this rebuilds it from the unflipped region. Screen left
                // shows the picture's right side, so in the same example the kept part is x 0 with
                // width -48.
                if (flipX) source = new RectangleF(src.X + src.Width * (1 - fx1), source.Y, -src.Width * (fx1 - fx0), source.Height);
                if (flipY) source = new RectangleF(source.X, src.Y + src.Height * (1 - fy1), source.Width, -src.Height * (fy1 - fy0));
                // Position stays at the pivot, so the origin must shrink by the amount cut from
                // the left and top. With position 140 and origin 40, cutting 20 gives origin 20,
                // and the picture starts at 120. Rotation still turns about the same point.
                origin -= new Vector2(inside.Left - dest.Left, inside.Top - dest.Top);
                size = new Vector2(inside.Width, inside.Height);
            }
        }
        // The angle is negated because the y axis points up in the world and down on the screen.
        backend.DrawSprite(new SpriteDraw(sr.Name, sprite.Texture, source, position, size, origin, -t.Rotation, sr.color, sr.sortingOrder));
    }

    private static void DrawText(IDrawBackend backend, Camera cam, TextLabel tl, RectangleF view, float ppu, int w, int h)
    {
        var t = tl.Transform;
        // Pixels per unit of font size. On a screen 1080 high an interface label gets 1.5, so size
        // 28 becomes 42 pixels; a world label scales with the camera's zoom instead.
        var unit = tl.IsInterface ? h / InterfaceReferenceHeight : ppu;
        var pixelSize = tl.fontSize * MathF.Abs(t.LossyScale.Y) * unit;
        if (pixelSize <= 0) return;
        var position = cam.WorldToScreen(t.Position, w, h);
        var extent = LabelExtent(tl) * pixelSize;
        // Tests a box of twice the extent centred on the anchor, which covers left, centred and
        // right-aligned text alike.
        if (Outside(view, position, extent * 2f, extent, out _)) return;
        backend.DrawText(new TextDraw(tl.Name, tl.DisplayText, tl.DisplayLines, tl.Font, pixelSize, position, tl.alignment,
            -t.Rotation, tl.color, tl.EffectiveSpacing, tl.sortingOrder));
    }

    private static void DrawTiles(IDrawBackend backend, Camera cam, TileLayerRenderer layer, RectangleF view, float ppu, int w, int h, float time, List<int> near)
    {
        var eye = cam.Transform.Position;
        // Worked out for each camera, as the layer's drawn origin depends on where the eye is.
        var origin = layer.DrawnOrigin(new Vector2(eye.X, eye.Y));
        var z = layer.Transform.Position.Z;
        var seen = cam.WorldView(w, h);
        near.Clear();
        // Cells are stored relative to that origin, so the view is shifted into the layer's space:
        // a view starting at x 10 with the origin at 4 is queried from 6.
        layer.CellsNear(new RectangleF(seen.X - origin.X, seen.Y - origin.Y, seen.Width, seen.Height), near);
        foreach (var i in near)
        {
            var cell = layer.Cells[i];
            var size = cell.Size * ppu;
            var centre = cam.WorldToScreen(new Vector3(origin + cell.Center, z), w, h);
            // A quarter turn swaps the extents; half the longer side bounds the tile either way.
            var reach = MathF.Max(size.X, size.Y) / 2f;
            if (centre.X + reach < view.Left || centre.X - reach > view.Right || centre.Y + reach < view.Top || centre.Y - reach > view.Bottom) continue;
            var region = cell.Look.RegionAt(time);
            var source = new RectangleF(region.X, region.Y, cell.FlipX ? -region.Width : region.Width, cell.FlipY ? -region.Height : region.Height);
            // Position is the tile's centre and the origin half its size, so the tile turns about
            // its middle.
            backend.DrawSprite(new SpriteDraw(layer.Name, cell.Look.Texture, source, centre, size, size / 2f, cell.RotationDegrees, layer.color, layer.sortingOrder));
        }
    }

    private static void DrawParticles(IDrawBackend backend, Camera cam, ParticleSystem ps, float ppu, int w, int h)
    {
        var texture = ps.sprite?.Texture ?? White;
        var src = ps.sprite?.Rect ?? new RectangleF(0, 0, 1, 1);
        foreach (var p in ps.Particles)
        {
            // Particles are squares of this side, so a sprite that is not square is stretched to
            // fit.
            var s = ps.SizeAt(p) * ppu;
            if (s <= 0) continue;
            var size = new Vector2(s, s);
            backend.DrawSprite(new SpriteDraw(ps.Name, texture, src, cam.WorldToScreen(p.Position, w, h), size, size / 2f, 0f, ps.ColorAt(p), ps.sortingOrder));
        }
    }

    private static void DrawInterfaceObject(IDrawBackend backend, Canvas canvas, GameObject obj)
    {
        var alpha = UiLayout.GroupAlpha(obj);
        if (alpha <= 0f) return;
        var uiRect = obj.GetComponent<UiRect>();
        // An object without its own UiRect borrows its direct parent's area, and failing that the
        // whole canvas.
        var rect = uiRect?.Rect ?? obj.Transform.Parent?.GameObject.GetComponent<UiRect>()?.Rect ?? canvas.Rect;

        if (obj.GetComponent<UiImage>() is { Enabled: true } image)
        {
            var tint = image.color;
            if (obj.GetComponent<Selectable>() is { Enabled: true } sel) tint *= sel.StateColor;
            // Group alpha multiplies the picture's own: 0.8 in a group at 0.5 draws at 0.4.
            tint = tint.WithAlpha(tint.A * alpha);
            if (tint.A > 0f) DrawPicture(backend, canvas, obj.Name, image.sprite, rect, tint, image.preserveAspect, image.flipX);
        }
        // Labels follow the image, so text lies on top of its own object's picture.
        foreach (var label in obj.GetComponents<TextLabel>())
        {
            if (!label.Enabled || !label.IsInterface || string.IsNullOrEmpty(label.text)) continue;
            var color = label.color.WithAlpha(label.color.A * alpha);
            if (color.A <= 0f) continue;
            // The anchor sits on the edge the text is aligned to: in an area of x 100 and width
            // 200 that is 100 for left, 200 for centre and 300 for right.
            var fx = label.alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => 1f, _ => 0.5f };
            var anchor = canvas.ToScreen(new Vector2(rect.X + rect.Width * fx, rect.Y + rect.Height / 2f));
            backend.DrawText(new TextDraw(label.Name, label.DisplayText, label.DisplayLines, label.Font, label.fontSize * canvas.Scale, anchor,
                label.alignment, 0f, color, label.EffectiveSpacing, label.sortingOrder));
        }
    }

    private static void DrawOptionList(IDrawBackend backend, Canvas canvas, UiDropdown dropdown)
    {
        var obj = dropdown.GameObject;
        // Tested again here, because an open dropdown is noted even when its group is fully
        // transparent.
        var alpha = UiLayout.GroupAlpha(obj);
        if (alpha <= 0f) return;
        // The first label found lends its font, size and colour to the options; each has a
        // fallback if there is none.
        var label = obj.GetComponentInChildren<TextLabel>();
        var font = label?.Font ?? Font.Get(null);
        var size = (label?.fontSize ?? 28f) * canvas.Scale;
        foreach (var (index, row) in dropdown.OptionRows())
        {
            var back = index == dropdown.Highlighted ? new Color(0.85f, 0.9f, 1f, alpha) : new Color(1f, 1f, 1f, alpha);
            DrawPicture(backend, canvas, obj.Name + "/option", null, row, back, false, false);
            var option = dropdown.options[index];
            // TextDraw expects runs in left-to-right drawing order, so right-to-left options are
            // reordered before they are wrapped in a run.
            var text = Bidi.ContainsRightToLeft(option) ? Bidi.ToVisual(option) : option;
            IReadOnlyList<IReadOnlyList<TextRun>> lines = [[new TextRun(text, default)]];
            backend.DrawText(new TextDraw(obj.Name + "/option", text, lines, font, size,
                canvas.ToScreen(new Vector2(row.X + row.Width / 2f, row.Y + row.Height / 2f)), TextAlignment.Center, 0f,
                (label?.color ?? Color.Black).WithAlpha(alpha), 0f, 0));
        }
    }

    private static void DrawPicture(IDrawBackend backend, Canvas canvas, string name, Sprite? sprite, RectangleF rect, Color tint, bool preserveAspect, bool flipX)
    {
        var texture = sprite?.Texture ?? White;
        var src = sprite?.Rect ?? new RectangleF(0, 0, 1, 1);
        // Shrinks the area around its centre to the picture's proportions. A square picture in 200
        // by 100 becomes 100 by 100, moved 50 right; in 100 by 200 it moves 50 up. The height
        // tests keep the divisions from dividing by zero.
        if (preserveAspect && sprite is not null && src.Height > 0 && rect.Height > 0)
        {
            var aspect = src.Width / src.Height;
            if (rect.Width / rect.Height > aspect)
            {
                var wNew = rect.Height * aspect;
                rect = new RectangleF(rect.X + (rect.Width - wNew) / 2f, rect.Y, wNew, rect.Height);
            }
            else
            {
                var hNew = rect.Width / aspect;
                rect = new RectangleF(rect.X, rect.Y + (rect.Height - hNew) / 2f, rect.Width, hNew);
            }
        }
        // Canvas areas are y up, so Y + Height is the top edge. The picture is placed by this
        // corner and never rotated, hence the zero origin below.
        var topLeft = canvas.ToScreen(new Vector2(rect.X, rect.Y + rect.Height));
        var size = new Vector2(rect.Width, rect.Height) * canvas.Scale;
        if (size.X <= 0 || size.Y <= 0) return;
        var source = flipX ? new RectangleF(src.X, src.Y, -src.Width, src.Height) : src;
        backend.DrawSprite(new SpriteDraw(name, texture, source, topLeft, size, Vector2.Zero, 0f, tint, 0));
    }
}
