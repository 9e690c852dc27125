/*
 * Checks a list whose items are added under rising numbers and taken out by item and number
 * together, which leaves null holes in Slots until they are closed. Every test starts from Filled,
 * changes the list and compares Count, Slots or the enumerated names with what should be left.
 * Count and enumeration pass over holes while Slots shows them, so the views together tell an open
 * hole from a closed one. Holes close all at once on a read by index, or a bounded step at a time
 * through CloseSomeHoles.
 */
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

public class OrderedListTests
{
    /// <summary>
    /// A record compares by Name, so names must differ within a test for one item not to pass for
    /// another.
    /// </summary>
    private sealed record Item(string Name);

    /// <summary>
    /// Item i gets the number 10 * i, so Filled(4) uses 0, 10, 20 and 30. The gaps leave numbers
    /// such as 21 that belong to no item.
    /// </summary>
    private static (OrderedList<Item> List, Item[] Items) Filled(int count)
    {
        var list = new OrderedList<Item>();
        Item[] items = Enumerable.Range(0, count).Select(i => new Item($"i{i}")).ToArray();
        for (int i = 0; i < count; i++)
        {
            list.Add(items[i], 10L * i);
        }

        return (list, items);
    }

    private static string[] Names(IEnumerable<Item> items) => items.Select(i => i.Name).ToArray();

    [Fact]
    public void ItemsTakenOutLeaveHolesUntilReadByPlaceAndTheRestKeepTheirOrder()
    {
        (OrderedList<Item> list, Item[] items) = Filled(5);

        Assert.True(list.Remove(items[1], 10));
        Assert.True(list.Remove(items[3], 30));
        Assert.Equal(3, list.Count);
        Assert.Equal(5, list.Slots.Length);
        Assert.Null(list.Slots[1]);
        Assert.Equal(new[] { "i0", "i2", "i4" }, Names(list));

        // Reading by place closes the holes first.
        Assert.Equal("i2", list[1].Name);
        Assert.Equal(3, list.Slots.Length);
        Assert.Equal(new[] { "i0", "i2", "i4" }, Names(list));
        // i4 now sits in slot 2 instead of 4, yet its number 40 must still lead to it.
        Assert.True(list.Remove(items[4], 40));
        Assert.Equal(new[] { "i0", "i2" }, Names(list));
    }

    /// <summary>
    /// Item 2 was added with 20. The second case gives the right item with an unused number, the
    /// third a foreign item with a number in use; both must match for a removal.
    /// </summary>
    [Theory]
    [InlineData(2, 20L, true)]
    [InlineData(2, 21L, false)]
    [InlineData(5, 20L, false)]
    public void OnlyTheItemAddedWithTheNumberIsTakenOut(int item, long key, bool removed)
    {
        (OrderedList<Item> list, Item[] items) = Filled(4);
        Item target = item < items.Length ? items[item] : new Item("stranger");

        Assert.Equal(removed, list.Remove(target, key));
        Assert.Equal(removed ? 3 : 4, list.Count);
        Assert.False(list.Remove(target, key));
    }

    /// <summary>
    /// The last number is 30: the cases try one below it and the equal one, and a refused Add must
    /// leave the count as it was.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(30L)]
    public void ANumberNotLargerThanTheLastIsRefused(long key)
    {
        (OrderedList<Item> list, _) = Filled(4);

        Assert.Throws<ArgumentException>(() => list.Add(new Item("late"), key));
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void APassOverTheSlotsSeesEveryItemInPlaceWhileItemsComeAndGoAndTheArraysGrow()
    {
        (OrderedList<Item> list, Item[] items) = Filled(4);
        var seen = new List<string>();
        // The span keeps viewing the array it was taken from. The removal writes its null there
        // before the adds outgrow that array, so the pass reads "-" at place 2 and still stops
        // after four slots.
        ReadOnlySpan<Item?> slots = list.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            seen.Add(slots[i]?.Name ?? "-");
            if (i == 0)
            {
                // Taken out behind the pass, and enough added to grow the arrays.
                list.Remove(items[2], 20);
                for (int k = 0; k < 20; k++)
                {
                    list.Add(new Item($"n{k}"), 100 + k);
                }
            }
        }

        Assert.Equal(new[] { "i0", "i1", "-", "i3" }, seen);
        // 4 items - 1 removed + 20 added.
        Assert.Equal(23, list.Count);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(50)]
    public void HolesDriftToTheEndABudgetAtATimeAndTheRestStayFoundInOrder(int budget)
    {
        (OrderedList<Item> list, Item[] items) = Filled(100);
        var live = items.Select((item, i) => (Item: item, Key: 10L * i)).ToList();
        var random = new Random(3);
        for (int round = 0; round < 60; round++)
        {
            // Three removals a round use up the 100 items in round 34; the guard lets the later
            // rounds run on an empty list.
            for (int k = 0; k < 3 && live.Count > 0; k++)
            {
                (Item item, long key) = live[random.Next(live.Count)];
                Assert.True(list.Remove(item, key));
                live.Remove((item, key));
            }

            list.CloseSomeHoles(budget);

            Assert.Equal(live.Select(l => l.Item.Name), Names(list));
            Assert.Equal(live.Count, list.Count);
        }

        // Every item left is still found by its number after the holes moved past it.
        foreach ((Item item, long key) in live)
        {
            Assert.True(list.Remove(item, key));
        }

        // Enough steps to cover 100 slots and one more: 26 calls with budget 4, 3 calls with
        // budget 50.
        for (int i = 0; i < 100 / budget + 1; i++)
        {
            list.CloseSomeHoles(budget);
        }

        Assert.Equal(0, list.Slots.Length);
    }

    [Fact]
    public void AStepMovesNoMoreThanItsBudget()
    {
        (OrderedList<Item> list, Item[] items) = Filled(40);
        list.Remove(items[0], 0);
        list.Remove(items[1], 10);

        list.CloseSomeHoles(5);

        // The two holes at the front have moved five places on: i2 to i6 filled slots 0 to 4, and
        // slots 5 and 6 are now empty ahead of the untouched i7.
        Assert.Equal(new[] { "i2", "i3", "i4", "i5", "i6", null, null, "i7" }, list.Slots[..8].ToArray().Select(i => i?.Name));
        list.CloseSomeHoles(100);
        Assert.Equal(38, list.Slots.Length);
    }

    [Fact]
    public void ItemsComingAndGoingWithinTheRoomAllocateNothing()
    {
        (OrderedList<Item> list, Item[] items) = Filled(256);
        // A frame adds one item and leaves one hole, so the 96 extra places would be used up after
        // 96 frames if the holes were not closed along the way.
        list.EnsureCapacity(256 + 96);
        var live = new Queue<(Item Item, long Key)>(items.Select((item, i) => (item, 10L * i)));
        // Must lie above 2550, the last number Filled gave out, or Add would refuse it.
        long next = 10_000;
        var spare = new Queue<Item>(Enumerable.Range(0, 64).Select(i => new Item($"s{i}")));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 5_000; frame++)
        {
            (Item gone, long key) = live.Dequeue();
            list.Remove(gone, key);
            Item come = spare.Dequeue();
            spare.Enqueue(gone);
            list.Add(come, next);
            live.Enqueue((come, next++));
            list.CloseSomeHoles(8);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(live.Select(l => l.Item.Name), Names(list));
    }
}
