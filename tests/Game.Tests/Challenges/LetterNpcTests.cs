/*
 * Exercises letter and word NPCs as targets are dealt, bodies touch them and time passes. Most
 * tests take a scene from TwoNpcs or build one on ChallengeFixture, then call OnTriggerEnter or
 * OnTriggerStay directly instead of moving bodies, and step the engine for anything delayed.
 * Outcomes are read from the NPC's state, letter and damage component, from the messages the
 * fixture records and from LetterManager.Instance. Where a manager deals the items, sets, NPCs and
 * manager are added before Ready, because the dealt units are read right after it.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Engine.Rendering;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;
using BorviGame;
using static BorviGame.LetterInstance;
using static BorviGame.Tests.Challenges.ChallengeFixture;

namespace BorviGame.Tests.Challenges;

public class LetterNpcTests
{
    /// <summary>A manager whose current target is the first item ("א") and two NPCs: one friendly, one hostile.</summary>
    private static (ChallengeFixture f, LetterInstance friend, LetterInstance foe) TwoNpcs()
    {
        // The fixture is returned undisposed, so each caller takes ownership and ends it with its
        // own using.
        var f = new ChallengeFixture();
        f.AddSet(4, true, Item("א"), Item("ב"));
        var a = f.AddNpc("a");
        var b = f.AddNpc("b");
        var manager = f.AddManager<LetterManager>(m =>
        {
            m.mode = LetterSequenceMode.CorrectAnswer;
            m.letterNPCList = new List<LetterInstance> { a, b };
        });
        f.Ready();
        var target = manager.GetCurrentMatchItem()!;
        // Which NPC carries the target is not assumed: a's unit is compared with the current item
        // and the pair is swapped if it differs. With two items for two NPCs, the other one is
        // then the hostile one.
        return a.getTrainingSetUnit()!.Equals(target) ? (f, a, b) : (f, b, a);
    }

    /// <summary>
    /// Both variants get the same collider and differ in name and character type, so a test with
    /// player set to false shows that the character type decides whether a touch counts.
    /// </summary>
    private static Collider PlayerBody(ChallengeFixture f, bool player = true)
    {
        var body = new GameObject(player ? "Player" : "Walker");
        body.AddComponent(new Character { characterType = player ? Character.CharacterTypes.Player : Character.CharacterTypes.AI });
        return body.AddComponent<BoxCollider2D>();
    }

    /// <summary>Two self-restoring word NPCs; the player touches the hostile one, which is returned.</summary>
    private static LetterInstance TouchWrongRestoringWordNpc(ChallengeFixture f)
    {
        f.AddSet(4, true, Item("חתול"), Item("כלב"));
        var words = new[] { f.AddNpc<WordInstanceText, LetterInteractions>("w0"), f.AddNpc<WordInstanceText, LetterInteractions>("w1") };
        // Set before Ready and before the touch, so the wrong touch already finds the NPC set to
        // restore itself.
        foreach (var w in words) w.autoRestoreState = true;
        f.AddManager<LetterManager>(m =>
        {
            m.mode = LetterSequenceMode.CorrectAnswer;
            m.letterNPCList = words.Cast<LetterInstance>().ToList();
        });
        f.Ready();
        // Single doubles as a check: it throws unless exactly one of the two words is hostile
        // after dealing.
        var foe = words.Single(w => w.State == LetterInstanceStates.Enemy);
        foe.Interactions!.OnTriggerEnter(PlayerBody(f));
        return foe;
    }

    /// <summary>
    /// Tests read NPC states straight after this call without stepping a frame, so they rely on the
    /// message being handled during the send.
    /// </summary>
    private static void ChangeItem() =>
        Borvi.Engine.Messaging.Dispatcher.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnItemChange, ""));

    [Fact]
    public void AnItemChangeMakesTheCarrierOfTheTargetFriendlyAndHarmlessAndTheOthersHostileAndHurting()
    {
        var (f, friend, foe) = TwoNpcs();
        using var _ = f;
        Assert.Equal(LetterInstanceStates.Friendly, friend.State);
        Assert.Equal(LetterInstanceStates.Enemy, foe.State);
        Assert.False(friend.DamageOnTouch!.damageEnabled);
        Assert.True(foe.DamageOnTouch!.damageEnabled);
        Assert.True(friend.letterText!.Enabled);
    }

    [Theory]
    [InlineData(LetterInstanceStates.Disabled, LetterInstanceStates.Disabled, false)]
    [InlineData(LetterInstanceStates.TemporaryDisabled, LetterInstanceStates.Enemy, true)]
    [InlineData(LetterInstanceStates.Friendly, LetterInstanceStates.Enemy, true)]
    public void AnItemChangeLeavesADisabledNpcHiddenAndBringsATemporarilyDisabledOneBack(
        LetterInstanceStates before, LetterInstanceStates after, bool letterShown)
    {
        var (f, _, foe) = TwoNpcs();
        using var __ = f;
        foe.State = before;
        // The "or" belongs to the pattern, so this means: shown, and before is one of the two
        // disabled states. Both of those must hide the letter at once, while the Friendly row
        // passes whatever the letter does.
        Assert.False(foe.letterText!.Enabled && before is LetterInstanceStates.Disabled or LetterInstanceStates.TemporaryDisabled);
        ChangeItem();
        Assert.Equal(after, foe.State);
        Assert.Equal(letterShown, foe.letterText.Enabled);
    }

    [Fact]
    public void WritingAStateOutsideTheFourFailsAndKeepsTheState()
    {
        var (f, friend, _) = TwoNpcs();
        using var __ = f;
        // Zero is none of the defined states. The setter has to reject it before storing anything,
        // which the unchanged Friendly state below proves.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => friend.State = (LetterInstanceStates)0);
        Assert.Equal("value", error.ParamName);
        Assert.Equal(LetterInstanceStates.Friendly, friend.State);
    }

    [Fact]
    public void AnNpcNoManagerDealtToIsLeftUnchangedByAnItemChange()
    {
        using var f = new ChallengeFixture();
        f.AddSet(4, true, Item("א"));
        var npc = f.AddNpc("lonely");
        f.AddManager<LetterManager>(m => m.letterNPCList = new List<LetterInstance>());
        f.Ready();
        // A dealt NPC would leave TemporaryDisabled on an item change, as the theory above shows,
        // so keeping this state proves that an NPC without a dealt unit is skipped.
        npc.setState(LetterInstanceStates.TemporaryDisabled);
        ChangeItem();
        Assert.Equal(LetterInstanceStates.TemporaryDisabled, npc.State);
    }

    [Fact]
    public void ACorrectTouchAwardsPointsBeforeTheMatchMessageAndTheNpcIsAlreadyDisabledWhenManagersHearIt()
    {
        var (f, friend, _) = TwoNpcs();
        using var __ = f;
        var order = new List<string>();
        LetterInstanceStates? stateWhenHeard = null;
        // A named local function lets the same listener be handed to RemoveListener at the end.
        void OnPoints(PointsEvent p) => order.Add($"points {p.Points}");
        EventBus.AddListener<PointsEvent>(OnPoints);
        Borvi.Engine.Messaging.Dispatcher.AddListener(MatchItemEvent.MessageName, m =>
        {
            order.Add("match " + ((MatchItemEvent)m.Data!).EventType);
            // Captured inside the listener, because a check after the touch could not tell whether
            // the NPC was disabled before or after the message went out.
            stateWhenHeard = friend.State;
        });

        friend.Interactions!.OnTriggerEnter(PlayerBody(f));

        Assert.Equal(new[] { "points 10", "match OnCorrectItem" }, order);
        Assert.Equal(LetterInstanceStates.Disabled, stateWhenHeard);
        Assert.False(friend.letterText!.Enabled);
        Assert.Equal(1, LetterManager.Instance!.Progress);

        // Removed through the kit's health after positiveHideAfter (2 s by default).
        f.Seconds(1.9f);
        // 1.9 s is just short of the 2 s wait and the next 0.2 s brings the total to 2.1 s, so the
        // two checks bracket the moment of removal.
        Assert.False(friend.IsDestroyed);
        f.Seconds(0.2f);
        Assert.True(friend.GameObject.IsDestroyed);
        EventBus.RemoveListener<PointsEvent>(OnPoints);
    }

    [Fact]
    public void AWrongTouchMarksTheNpcStopsItsHarmAfterATenthAndReportsAnIncorrectMatch()
    {
        var (f, _, foe) = TwoNpcs();
        using var __ = f;
        foe.Interactions!.OnTriggerEnter(PlayerBody(f));
        Assert.Equal(LetterInstanceStates.TemporaryDisabled, foe.State);
        // Harm is still on right after the touch, so the touch itself can hurt; the check at 0.15
        // s comes after the tenth of a second has run out.
        Assert.True(foe.DamageOnTouch!.damageEnabled);
        Assert.Single(f.Messages, m => m.message.Data is MatchItemEvent { EventType: MatchItemEventTypes.OnInCorrectItem });
        f.Seconds(0.15f);
        Assert.False(foe.DamageOnTouch.damageEnabled);
        // The wrong marking blinks red.
        Assert.NotEqual(Color.White, foe.NpcRenderer!.color);
    }

    [Fact]
    public void ASecondTouchOfADisabledNpcHidesTheLetterAgainAndSendsNothingAndOtherBodiesChangeNothing()
    {
        var (f, friend, foe) = TwoNpcs();
        using var __ = f;
        // The non-player body goes first, while the NPC is still hostile and shown, so a reaction
        // to it would be visible in the state or the letter.
        foe.Interactions!.OnTriggerEnter(PlayerBody(f, player: false));
        Assert.Equal(LetterInstanceStates.Enemy, foe.State);
        Assert.True(foe.letterText!.Enabled);

        friend.Interactions!.OnTriggerEnter(PlayerBody(f));
        // Counted after the first touch, so only a message from the second touch can change the
        // number.
        var sent = f.Messages.Count(m => m.message.Data is MatchItemEvent);
        // Shown again by hand; otherwise the letter would still be hidden from the first touch and
        // the check below would prove nothing.
        friend.letterText!.Enabled = true;
        friend.Interactions.OnTriggerEnter(PlayerBody(f));
        Assert.False(friend.letterText.Enabled);
        Assert.Equal(sent, f.Messages.Count(m => m.message.Data is MatchItemEvent));
    }

    [Fact]
    public void ATextAndPictureUnitShowsItsTextOnALetterNpcAndItsPictureOnADynamicOne()
    {
        using var f = new ChallengeFixture();
        var unit = Unit("א", Picture("aleph"));
        var plain = f.AddNpc("plain");
        var dynamic = f.AddNpc<DynamicLetterInstance, DynamicLetterInteractions>("dynamic");
        // The same unit goes to both NPCs without a manager or Ready, so the difference in what
        // they show comes from the NPC types and the calls made here.
        plain.setTrainingSetUnit(unit);
        dynamic.setTrainingSetUnit(unit);
        dynamic.setLetter(0);
        Assert.True(plain.letterText!.Enabled);
        Assert.False(plain.letterSpriteRenderer!.Enabled);
        Assert.False(dynamic.letterText!.Enabled);
        Assert.True(dynamic.letterSpriteRenderer!.Enabled);
    }

    [Fact]
    public void AWordNpcStaysVisibleAfterAWrongTouchAndRestoresItsHostilityWhenSetToRestore()
    {
        using var f = new ChallengeFixture();
        var foe = TouchWrongRestoringWordNpc(f);
        Assert.Equal(LetterInstanceStates.TemporaryDisabled, foe.State);
        // A word NPC differs here from a plain letter NPC, whose letter is hidden while it is
        // temporarily disabled.
        Assert.True(foe.letterText!.Enabled);
        f.Seconds(3.1f);
        Assert.Equal(LetterInstanceStates.Enemy, foe.State);
        Assert.True(foe.DamageOnTouch!.damageEnabled);
    }

    [Fact]
    public void AWordNpcMadeTheTargetDuringItsRestoreWaitStaysFriendlySoTheChallengeCanGoOn()
    {
        using var f = new ChallengeFixture();
        var foe = TouchWrongRestoringWordNpc(f);
        f.Seconds(1f);
        // An item change deals it the new target while its restore is still waiting.
        foe.State = LetterInstanceStates.Friendly;
        // This makes 3.5 s since the touch, beyond the 3.1 s within which the test above sees the
        // restore finish. A pending restore that ignored the new state would have made the NPC
        // hostile by now.
        f.Seconds(2.5f);
        Assert.Equal(LetterInstanceStates.Friendly, foe.State);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.1f)]
    public void TheReactionSoundFollowsTheTouchAtOnceOrAfterTheUnitsOwnSound(bool playItemAudio, float delay)
    {
        var (f, friend, _) = TwoNpcs();
        using var __ = f;
        var touchedAt = f.Engine.Time.Time;
        float? firedAt = null;
        friend.Interactions!.playItemAudio = playItemAudio;
        friend.Interactions.OnTriggerEnter(PlayerBody(f));
        // Looks before stepping, so a sound fired during the touch itself is timed at zero delay.
        // The limit of 20 frames makes a missing sound fail the null check instead of looping
        // forever.
        for (var i = 0; i < 20 && firedAt is null; i++)
        {
            if (Borvi.Engine.Audio.AudioEvents.Fired.Contains(friend.Interactions.HappyEvent)) firedAt = f.Engine.Time.Time;
            else f.Engine.StepFrames(1);
        }
        Assert.NotNull(firedAt);
        // The tolerance is one and a half frames at 60 per second, or 0.025 s: the sound must fall
        // within 0 to 0.025 s without the item audio and 0.1 to 0.125 s with it.
        Assert.InRange(firedAt!.Value - touchedAt, delay, delay + 1.5f / 60f);
    }

    [Fact]
    public void ADisabledNpcThatLeavesEveryCamerasViewIsRemovedAndAnotherStateStays()
    {
        var (f, friend, foe) = TwoNpcs();
        using var __ = f;
        new GameObject("Camera").AddComponent<Camera>();
        f.Engine.StepFrames(2);
        friend.State = LetterInstanceStates.Disabled;
        friend.Transform.Position = new Vector3(40, 0, 0);
        // Both NPCs go equally far out, to opposite sides, so the state is what decides which one
        // is removed.
        foe.Transform.Position = new Vector3(-40, 0, 0);
        f.Engine.StepFrames(2);
        Assert.True(friend.GameObject.IsDestroyed);
        Assert.False(foe.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlayerAlreadyInsideAnNpcThatBecomesTheTargetHasTouchedItWithoutMoving(bool touchedWhileHostile)
    {
        var (f, _, foe) = TwoNpcs();
        using var __ = f;
        var player = PlayerBody(f);
        // Either the touch began while the NPC was hostile (and put it out of play), or the NPC came to the player
        // while out of the scene's contacts, so no touch began at all.
        if (touchedWhileHostile) foe.Interactions!.OnTriggerEnter(player);
        // One after a hostile touch and zero otherwise. It is taken before the first stay call, so
        // a stay that wrongly counted as an answer would show up in the final comparison.
        var wrongBefore = f.Messages.Count(m => m.message.Data is MatchItemEvent { EventType: MatchItemEventTypes.OnInCorrectItem });
        foe.Interactions!.OnTriggerStay(player);

        // The NPC the player stands in becomes the carrier of the target; the contact goes on, nobody moves.
        foe.setTrainingSetUnit(LetterManager.Instance!.GetCurrentMatchItem()!);
        // The new unit alone is not relied on to change the state; the item change makes the NPC
        // compare its unit with the target and turn friendly.
        ChangeItem();
        Assert.Equal(LetterInstanceStates.Friendly, foe.State);
        foe.Interactions.OnTriggerStay(player);
        // The second stay checks that one contact is rewarded once: Progress must be 1, not 2.
        foe.Interactions.OnTriggerStay(player);

        Assert.Equal(1, LetterManager.Instance.Progress);
        Assert.Equal(LetterInstanceStates.Disabled, foe.State);
        // Staying inside a hostile NPC is not a new wrong answer.
        Assert.Equal(wrongBefore, f.Messages.Count(m => m.message.Data is MatchItemEvent { EventType: MatchItemEventTypes.OnInCorrectItem }));
    }

    /// <summary>
    /// Either limit is enough: two wrong touches with no wait, or 10.1 s with none. One wrong touch
    /// and 9 s reach neither, and the two do not add up.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, true)]
    [InlineData(1, 0f, false)]
    [InlineData(0, 10.1f, true)]
    [InlineData(1, 9f, false)]
    public void AfterTwoWrongTouchesOrTenSecondsThePromptIsSaidAgainAndTheAnswerBouncesUntilTouched(int wrong, float waited, bool helped)
    {
        var (f, friend, foe) = TwoNpcs();
        using var __ = f;
        var prompt = f.SpeakPrompts();
        for (var i = 0; i < wrong; i++) f.Answer(MatchItemEventTypes.OnInCorrectItem);
        f.Seconds(waited);

        Assert.Equal(helped, friend.IsHinted);
        Assert.False(foe.IsHinted);
        Assert.Equal(helped ? 1 : 0, f.TimesPlayed(prompt));
        // Rows without help end here, since there is no bounce to measure and no hint to clear.
        if (!helped) return;
        var resting = friend.letterBase!.LocalPosition.Y;
        f.Seconds(LetterInstance.HintBounceSeconds);
        // Asking for more than half the bounce height leaves room for the letter not being exactly
        // at its peak in the sampled frame.
        Assert.True(friend.letterBase.LocalPosition.Y > resting + LetterInstance.HintBounceHeight / 2f, "the hinted letter does not bounce");
        friend.Interactions!.OnTriggerEnter(PlayerBody(f));
        Assert.False(friend.IsHinted);
    }

    [Fact]
    public void NoHelpTalksOverTheNextTargetWhileTheBoxBlinksForIt()
    {
        using var f = new ChallengeFixture();
        f.AddSet(4, true, Item("א"), Item("ב"));
        f.AddInterface();
        var npcs = new List<LetterInstance> { f.AddNpc("a"), f.AddNpc("b") };
        // 9.5 s shown, then a blink of a second: the ten seconds for help run out during the blink.
        f.AddManager<LetterManager>(m =>
        {
            m.letterChangeInterval = 10.5f;
            m.letterNPCList = npcs;
        });
        f.Ready();
        var prompt = f.SpeakPrompts();
        // 10.2 s lies past the ten seconds for help but inside the blink from 9.5 to 10.5 s, so
        // neither prompt nor hint may appear yet.
        f.Seconds(10.2f);
        Assert.Equal(0, f.TimesPlayed(prompt));
        Assert.DoesNotContain(npcs, n => n.IsHinted);

        // Now 10.7 s have passed, beyond the change at 10.5 s, so the one prompt heard belongs to
        // the new target.
        f.Seconds(0.5f);
        Assert.Equal(1, f.TimesPlayed(prompt));
    }

    [Fact]
    public void TheSpeakerButtonAndTheReplayControlSayTheLetterPromptAgainButNeverOverItself()
    {
        var (f, _, _) = TwoNpcs();
        using var __ = f;
        var prompt = f.SpeakPrompts();
        Borvi.Engine.Input.InputSystem.For(f.Engine);
        var speaker = new GameObject("Speaker");
        speaker.AddComponent<Borvi.Engine.UI.UiRect>();
        var picture = speaker.AddComponent<Borvi.Engine.UI.UiImage>();
        var button = speaker.AddComponent<Borvi.Engine.UI.UiButton>();
        speaker.AddComponent<PromptSpeaker>();
        // Picking a letter says the prompt once by itself, so the counts below start from 1 and
        // each accepted replay adds one.
        LetterManager.Instance!.PickNewLetter();
        f.Engine.StepFrames(1);
        Assert.True(picture.Enabled);
        Assert.Equal(1, f.TimesPlayed(prompt));

        // While the prompt is still being said, a click adds no second voice.
        button.Click();
        Assert.Equal(1, f.TimesPlayed(prompt));
        // Waits a little past the prompt's length, because a click is ignored while it is still
        // playing.
        f.Seconds(prompt.Length + 0.1f);
        button.Click();
        Assert.Equal(2, f.TimesPlayed(prompt));

        f.Seconds(prompt.Length + 0.1f);
        // The tap is scheduled for the frame after the current one, so stepping three frames is
        // sure to reach it.
        Borvi.Engine.Input.InputSystem.For(f.Engine).AddSource(
            Borvi.Engine.Input.ScriptedInputSource.Parse($"{f.Engine.Time.FrameCount + 1} {Borvi.Engine.Input.InputControls.Replay} tap"));
        f.Engine.StepFrames(3);
        Assert.Equal(3, f.TimesPlayed(prompt));
    }

    [Fact]
    public void WithEveryNpcWaitingToComeBackTheNextTargetBringsOneBackAtOnceToCarryIt()
    {
        var (f, friend, foe) = TwoNpcs();
        using var __ = f;
        var npcs = new[] { friend, foe };
        // With 30 s to respawn and only single frames stepped, no NPC can come back by its own
        // timer; a return must come from picking the next letter.
        foreach (var npc in npcs) npc.GameObject.AddComponent(new ReviveNPC { autoRespawnDuration = 30f });
        f.Engine.StepFrames(1);
        foreach (var npc in npcs)
        {
            npc.State = LetterInstanceStates.Disabled;
            npc.GetComponent<ReviveNPC>()!.Kill();
        }

        LetterManager.Instance!.PickNewLetter();

        // Single fails both when nobody was revived and when both were, and the NPC left over has
        // to be still waiting.
        var carrier = Assert.Single(npcs, n => n.GameObject.ActiveSelf);
        Assert.Equal(LetterInstanceStates.Friendly, carrier.State);
        Assert.True(npcs.Single(n => n != carrier).GetComponent<ReviveNPC>()!.IsWaiting);
    }
}
