/*
 * Tests what surrounds the answers of a challenge: entering and leaving it, the answer counter,
 * the progress dots, sequence items and groups that fade in. Each test builds its own
 * ChallengeFixture, adds the objects it needs, sends messages and moves the clock on with Seconds.
 * It then reads the objects or the fixture's log of messages with their times. Checks on delays
 * allow one and a half frames at 60 per second, since a delayed message arrives on a frame and not
 * between two.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Logic;
using Borvi.Engine.Physics;
using Borvi.Kit;
using Borvi.Kit.Characters;
using Borvi.Kit.Managers;
using BorviGame;
using BorviGame.Tests.Challenges;
using static BorviGame.MessageDispatcherEvents;
using static BorviGame.Tests.Challenges.ChallengeFixture;

namespace BorviGame.Tests.Flow;

public class ChallengeFlowTests
{
    [Fact]
    public void FinishingPutsThePlayerOnTheLevelTeleporterRestoresTheCameraAndUnloadsTheChallengeScene()
    {
        using var f = new ChallengeFixture();
        f.AddSet(4, true, Item("א"), Item("ב"));
        f.AddInterface();
        var levelCamera = new GameObject(UIHelper.MainCameraName);
        var manager = f.AddManager<LetterManager>();
        var player = new GameObject("Player") { Tag = PlatformKit.PlayerTag };
        player.AddComponent(new Character { characterType = Character.CharacterTypes.Player });
        new GameObject("Level Manager").AddComponent<LevelManager>();
        var teleporterObject = new GameObject("Level Teleporter");
        teleporterObject.Transform.Position = new Vector3(42, 3, 0);
        var trigger = teleporterObject.AddComponent(new BoxCollider2D { isTrigger = true });
        var teleporter = teleporterObject.AddComponent<Teleporter>();
        // Names the teleporter that FinishChallenge later puts the player on, so it has to arrive
        // before the challenge is finished.
        f.Send(TeleportDest.MessageName, new TeleportDest(teleporter));
        f.Ready();
        f.Seconds(0.1f);

        f.Send(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnTeleportStarted, ""));
        f.Seconds(0.5f);
        Assert.False(levelCamera.ActiveSelf);

        manager.FinishChallenge();
        f.Seconds(0.1f);
        // Order matters here: 0.1 s after the finish the trigger is already off while the player
        // is still elsewhere, and the player stands on the teleporter only by 0.5 s.
        Assert.False(trigger.Enabled);
        Assert.NotEqual(teleporterObject.Transform.Position, player.Transform.Position);
        f.Seconds(0.4f);
        Assert.Equal(teleporterObject.Transform.Position, player.Transform.Position);
        Assert.True(levelCamera.ActiveSelf);
        f.Seconds(0.3f);
        // Last takes the latest restore, while Single also fails the test if the scene was
        // unloaded more than once.
        var restored = f.Messages.Last(m => m.message.Type == ContentTransitionEvents.RestoreCameraController).time;
        var unload = f.Messages.Single(m => m.message.Type == ContentTransitionEvents.UnloadContentScene).time;
        Assert.InRange(unload - restored, 0.2f - 1e-4f, 0.2f + 1.5f / 60f);
    }

    [Fact]
    public void TheLetterCounterFiresItsEventFromTheRepetitionCountOnAndCountsNothingBeforeEnabled()
    {
        using var f = new ChallengeFixture();
        f.AddSet(4, true, Item("א"));
        var counter = new GameObject("Counter").AddComponent<LetterEventsTrigger>();
        var fired = new List<long>();
        // The count is read inside the handler, so the list holds its value at the moment of each
        // event.
        f.Engine.NamedEventRaised += name => { if (name == LetterEventsTrigger.DefaultEventName) fired.Add(counter.Count); };
        // Sent before SetEnabled, so it must not count. The six answers after it, the third of
        // them wrong, bring the count to 1, 2, 2, 3, 4 and 5; with 4 repetitions the event fires
        // at 4 and 5. Had this first answer counted, 6 would be in the list too.
        f.Answer(MatchItemEventTypes.OnCorrectItem);
        counter.SetEnabled();
        for (var i = 0; i < 6; i++) f.Answer(i == 2 ? MatchItemEventTypes.OnInCorrectItem : MatchItemEventTypes.OnCorrectItem);
        Assert.Equal(new long[] { 4, 5 }, fired);
    }

    [Fact]
    public void TheHubRoutesProgressToTheRowOfTheChallengeTypeUnderItsBoxAndIgnoresOtherContentEvents()
    {
        using var f = new ChallengeFixture();
        var ui = f.AddInterface();
        ui.itemBox = f.Box;
        ui.SetSequenceType(SequenceTypes.ItemMatch);
        ui.SetChallengeProgress(1, 3);
        // The row was not placed by the test: routing the progress of an item match is what puts
        // it under the box.
        Assert.Same(f.Box!.Transform, ui.ShortIndicator!.Transform.Parent);
        Assert.Equal(3, ui.ShortIndicator.Dots.Count);
        Assert.Equal(1, ui.ShortIndicator.FilledCount);
        Assert.Same(f.Box, ui.GetItemBox(SequenceTypes.LetterMatch));
        Assert.Null(ui.GetItemBox(SequenceTypes.SentenceMatch));

        var before = f.Messages.Count;
        f.Send(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnContentReady, "k"));
        f.Seconds(1f);
        // The one extra message is the one just sent, so nothing answered it during the whole
        // second.
        Assert.Equal(before + 1, f.Messages.Count);
        Assert.Equal(UiMode.Regular, ui.Mode);
    }

    [Theory]
    [InlineData(0, 5, 5, 0)]
    [InlineData(2, 5, 5, 2)]
    [InlineData(7, 5, 5, 5)]
    public void ProgressDotsFillFromTheStartAndNeverRunPastTheRow(int filled, int max, int dots, int shown)
    {
        using var f = new ChallengeFixture();
        var row = f.AddInterface().ShortIndicator!;
        // The first call builds an empty row and the second fills it. Filling 7 of 5 must leave
        // five dots, all filled; a second call that added dots instead of reusing them would show
        // here as ten.
        row.SetIndicator(0, max);
        row.SetIndicator(filled, max);
        f.Seconds(0.05f);
        Assert.Equal(dots, row.Dots.Count);
        Assert.Equal(shown, row.FilledCount);
    }

    [Fact]
    public void LeavingTheChallengeRestoresTheCameraAfterTheFadeAndUnloadsTheSceneAFifthOfASecondLater()
    {
        using var f = new ChallengeFixture();
        var ui = f.AddInterface();
        ui.SwitchUiMode(UiMode.ExternalContent);
        var sentAt = f.Engine.Time.UnscaledTime;
        f.Send(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnTeleportEnded, ""));
        // The mode changes without any time being stepped here; only the camera and the unloading
        // wait.
        Assert.Equal(UiMode.Regular, ui.Mode);
        f.Seconds(1f);
        var restored = f.Messages.Single(m => m.message.Type == ContentTransitionEvents.RestoreCameraController).time;
        var unload = f.Messages.Single(m => m.message.Type == ContentTransitionEvents.UnloadContentScene).time;
        // The restore comes 0.4 s after the teleport ends and the unload 0.2 s after the restore,
        // so about 0.6 s in all. The small amount taken off the lower bound absorbs rounding.
        Assert.InRange(restored - sentAt, 0.4f - 1e-4f, 0.4f + 1.5f / 60f);
        Assert.InRange(unload - restored, 0.2f - 1e-4f, 0.2f + 1.5f / 60f);
    }

    [Fact]
    public void ASequenceItemThatDoesNotMoveIgnoresPlacingAndATextUnitSwitchesItsPictureOff()
    {
        using var f = new ChallengeFixture();
        var holder = new GameObject("Item");
        var picture = holder.AddComponent<Borvi.Engine.Rendering.SpriteRenderer>();
        var label = holder.AddComponent<Borvi.Engine.Text.WorldLabel>();
        var hide = new GameObject("Hide");
        hide.Transform.Position = new Vector3(0, -10, 0);
        var item = (SequenceItem)holder.AddComponent(new SequenceItem { image = picture, textMesh = label, hidePosition = hide.Transform, doNotMove = true });
        item.UpdateSet(Unit("cat"));
        item.Hide();
        // The same 1.2 s is enough for the move to -10 further down, so a position still at zero
        // means that the flag held the item, not that time ran short.
        f.Seconds(1.2f);
        Assert.Equal(Vector3.Zero, holder.Transform.Position);
        Assert.Equal("cat", label.Text);
        Assert.False(picture.Enabled);

        item.doNotMove = false;
        item.UpdateSet(Unit("", Picture("cat")));
        // The text unit switched the renderer off; a picture unit sets the sprite but does not
        // switch it on again.
        Assert.False(picture.Enabled);
        Assert.Equal("cat", picture.sprite!.Name);
        item.Hide();
        f.Seconds(1.2f);
        Assert.Equal(-10f, holder.Transform.Position.Y, 3);
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void AGroupFadesInOneSpriteAfterAnotherAndThenLetsItsBodiesFall()
    {
        using var f = new ChallengeFixture();
        var holder = ChallengeFixture.Inactive("Group");
        var sprites = Enumerable.Range(0, 3).Select(i =>
        {
            var child = new GameObject($"Part {i}");
            child.Transform.SetParent(holder.Transform);
            child.AddComponent<Rigidbody2D>();
            return child.AddComponent<Borvi.Engine.Rendering.SpriteRenderer>();
        }).ToList();
        // Added while the holder is inactive and the children are in place, so the component has
        // its full list by the time SetActive starts it. The checks right after that find the
        // sprites transparent and the bodies kinematic before any time has passed.
        holder.AddComponent(new SequenceGroupFade { childList = sprites });
        holder.SetActive(true);
        Assert.All(sprites, s => Assert.Equal(0f, s.color.A));
        Assert.All(sprites, s => Assert.Equal(RigidbodyType2D.Kinematic, s.GetComponent<Rigidbody2D>()!.bodyType));

        // Shown by 0.1 + 0.15 * 3 s; released one every 0.075 s from 0.65 s later.
        f.Seconds(0.1f + 0.15f * 3 + 0.05f);
        Assert.All(sprites, s => Assert.Equal(1f, s.color.A, 2));
        Assert.All(sprites, s => Assert.Equal(RigidbodyType2D.Kinematic, s.GetComponent<Rigidbody2D>()!.bodyType));
        // The clock stands at 0.6 s before this step and at 1.525 s after it, 0.1 s past the last
        // release at 1.425 s. Changing a fade or release time means changing both waits.
        f.Seconds(0.65f + 0.075f * 3 + 0.05f);
        Assert.All(sprites, s => Assert.Equal(RigidbodyType2D.Dynamic, s.GetComponent<Rigidbody2D>()!.bodyType));
    }
}

