/*
 * Loads a challenge scene additively beside a level and checks that the level's own interface
 * serves it. Each door test loads the level first, lets some frames pass, adds the challenge, and
 * asserts that its box or controls are held back. It then sends the teleport message by hand, in
 * place of a player walking through the door, and asserts that they appear. The letter box test
 * needs level_3 alone and checks only layout.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Scenes;
using Borvi.Kit.Levels;
using BorviGame.Tests.State;
using REST;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame.Tests.Flow;

/// <summary>A challenge scene loaded beside a level uses the level's interface: its box waits for the door, then slides in.</summary>
public sealed class LevelChallengeBoxTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own fixture
    /// and engine, disposed after it.
    /// </summary>
    private readonly StateFixture _f = new(engine => ClientSettings.UseNone(engine));

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("level_4", "external_content_items_en", "Item Box")]
    [InlineData("level_5", "external_content_blockies", "Sequence Box")]
    [InlineData("level_6", "external_content_sentence_ru", "Sentence Box")]
    public void TheLevelsBoxStaysHiddenInTheLevelAndSlidesInThroughTheDoor(string level, string challenge, string boxName)
    {
        _f.Engine.Scenes.Source = LevelScenes.For(StateFixture.ContentDirectory);
        _f.Engine.Scenes.LoadSceneNow(level);
        _f.Frames(10);
        _f.Engine.Scenes.LoadScene(challenge, SceneLoadMode.Additive);
        // A long wait, so that a box which slid in too early would be caught by the check on
        // hidden below.
        _f.Frames(120);

        var box = GameObject.FindComponents<SlideLetterBox>().Single(b => b.Name == boxName);
        // Owned by the interface scene, not by the challenge scene that was just added.
        Assert.Equal("level_interface", box.GameObject.Scene?.Name);
        var slider = box.GetComponent<SliderWindow>()!;
        Assert.True(slider.hidden, "the box shows while the player is still in the level");

        _f.Engine.Messages.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnTeleportStarted, string.Empty));
        _f.Frames(10);

        Assert.False(slider.hidden, "the box did not slide in inside the challenge");
    }

    [Fact]
    public void TheLevelsLetterBoxPutsAWordBesideItsPictureAndALetterAloneAcrossTheBox()
    {
        _f.Engine.Scenes.Source = LevelScenes.For(StateFixture.ContentDirectory);
        _f.Engine.Scenes.LoadSceneNow("level_3");
        _f.Frames(10);
        var box = GameObject.FindComponents<SlideLetterBox>().Single(b => b.Name == "Letter Box");
        var text = box.sequenceText!.GetComponent<Borvi.Engine.UI.UiRect>()!;
        var picture = box.itemImage!.GetComponent<Borvi.Engine.UI.UiRect>()!;

        box.SpriteVisible = true;
        box.SetText("_ish");
        // The picture's right edge as a fraction of the box's width, counted from the left. For
        // example, a picture at 10 that is 90 wide in a box of 300 ends at 0.33, so the text may
        // start no earlier than 0.28.
        var pictureEnds = (picture.anchoredPosition.X + picture.sizeDelta.X) / box.GetComponent<Borvi.Engine.UI.UiRect>()!.sizeDelta.X;
        // The text rect is inset a little on each side, so its anchor may sit just short of the picture's edge.
        Assert.True(text.anchorMin.X >= pictureEnds - 0.05f, $"the word starts at {text.anchorMin.X}, under the picture (to {pictureEnds})");

        box.SpriteVisible = false;
        // Without a picture the text takes the box from its left edge again, so the anchor set for
        // the word must not linger.
        Assert.Equal(0f, text.anchorMin.X);
    }

    [Fact]
    public void TheCranesButtonsWaitForTheDoorBesideALevel()
    {
        _f.Engine.Scenes.Source = LevelScenes.For(StateFixture.ContentDirectory);
        _f.Engine.Scenes.LoadSceneNow("level_7");
        _f.Frames(10);
        _f.Engine.Scenes.LoadScene("external_content_crane_en", SceneLoadMode.Additive);
        _f.Frames(60);
        var controls = GameObject.Find("Crane Controls")!.GetComponent<Borvi.Engine.UI.UiGroup>()!;
        // Held back means both invisible and not clickable; the tuple checks the two together.
        Assert.Equal((0f, false), (controls.alpha, controls.interactable));

        _f.Engine.Messages.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnTeleportStarted, string.Empty));
        _f.Frames(2);

        Assert.True(controls.interactable);
    }
}
