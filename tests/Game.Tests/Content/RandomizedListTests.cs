/*
 * Checks RandomizedList: even shuffling, extending a short list without equal neighbours at the
 * seams, and random draws that do not repeat. The static helpers work on a list given to them,
 * while an instance draws from its own copy. One test also ties the game's other shuffles to
 * GameRandom, so that one seed gives one order everywhere it looks. Properties that hold for
 * random results are checked over many runs, because a single lucky draw would prove little.
 */
using Borvi.Engine.Core;
using Borvi.Kit.Tools;

namespace BorviGame.Tests.Content;

public sealed class RandomizedListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// seeded engine, and Dispose ends it before the next case in this class.
    /// </summary>
    private readonly GameEngine _engine = new(new EngineOptions { Seed = 12345 });

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ShuffleListIsUniformOverThePermutations()
    {
        var source = new List<int> { 1, 2, 3, 4 };
        // Four items have 24 orders, so 24,000 draws give an expected count of 1,000 for each.
        const int draws = 24_000;
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < draws; i++)
        {
            var key = RandomizedList<int>.ListToString(RandomizedList<int>.ShuffleList(source));
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        // An order that never came up has no entry in the dictionary and would add nothing to the
        // sum below, so the number of orders is checked first.
        Assert.Equal(24, counts.Count);
        const double expected = draws / 24.0;
        // If each count were off by 30, each order would add 900 / 1000 = 0.9, in all 21.6, which
        // passes. Off by 50, each would add 2.5, in all 60, which fails.
        var chiSquare = counts.Values.Sum(c => (c - expected) * (c - expected) / expected);
        // 23 degrees of freedom: 49.73 is the 0.1% critical value.
        Assert.True(chiSquare < 49.73, $"chi-square {chiSquare:F1}");
        Assert.Equal(new[] { 1, 2, 3, 4 }, source);
    }

    [Fact]
    public void EveryShuffleOfTheGameDrawsTheSameOrderFromTheSameSeed()
    {
        var source = Enumerable.Range(1, 12).ToList();
        // Reseeds and shuffles a fresh copy, so neither earlier draws nor an earlier shuffle can
        // influence the result.
        List<int> Seeded(Action<List<int>> shuffle)
        {
            GameRandom.Seed(7);
            var list = new List<int>(source);
            shuffle(list);
            return list;
        }

        var engine = Seeded(GameRandom.Shuffle);
        // Without this check, shuffles that left the list untouched would all agree and the test
        // would still pass.
        Assert.NotEqual(source, engine);
        Assert.Equal(engine, Seeded(l => l.Shuffle()));
        Assert.Equal(engine, Seeded(l => new GameObject("letters").AddComponent<DynamicLetterManager>().ShuffleList(l)));
        // ShuffleList returns a new list instead of changing its argument, so it does not fit the
        // helper and the seed is set by hand.
        GameRandom.Seed(7);
        Assert.Equal(engine, RandomizedList<int>.ShuffleList(source));
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 7 })]
    public void ShuffleListOfAnEmptyOrOneItemListIsTheSame(int[] items) =>
        Assert.Equal(items, RandomizedList<int>.ShuffleList(items));

    // Letters stand for items; equal letters are equal items.
    [Theory]
    [InlineData("abc", 8)]
    [InlineData("abc", 9)]
    [InlineData("abc", 10)]
    [InlineData("ab", 7)]
    [InlineData("aab", 11)]
    [InlineData("aaab", 13)]
    [InlineData("aaaaaaab", 50)]
    [InlineData("aabb", 6)]
    [InlineData("aa", 5)]
    [InlineData("a", 4)]
    public void ExtendAndShuffleListAvoidsEqualItemsAtSeamsWhereTheSourceAllowsAndKeepsTheLength(string source, int length)
    {
        var items = source.ToList();
        // A repeat at a seam would turn up only in some shuffles, hence the many runs.
        for (var run = 0; run < 300; run++)
        {
            var result = RandomizedList<char>.ExtendAndShuffleList(items, length);

            Assert.Equal(length, result.Count);
            // Seams lie at multiples of the source length: "abc" extended to 10 has them at 3, 6
            // and 9, the last one before an incomplete copy.
            for (var seam = items.Count; seam < length; seam += items.Count)
            {
                var before = result[seam - 1];
                // Where the source holds no other item, as with "aa", a repeat cannot be avoided
                // and the seam is not checked.
                if (items.Any(x => x != before)) Assert.NotEqual(before, result[seam]);
            }
            // Every full copy is a permutation of the source.
            for (var copy = 0; copy < length / items.Count; copy++)
                Assert.Equal(source.Order(), result.Skip(copy * items.Count).Take(items.Count).Order());
        }
    }

    [Fact]
    public void ExtendAndShuffleListOfThreeToEightIsTwoPermutationsAndTheFirstTwoItemsInOrderUnlessThatWouldRepeat()
    {
        for (var run = 0; run < 200; run++)
        {
            var result = RandomizedList<char>.ExtendAndShuffleList("abc".ToList(), 8);
            var tail = new string(result.Skip(6).ToArray());
            // Eight is 3 + 3 + 2, so the tail sits at indexes 6 and 7. It is normally "ab", in
            // source order; when the second copy ends in a, that would put two a's together, and
            // the tail becomes "ba".
            Assert.Equal(result[5] == 'a' ? "ba" : "ab", tail);
        }
    }

    /// <summary>
    /// A length at or below the source's own count does not cut the list: "abc" with length 2 still
    /// returns three items. For an empty source, zero and negative lengths are valid and give an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData("abc", 2, 3)]
    [InlineData("abc", 0, 3)]
    [InlineData("", 0, 0)]
    [InlineData("", -1, 0)]
    public void ExtendAndShuffleListOfALongEnoughSourceReturnsItAllShuffled(string source, int length, int expectedCount)
    {
        var result = RandomizedList<char>.ExtendAndShuffleList(source.ToList(), length);
        Assert.Equal(expectedCount, result.Count);
        Assert.Equal(source.Order(), result.Order());
    }

    /// <summary>
    /// Repeating nothing can never reach length 3, so both methods must throw instead of looping or
    /// returning a short list.
    /// </summary>
    [Fact]
    public void ExtendingAnEmptyListToAPositiveLengthFails()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomizedList<int>.ExtendAndShuffleList(new List<int>(), 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomizedList<int>.ExtendList(new List<int>(), 3));
    }

    [Fact]
    public void ExtendListRepeatsFromTheFirstItemOrReturnsTheArgumentItself()
    {
        var ab = new List<char> { 'a', 'b' };
        Assert.Equal("ababa", new string(RandomizedList<char>.ExtendList(ab, 5).ToArray()));
        // When nothing needs adding, the result is the caller's own list, so changing it changes
        // the argument as well.
        Assert.Same(ab, RandomizedList<char>.ExtendList(ab, 1));
    }

    [Fact]
    public void ListToStringJoinsWithCommas()
    {
        Assert.Equal("1,2,3", RandomizedList<int>.ListToString(new[] { 1, 2, 3 }));
        Assert.Equal("", RandomizedList<int>.ListToString(Array.Empty<int>()));
        Assert.Equal("1,2,3", new RandomizedList<int>(new[] { 1, 2, 3 }).ToString());
    }

    [Fact]
    public void DrawsFromAnEmptyListFailAndAOneItemListAlwaysGivesItsItem()
    {
        var empty = new RandomizedList<int>();
        Assert.Equal("RandomizedList Error: Empty List", Assert.Throws<InvalidOperationException>(() => empty.GetRandomItem()).Message);
        Assert.Equal("RandomizedList Error: Empty List", Assert.Throws<InvalidOperationException>(() => empty.GetRandomNonRepeating()).Message);

        var one = new RandomizedList<int>(new[] { 9 });
        Assert.Equal(9, one.GetRandomItem());
        Assert.Equal(9, one.GetRandomNonRepeating());
    }

    [Fact]
    public void NonRepeatingDrawsNeverRepeatTheLastIndexAndANewListNeverStartsWithItemZero()
    {
        // A new list behaves as if index 0 had just been drawn, so its first non-repeating draw
        // gives 1 or 2 here.
        for (var run = 0; run < 100; run++)
            Assert.NotEqual(0, new RandomizedList<int>(new[] { 0, 1, 2 }).GetRandomNonRepeating());

        // Each item equals its index, so comparing values compares indexes. The first draw uses
        // GetRandomItem, which shows that a plain draw also counts as the last one.
        var list = new RandomizedList<int>(new[] { 0, 1, 2, 3 });
        var previous = list.GetRandomItem();
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            var next = list.GetRandomNonRepeating();
            Assert.NotEqual(previous, next);
            seen.Add(next);
            previous = next;
        }
        // Avoiding the previous index must not shut any item out for good.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void ARandomizedListHoldsACopyOfItsSource()
    {
        var source = new List<int> { 1, 2 };
        var list = new RandomizedList<int>(source);
        // An item added to the source after construction must not reach the list, and shuffling
        // the list must not reorder the source.
        source.Add(3);
        list.Shuffle();

        Assert.Equal(2, list.GetList().Count);
        Assert.Equal(new[] { 1, 2, 3 }, source);
    }

    /// <summary>
    /// Two units with the same text compare as equal, while two equally empty training items do
    /// not, because they are separate objects.
    /// </summary>
    [Fact]
    public void CompareUsesUnitIdentityButObjectIdentityForItems()
    {
        Assert.True(RandomizedList<TrainingSetUnit>.Compare(new TrainingSetUnit { text = "a" }, new TrainingSetUnit { text = "a" }));
        Assert.False(RandomizedList<TrainingItem>.Compare(new TrainingItem(), new TrainingItem()));
    }
}
