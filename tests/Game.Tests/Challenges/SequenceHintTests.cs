/*
 * Checks that SequenceHint helps after a second wrong pick or a long wait, and that the right
 * answer ends the help. Running starts a picture challenge with three items and lets 1.2 seconds
 * pass before handing over. Help shows in IsHelping and in a changed scale of the item carrying
 * the target.
 */
using static BorviGame.Tests.Challenges.SequenceFixture;

namespace BorviGame.Tests.Challenges;

public class SequenceHintTests
{
    private static (SequenceFixture f, SequenceManager manager, SequenceHint hint) Running()
    {
        var f = new SequenceFixture();
        f.AddSet(4, isTextSet: false, SequenceMatchingTypes.FirstItem,
            Word("sun", Picture("sun")), Word("car", Picture("car")), Word("tree", Picture("tree")), Word("fish", Picture("fish")));
        f.AddInterface(SequenceTypes.ItemMatch);
        f.AddItems(3);
        var manager = f.AddManager<SequenceManager>(SequenceTypes.ItemMatch, SequenceMatchingTypes.FirstItem);
        // Added before Ready, so the hint is in place when the content event and the first
        // sequence arrive.
        var hint = (SequenceHint)manager.GameObject.AddComponent(new SequenceHint { sequenceManager = manager });
        f.Ready();
        manager.StartSequence();
        f.Seconds(1.2f);
        return (f, manager, hint);
    }

    [Fact]
    public void TwoWrongPicksBringHelpOnTheAnswerUntilItIsFound()
    {
        var (f, manager, hint) = Running();
        using var _ = f;
        var answer = f.ItemCarrying(manager.CurrentTarget!)!;
        var wrong = f.Items.First(i => i != answer).GetSet();
        // Taken before any help, as the baseline for the checks during and after it. It serves the
        // other items too, since they are built alike.
        var scale = answer.Transform.LocalScale;
        manager.ValidateSet(wrong);
        f.Seconds(0.3f);
        Assert.False(hint.IsHelping);
        manager.ValidateSet(wrong);
        f.Seconds(0.3f);
        Assert.True(hint.IsHelping);
        Assert.NotEqual(scale, answer.Transform.LocalScale);
        Assert.All(f.Items.Where(i => i != answer), i => Assert.Equal(scale, i.Transform.LocalScale));

        manager.ValidateSet(manager.CurrentTarget!);
        f.Seconds(0.1f);
        Assert.False(hint.IsHelping);
        Assert.Equal(scale, answer.Transform.LocalScale);
    }

    [Fact]
    public void TenSecondsWithoutTheAnswerBringHelpToo()
    {
        var (f, _, hint) = Running();
        using var _ = f;
        // Running has used 1.2 seconds, so this check falls about 9.2 seconds after the start and
        // the next at about 11.4, one on each side of ten.
        f.Seconds(8f);
        Assert.False(hint.IsHelping);
        f.Seconds(2.2f);
        Assert.True(hint.IsHelping);
    }
}
