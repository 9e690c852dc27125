using System.Runtime.InteropServices;
using Tidemech.Platform.Navigation;

namespace Tidemech.Tests.Platform.Navigation;

public class OpenHeapTests
{
    private static int Pop(OpenHeap heap)
    {
        int count = heap.Count;
        int cell = OpenHeap.Pop(ref MemoryMarshal.GetArrayDataReference(heap.Entries), ref MemoryMarshal.GetArrayDataReference(heap.Positions), ref count);
        heap.Count = count;
        return cell;
    }

    private static void Lower(OpenHeap heap, int cell, float was, float g) =>
        OpenHeap.Lower(ref MemoryMarshal.GetArrayDataReference(heap.Entries), ref MemoryMarshal.GetArrayDataReference(heap.Positions), cell, was, g);

    /// <summary>
    /// Cells pushed, some made cheaper while open, leave lower f first and, on equal f, larger g
    /// first; costs are drawn from a few values so that ties are common, and never fall below 0.
    /// </summary>
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 200)]
    [InlineData(3, 1000)]
    public void CellsLeaveByLeastFThenLargestG(int seed, int cells)
    {
        var rng = new Random(seed);
        var heap = new OpenHeap(cells);
        var f = new float[cells];
        var g = new float[cells];
        var open = new List<int>();
        for (int c = 0; c < cells; c++)
        {
            g[c] = rng.Next(4, 8);
            f[c] = g[c] + rng.Next(0, 6);
            heap.Push(c, f[c], g[c]);
            open.Add(c);
            if (rng.Next(3) == 0)
            {
                int cheaper = open[rng.Next(open.Count)];
                float was = g[cheaper];
                float by = MathF.Min(was, rng.Next(1, 4));
                Lower(heap, cheaper, was, was - by);
                g[cheaper] -= by;
                f[cheaper] -= by;
            }
        }

        (float F, float NegG) previous = (float.NegativeInfinity, float.NegativeInfinity);
        for (int left = cells; left > 0; left--)
        {
            int c = Pop(heap);
            (float F, float NegG) now = (f[c], -g[c]);
            Assert.True(now.CompareTo(previous) >= 0, $"cell {c} (f {f[c]}, g {g[c]}) left after f {previous.F}, g {-previous.NegG}");
            previous = now;
        }

        Assert.Equal(0, heap.Count);
    }

    /// <summary>
    /// Among equal keys, an entry pushed stops below the equal ones and the last entry climbing
    /// back after a pop passes them, which gives this order; a search's ties, and so its routes,
    /// follow it. Either climb treating equal keys as the other does gives another order.
    /// </summary>
    [Fact]
    public void EqualKeysLeaveInTheOrderOfTheTwoClimbs()
    {
        var heap = new OpenHeap(9);
        for (int c = 0; c < 9; c++)
        {
            heap.Push(c, 5f, 1f);
        }

        var order = new List<int>();
        while (heap.Count > 0)
        {
            order.Add(Pop(heap));
        }

        Assert.Equal(new[] { 0, 8, 7, 6, 5, 4, 3, 2, 1 }, order);
    }
}
