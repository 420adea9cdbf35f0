using System.Drawing;
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Input;

namespace Borvi.Engine.UI;

/// <summary>
/// Routes input to the interface once per frame: the pointer hovers, presses and clicks the topmost
/// element under it (a click is a press and release on the same element); horizontal and vertical steps
/// move the selection to the nearest selectable in that direction and submit presses the selected one.
/// Added to the engine by the first canvas.
/// </summary>
public sealed class UiEventSystem : IEngineSystem
{
    private Selectable? _pressed;
    private readonly List<Canvas> _canvases = new();
    private readonly List<(Canvas canvas, GameObject obj)> _ordered = new();

    public int Order => -500;

    public static UiEventSystem? Current => GameEngine.CurrentOrNull?.Services.Get<UiEventSystem>();

    public static UiEventSystem For(GameEngine engine) => engine.Services.GetOrCreate<UiEventSystem>();

    public Selectable? Selected { get; private set; }

    /// <summary>The element the pointer is over, if any.</summary>
    public Selectable? Hovered { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    public void Select(Selectable? s)
    {
        if (Selected == s) return;
        if (Selected is UiInputField f) f.EndEdit();
        if (Selected is UiDropdown d && d != s) d.Close();
        Selected = s;
    }

    public void Frame(float deltaTime, float unscaledDeltaTime)
    {
        var engine = GameEngine.Current;
        var input = engine.Services.Get<InputSystem>();
        if (input is null) return;
        if (_canvases.Count == 0) return;
        _canvases.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        _ordered.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled) Walk(c, c.GameObject, _ordered);
        var ordered = _ordered;
        if (Selected is { } sel && (sel.IsDestroyed || !sel.IsActiveAndEnabled)) Selected = null;

        HandlePointer(input, ordered);
        HandleKeys(input, ordered);
    }

    private void HandlePointer(InputSystem input, List<(Canvas canvas, GameObject obj)> ordered)
    {
        var pointer = input.Pointer;
        Selectable? hovered = null;
        (UiDropdown dropdown, int row)? rowHit = null;
        if (pointer is { } p)
        {
            // An open list lies above everything else.
            foreach (var (_, obj) in ordered)
            {
                if (obj.GetComponent<UiDropdown>() is not { IsOpen: true } d) continue;
                var cp = d.GetComponentInParent<Canvas>()!.FromScreen(p);
                foreach (var (index, rect) in d.OptionRows())
                    if (Contains(rect, cp)) rowHit = (d, index);
            }
            if (rowHit is null) hovered = HitTest(ordered, p);
        }
        foreach (var (_, obj) in ordered)
            if (obj.GetComponent<Selectable>() is { } s) s.IsPointerOver = s == hovered;
        Hovered = hovered;

        if (input.GetButtonDown(InputControls.Click))
        {
            if (rowHit is { } hit)
            {
                hit.dropdown.Pick(hit.row);
                return;
            }
            foreach (var d in ordered.Select(o => o.obj.GetComponent<UiDropdown>()).OfType<UiDropdown>().Where(d => d.IsOpen && d != hovered))
                d.Close();
            if (Selected is UiInputField f && f != hovered) f.EndEdit();
            _pressed = hovered is { IsInteractable: true } ? hovered : null;
            if (_pressed is not null) _pressed.IsPressed = true;
            // Pointer presses keep the selection only on widgets that take keys; a clicked button is not left
            // selected, or a later Submit (shared with Jump on a gamepad) would press it again.
            Select(_pressed is UiInputField or UiDropdown ? _pressed : null);
        }
        if (input.GetButtonUp(InputControls.Click) && _pressed is { } pressed)
        {
            pressed.IsPressed = false;
            _pressed = null;
            if (pressed == hovered && pressed.IsInteractable) pressed.Press();
        }
    }

    private void HandleKeys(InputSystem input, List<(Canvas canvas, GameObject obj)> ordered)
    {
        if (Selected is UiInputField { IsFocused: true } field)
        {
            field.TakeTyping(input.TypedText, input.GetKeyDown(Key.Backspace));
            if (input.GetKeyDown(Key.Enter) || input.GetButtonDown(InputControls.Cancel)) field.EndEdit();
            return;
        }

        var dx = input.GetAxisStep(InputControls.Horizontal);
        var dy = input.GetAxisStep(InputControls.Vertical);
        if (dx != 0 || dy != 0)
        {
            if (Selected is null || !Selected.IsInteractable) Select(FirstSelectable(ordered));
            else if (!Selected.Navigate(dx, dy)) Select(Neighbour(ordered, Selected, dx, dy) ?? Selected);
        }
        if (input.GetButtonDown(InputControls.Submit) && Selected is { IsInteractable: true } s) s.Press();
        if (input.GetButtonDown(InputControls.Cancel) && Selected is UiDropdown { IsOpen: true } d) d.Close();
    }

    /// <summary>Fills <paramref name="list"/> with the interface objects of every canvas in drawing order (later ones on top).</summary>
    internal static void DrawOrder(List<Canvas> canvases, List<(Canvas canvas, GameObject obj)> list)
    {
        list.Clear();
        foreach (var c in canvases) Walk(c, c.GameObject, list);
    }

    private static void Walk(Canvas canvas, GameObject obj, List<(Canvas, GameObject)> list)
    {
        if (!obj.ActiveInHierarchy) return;
        list.Add((canvas, obj));
        foreach (var child in obj.Transform.Children) Walk(canvas, child.GameObject, list);
    }

    /// <summary>The selectable that owns the topmost pointer target under the point (window pixels).</summary>
    private static Selectable? HitTest(List<(Canvas canvas, GameObject obj)> ordered, Vector2 screen)
    {
        for (var i = ordered.Count - 1; i >= 0; i--)
        {
            var (canvas, obj) = ordered[i];
            var isTarget = obj.GetComponent<Selectable>() is { IsActiveAndEnabled: true } || obj.GetComponent<UiImage>() is { raycastTarget: true, IsActiveAndEnabled: true };
            if (!isTarget || obj.GetComponent<UiRect>() is not { } rect) continue;
            if (!UiLayout.GroupsAllowInteraction(obj) && obj.GetComponentInParent<Selectable>() is null) continue;
            if (!Contains(rect.Rect, canvas.FromScreen(screen))) continue;
            return obj.GetComponentInParent<Selectable>();
        }
        return null;
    }

    private static bool Contains(RectangleF r, Vector2 p) => p.X >= r.Left && p.X <= r.Right && p.Y >= r.Top && p.Y <= r.Bottom;

    private static IEnumerable<Selectable> Selectables(List<(Canvas canvas, GameObject obj)> ordered) =>
        ordered.Select(o => o.obj.GetComponent<Selectable>()).OfType<Selectable>().Where(s => s.IsInteractable && s.GetComponent<UiRect>() is not null);

    private static Selectable? FirstSelectable(List<(Canvas canvas, GameObject obj)> ordered) => Selectables(ordered).FirstOrDefault();

    /// <summary>The nearest selectable whose centre lies in the step's direction, favouring ones in line with it.</summary>
    private static Selectable? Neighbour(List<(Canvas canvas, GameObject obj)> ordered, Selectable from, int dx, int dy)
    {
        var origin = Centre(from);
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in Selectables(ordered))
        {
            if (s == from) continue;
            var d = Centre(s) - origin;
            var along = Vector2.Dot(d, dir);
            if (along <= 0.01f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    private static Vector2 Centre(Selectable s)
    {
        var r = s.GetComponent<UiRect>()!.Rect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
