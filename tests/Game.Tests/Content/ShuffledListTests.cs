/*
 * Checks how ShuffledList draws, and how the RandomItem extension draws from a plain list. A
 * ShuffledList moves the drawn item to the back of the list it wraps and does not draw from the
 * back, which is what prevents repeats. The plain extension leaves its list in order and can draw
 * from any position. The two also differ on an empty list: the first gives the default value, the
 * second throws.
 */
using Borvi.Engine.Core;
using Misc;

namespace BorviGame.Tests.Content;

public sealed class ShuffledListTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { Seed = 99 });

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void FromThreeOrMoreItemsTheSameItemIsNeverDrawnTwiceInARow(int count)
    {
        // The items are 0 to count - 1, so the last two checks can show that each one gets drawn
        // and that reordering neither loses nor doubles any.
        var list = new ShuffledList<int>(Enumerable.Range(0, count).ToList());
        var previous = list.RandomItem();
        var seen = new HashSet<int> { previous };
        for (var i = 0; i < 1000; i++)
        {
            var next = list.RandomItem();
            Assert.NotEqual(previous, next);
            seen.Add(next);
            previous = next;
        }
        Assert.Equal(count, seen.Count);
        Assert.Equal(Enumerable.Range(0, count), list.Order());
    }

    [Fact]
    public void TwoItemsAlwaysGiveTheFirstAndKeepTheirOrder()
    {
        var list = new ShuffledList<string>(new List<string> { "x", "y" });
        // With two items the back one is never drawn and the order stays, so "x" comes each time.
        for (var i = 0; i < 20; i++) Assert.Equal("x", list.RandomItem());
        Assert.Equal(new[] { "x", "y" }, list);

        // Ignoring "x" leaves only "y", which sits at the back, so the draw fails and the out
        // value is null.
        Assert.False(list.RandomItem(new[] { "x" }, out var item));
        Assert.Null(item);
    }

    [Fact]
    public void AnEmptyListDrawsTheDefaultValue()
    {
        Assert.Equal(0, new ShuffledList<int>().RandomItem());
        Assert.False(new ShuffledList<int>().RandomItem(null, out _));
    }

    [Fact]
    public void DrawingReordersTheCallersOwnList()
    {
        var callers = new List<int> { 1, 2, 3, 4, 5 };
        var list = new ShuffledList<int>(callers);
        var drawn = list.RandomItem();

        // The wrapper works on the caller's list itself: the drawn item is now that list's last
        // element, and the count is unchanged.
        Assert.Equal(drawn, callers[^1]);
        Assert.Equal(5, callers.Count);
    }

    [Fact]
    public void DrawsWithAnIgnoreListTakeOnlyItemsNotIgnored()
    {
        var shuffled = new ShuffledList<int>(new List<int> { 1, 2, 3, 4 });
        var plain = new List<int> { 1, 2, 3, 4 };
        for (var i = 0; i < 200; i++)
        {
            // The one item not ignored may sit at the back, where it cannot be drawn; then the draw fails.
            Assert.Equal(shuffled.RandomItem(new[] { 1, 2, 3 }, out var a) ? 4 : 0, a);
            Assert.True(plain.RandomItem(new[] { 1, 3 }, out var b));
            Assert.Contains(b, new[] { 2, 4 });
        }
        // Passing the list as its own ignore list leaves nothing to draw, so the result is false
        // with the default value.
        Assert.False(plain.RandomItem(plain, out var none));
        Assert.Equal(0, none);
        Assert.Equal(new[] { 1, 2, 3, 4 }, plain);
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().RandomItem());
    }
}
