/*
 * Checks the interface as a whole: input reaching controls, group settings passing down, and grid
 * placement. The input tests feed a script whose lines begin with a frame number, then step the
 * engine to the last of those frames and compare what the controls reported. The others read the
 * drawn output or the rectangles directly. Objects are built under a Canvas through Rect, and a
 * script has to be added to the input system before the first step.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Borvi.Engine.UI;

namespace Borvi.Engine.Tests.UI;

public class InterfaceTests
{
    /// <summary>
    /// Both anchors are the same point, so the size given is the full size and does not stretch
    /// with the parent. Children keep the order in which they are made, which the grid test depends
    /// on.
    /// </summary>
    private static UiRect Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform);
        var r = obj.AddComponent<UiRect>();
        r.anchorMin = r.anchorMax = anchor;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return r;
    }

    /// <summary>
    /// Horizontal goes back to 0 between the two steps, so that the second counts as a new press
    /// and not as the first one still held.
    /// </summary>
    [Fact]
    public void ButtonsClickWithThePointerAndWithKeyboardNavigationAndSubmit()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        // Pointer at window pixel (640, 360) = canvas centre; "right" lies 200 units to its right.
        var script = ScriptedInputSource.Parse("""
            2 pointer 640 360
            3 Click down
            4 Click up
            6 Horizontal 1
            7 Horizontal 0
            8 Submit tap
            9 Horizontal 1
            10 Horizontal 0
            12 Submit tap
            """);
        InputSystem.For(engine).AddSource(script);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var left = Rect(canvas.GameObject, "left", new(0.5f, 0.5f), Vector2.Zero, new(100, 60)).GameObject.AddComponent<UiButton>();
        var right = Rect(canvas.GameObject, "right", new(0.5f, 0.5f), new(200, 0), new(100, 60)).GameObject.AddComponent<UiButton>();
        left.GameObject.AddComponent<UiImage>();
        var clicks = new List<string>();
        left.onClick.AddListener(() => clicks.Add($"left@{engine.Time.FrameCount}"));
        right.onClick.AddListener(() => clicks.Add($"right@{engine.Time.FrameCount}"));

        engine.StepFrames(12);

        // Pressed in frame 3, released over it in frame 4, and not left selected; the first step selects the
        // first button, the next moves to the one on its right.
        Assert.Equal(new[] { "left@4", "left@8", "right@12" }, clicks);
    }

    [Fact]
    public void GroupOpacityAndInteractivityApplyToEverythingBelowIt()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var panel = Rect(canvas.GameObject, "panel", new(0.5f, 0.5f), Vector2.Zero, new(400, 300));
        var group = panel.GameObject.AddComponent<UiGroup>();
        group.alpha = 0.5f;
        var image = panel.GameObject.AddComponent<UiImage>();
        image.color = new Color(1, 0, 0, 0.8f);
        var button = Rect(panel.GameObject, "button", new(0.5f, 0.5f), Vector2.Zero, new(100, 50)).GameObject.AddComponent<UiButton>();
        var label = button.GameObject.AddComponent<UiLabel>();
        label.text = "Go";
        engine.StepFrames(1);

        var backend = new HeadlessDrawBackend();
        // The headless backend records what would be drawn, so the tints can be read after group
        // opacity has been applied.
        new SceneRenderer().Draw(engine, backend);

        // The image's own alpha times the group's: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, backend.Sprites.Single(s => s.ObjectName == "panel").Tint.A, 3);
        // The label lies a level further down, inside the button, and still gets the group's 0.5.
        Assert.Equal(0.5f, backend.Texts.Single().Color.A, 3);
        Assert.True(button.IsInteractable);
        group.interactable = false;
        // No frame is stepped in between, so the button must ask its groups at the moment it is
        // read.
        Assert.False(button.IsInteractable);
    }

    /// <summary>
    /// Three children in two columns make two rows, a block of 200 × 200 in an area of 300 × 300,
    /// so 100 is left over on each axis. Y grows upwards, so the first row lies 100 above the
    /// block's bottom: 200 for upper, 50 + 100 = 150 for middle and 100 for lower. Right to left
    /// starts in the block's second column, which moves x from 0 to 100.
    /// </summary>
    [Theory]
    [InlineData(UiAlignment.UpperLeft, false, 0f, 200f)]
    [InlineData(UiAlignment.UpperLeft, true, 100f, 200f)]
    [InlineData(UiAlignment.MiddleCenter, false, 50f, 150f)]
    [InlineData(UiAlignment.LowerRight, false, 100f, 100f)]
    public void GridPlacesChildrenInCellsAlignedInsideItsRectangle(UiAlignment alignment, bool rightToLeft, float firstX, float firstY)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var area = Rect(canvas.GameObject, "area", Vector2.Zero, Vector2.Zero, new(300, 300));
        // With the pivot and anchor at the lower left corner, the area covers 0 to 300 on both
        // axes, and the expected numbers can be read directly.
        area.pivot = Vector2.Zero;
        var grid = area.GameObject.AddComponent<GridLayout>();
        grid.cellSize = new(100, 100);
        grid.columns = 2;
        grid.childAlignment = alignment;
        grid.rightToLeft = rightToLeft;
        // The size of 1 × 1 is deliberately unlike the cell, so a result of 100 × 100 must come
        // from the grid.
        var first = Rect(area.GameObject, "a", Vector2.Zero, Vector2.Zero, Vector2.One);
        var second = Rect(area.GameObject, "b", Vector2.Zero, Vector2.Zero, Vector2.One);
        Rect(area.GameObject, "c", Vector2.Zero, Vector2.Zero, Vector2.One);

        Assert.Equal(new System.Drawing.RectangleF(firstX, firstY, 100, 100), first.Rect);
        Assert.Equal(rightToLeft ? firstX - 100 : firstX + 100, second.Rect.X);
    }

    /// <summary>
    /// The click at the centre focuses the field in frame 2, three letters arrive in frame 4,
    /// Backspace takes the last and Enter ends the editing. Down then leads to the dropdown below,
    /// Submit opens it, Down moves from the first option to the second, and Submit picks that and
    /// closes the list.
    /// </summary>
    [Fact]
    public void InputFieldTakesTypingWhileFocusedAndDropdownPicksWithKeys()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var script = ScriptedInputSource.Parse("""
            2 pointer 640 360
            2 Click tap
            4 text אבג
            5 key:Backspace tap
            6 key:Enter tap
            8 Vertical -1
            9 Vertical 0
            10 Submit tap
            12 Vertical -1
            13 Vertical 0
            14 Submit tap
            """);
        InputSystem.For(engine).AddSource(script);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var field = Rect(canvas.GameObject, "field", new(0.5f, 0.5f), Vector2.Zero, new(300, 50)).GameObject.AddComponent<UiInputField>();
        var dropdown = Rect(canvas.GameObject, "dropdown", new(0.5f, 0.5f), new(0, -100), new(300, 50)).GameObject.AddComponent<UiDropdown>();
        dropdown.options = ["עברית", "English", "Русский"];
        var ended = new List<string>();
        // The whole list is compared below, so a second end of editing, for instance when the
        // selection moves on, would fail the test.
        field.onEndEdit.AddListener(ended.Add);

        engine.StepFrames(14);

        Assert.Equal(new[] { "אב" }, ended);
        Assert.False(dropdown.IsOpen);
        Assert.Equal("English", dropdown.SelectedText);
    }
}
