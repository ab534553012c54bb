/*
 * Fixes the edge cases of the BetterList, LinkedList and Tools helpers: growth, calls out of
 * range, empty lists, stable sorting and lookup of a property by name. List contents are read
 * through Enumerate, while buffer is looked at directly where capacity or cleared slots matter.
 */
using Kelvane.Utilities;

namespace Shelter.Game.Tests.Frame;

public class UtilitiesTests
{
    [Fact]
    public void BetterListGrowsByDoublingFrom32()
    {
        var list = new BetterList<int>();
        // 33 items are one more than the first capacity of 32, which forces one doubling to 64.
        for (var i = 0; i < 33; i++)
        {
            list.Add(i);
        }

        Assert.Equal(64, list.buffer!.Length);
        Assert.Equal(33, list.size);
        Assert.Equal(Enumerable.Range(0, 33), Enumerate(list));
    }

    [Fact]
    public void BetterListEditing()
    {
        var list = new BetterList<string>();
        Assert.Null(list.Pop());
        Assert.False(list.Remove("x"));
        Assert.Equal(-1, list.IndexOf("x"));

        list.Add("a");
        list.Add("c");
        list.Insert(1, "b");
        // Index 10 lies past the three items, so the value is appended instead of causing an
        // error.
        list.Insert(10, "d");
        Assert.Equal(new[] { "a", "b", "c", "d" }, Enumerate(list));

        Assert.True(list.Remove("b"));
        // Removing "b" moves the later items down and clears slot 3, so the buffer keeps no second
        // reference to a moved item.
        Assert.Null(list.buffer![3]);
        // With three items left, index 7 is ignored.
        list.RemoveAt(7);
        Assert.Equal("d", list.Pop());
        Assert.Null(list.buffer[2]);
        Assert.Equal(new[] { "a", "c" }, list.ToArray());
        list.Clear();
        // An empty list gives null, not an empty array.
        Assert.Null(list.ToArray());
    }

    [Theory]
    [InlineData(new[] { 3 }, new[] { 3 })]
    [InlineData(new[] { 5, 1, 4, 2, 3 }, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(new[] { 2, 2, 1, 1 }, new[] { 1, 1, 2, 2 })]
    public void BetterListSortOrders(int[] input, int[] expected)
    {
        var list = new BetterList<int>();
        foreach (var value in input)
        {
            list.Add(value);
        }

        var comparisons = 0;
        list.Sort((l, r) =>
        {
            comparisons++;
            return l.CompareTo(r);
        });

        Assert.Equal(expected, Enumerate(list));
        if (input.Length == 1)
        {
            Assert.Equal(0, comparisons);
        }
    }

    [Fact]
    public void BetterListSortIsStable()
    {
        var list = new BetterList<(int Key, string Tag)>();
        // Two items share key 2; "first" must stay ahead of "second" because it was added earlier.
        list.Add((2, "first"));
        list.Add((1, "x"));
        list.Add((2, "second"));
        list.Sort((l, r) => l.Key.CompareTo(r.Key));
        Assert.Equal(new[] { "x", "first", "second" }, Enumerate(list).Select(e => e.Tag));
    }

    [Fact]
    public void LinkedNodesBuildARing()
    {
        var one = new Kelvane.Utilities.LinkedList<int>(1);
        var two = new Kelvane.Utilities.LinkedList<int>(2);
        var four = new Kelvane.Utilities.LinkedList<int>(4);
        // AddChild returns the node it was given, so the chain links 1 to 2, 2 to 4 and 4 back to
        // 1.
        one.AddChild(two).AddChild(four).AddChild(one);

        var seen = new List<int>();
        var node = one;
        // The ring has no end, so the walk is bounded by a count.
        for (var i = 0; i < 4; i++)
        {
            seen.Add(node.data);
            node = node.child!;
        }

        Assert.Equal(new[] { 1, 2, 4, 1 }, seen);
    }

    private sealed class Row
    {
        public int Subwave1 { get; set; } = 7;
    }

    [Fact]
    public void GetPropValueReadsByNameAndFailsClearlyForMissingNames()
    {
        Assert.Equal(7, Tools.GetPropValue(new Row(), "Subwave1"));
        Assert.Throws<MissingMemberException>(() => Tools.GetPropValue(new Row(), "Subwave2"));
    }

    private static List<T> Enumerate<T>(BetterList<T> list)
    {
        var result = new List<T>();
        foreach (var item in list)
        {
            result.Add(item);
        }

        return result;
    }
}
