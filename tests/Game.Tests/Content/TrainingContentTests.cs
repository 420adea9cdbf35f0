/*
 * Checks the in-memory training content: equality of units, the list wrappers of a TrainingItem,
 * and a TrainingSet component when it is created. A unit's identity is its text followed by its
 * picture's name, and equality and hash code follow from it. The wrappers exist only after
 * InitItem, which the component runs for its items when its object becomes active.
 */
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace BorviGame.Tests.Content;

public sealed class TrainingContentTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { Seed = 3 });

    public void Dispose() => _engine.Dispose();

    private static TrainingSetUnit Unit(string? text, string? picture = null) => new()
    {
        text = text,
        image = picture is null ? null : Sprite.FromTexture(new Texture2D(picture, 1, 1, new byte[4])),
    };

    /// <summary>
    /// Identity is one joined string, so text "x" with picture "x1.png" equals a unit whose text
    /// alone is "xx1.png". A null text counts as empty, and case matters.
    /// </summary>
    [Theory]
    [InlineData("a", null, "a", null, true)]
    [InlineData("a", "b", "ab", null, true)]
    [InlineData("a", "b", "a", null, false)]
    [InlineData(null, null, "", null, true)]
    [InlineData("x", "x1.png", "xx1.png", null, true)]
    [InlineData("A", null, "a", null, false)]
    public void UnitsAreEqualExactlyWhenTheirIdentitiesAre(string? text1, string? pic1, string? text2, string? pic2, bool equal)
    {
        var (u1, u2) = (Unit(text1, pic1), Unit(text2, pic2));
        Assert.Equal(equal, u1.Equals(u2));
        Assert.Equal(equal, u1.Equals((object)u2));
        if (equal) Assert.Equal(u1.GetHashCode(), u2.GetHashCode());
    }

    [Fact]
    public void ItemWrappersAreNoneUntilPreparedAndThenCopyTheListsOfThatMoment()
    {
        var item = new TrainingItem { matchSet = { Unit("a"), Unit("b") } };
        Assert.Null(item.GetMatchSet());

        // InitItem copies the lists, so "c", added afterwards, is missing from the wrapper. A list
        // that was empty gives an empty wrapper, not null.
        item.InitItem();
        item.matchSet.Add(Unit("c"));

        Assert.Equal("a,b", item.GetMatchSet()!.ToString());
        Assert.Empty(item.GetDisplaySet()!.GetList());
    }

    [Fact]
    public void ATrainingSetComponentPreparesItsItemsAndNamesItsTypeWhenCreated()
    {
        var go = new GameObject("content");
        // The object is inactive while the component is added, so its fields can be filled before
        // activation runs the code that prepares the items.
        go.SetActive(false);
        var set = go.AddComponent<TrainingSet>();
        set.sequenceType = SequenceTypes.SentenceMatch;
        set.trainingSet = new List<TrainingItem> { new() { displaySet = { Unit("a") } } };
        go.SetActive(true);

        Assert.Same(set, TrainingSet.Instance);
        Assert.Equal("SentenceMatch", set.sequenceTypeText);
        Assert.Equal(("TestMonster", 4, 1), (set.reward, set.repetitions, set.getCount()));
        // The test never calls InitItem, so a display wrapper that is not null shows that the
        // component did.
        Assert.Equal("a", set.getItem(0).GetDisplaySet()!.GetItem(0).GetID());
        Assert.Throws<ArgumentOutOfRangeException>(() => set.getItem(1));
    }
}
