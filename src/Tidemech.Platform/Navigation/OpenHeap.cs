using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// A search's open set: a binary heap of cells keyed by <see cref="OpenEntry.Key"/>, with where
/// each cell's entry stands kept apart from the search's nodes (the heap's moves write it, and it
/// is small enough to stay in cache), so an open cell that gets cheaper moves up from where it
/// is. The top is always an entry of the least key. Among equal keys the order is the two climbs'
/// own, and routes depend on it: an entry pushed or lowered stops below an equal one
/// (<see cref="SiftUp"/>), while the last entry climbing back after a pop passes equal ones
/// (<see cref="Pop"/>). Room for every cell of the grid is made once; a cell is in it at most
/// once, so the heap never grows.
/// <para>
/// The search's loop reads the heap through references to its arrays' first elements, unchecked:
/// every index stays below <see cref="Count"/>, which never passes the grid's cell count, and
/// every cell is on the grid.
/// </para>
/// </summary>
internal sealed class OpenHeap
{
    public OpenHeap(int cells)
    {
        Entries = new OpenEntry[cells];
        Positions = new int[cells];
    }

    public OpenEntry[] Entries { get; }

    /// <summary>Where each open cell's entry is in <see cref="Entries"/>.</summary>
    public int[] Positions { get; }

    public int Count { get; set; }

    public void Push(int cell, float f, float g)
    {
        int i = Count++;
        Entries[i] = new OpenEntry(f, g, cell);
        SiftUp(ref MemoryMarshal.GetArrayDataReference(Entries), ref MemoryMarshal.GetArrayDataReference(Positions), i);
    }

    /// <summary>A cell already open got cheaper, from g <paramref name="was"/> to <paramref name="g"/>: its entry's f falls as much, and it moves up.</summary>
    public static void Lower(ref OpenEntry heap, ref int heapPos, int cell, float was, float g)
    {
        int at = Unsafe.Add(ref heapPos, cell);
        float f = BitConverter.UInt32BitsToSingle((uint)(Unsafe.Add(ref heap, at).Key >> 32));
        f -= was - g;
        Unsafe.Add(ref heap, at) = new OpenEntry(f, g, cell);
        SiftUp(ref heap, ref heapPos, at);
    }

    /// <summary>
    /// Takes the top entry off. The hole at the top goes down by the smaller child to a leaf, and
    /// the last entry climbs back from there past every entry not below its key: the place a
    /// sift down would give it, for about half the comparisons, since it mostly belongs low.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Pop(ref OpenEntry heap, ref int heapPos, ref int count)
    {
        int top = heap.Cell;
        int n = --count;
        if (n == 0)
        {
            return top;
        }

        OpenEntry last = Unsafe.Add(ref heap, n);
        int i = 0;
        int child = 1;
        while (child < n)
        {
            if (child + 1 < n && Unsafe.Add(ref heap, child + 1).Key < Unsafe.Add(ref heap, child).Key)
            {
                child++;
            }

            ref OpenEntry below = ref Unsafe.Add(ref heap, child);
            Unsafe.Add(ref heap, i) = below;
            Unsafe.Add(ref heapPos, below.Cell) = i;
            i = child;
            child = (i << 1) + 1;
        }

        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            ref OpenEntry above = ref Unsafe.Add(ref heap, parent);
            if (above.Key < last.Key)
            {
                break;
            }

            Unsafe.Add(ref heap, i) = above;
            Unsafe.Add(ref heapPos, above.Cell) = i;
            i = parent;
        }

        Unsafe.Add(ref heap, i) = last;
        Unsafe.Add(ref heapPos, last.Cell) = i;
        return top;
    }

    /// <summary>Moves the entry at <paramref name="i"/> up past every entry of a greater key, stopping below an equal one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void SiftUp(ref OpenEntry heap, ref int heapPos, int i)
    {
        OpenEntry entry = Unsafe.Add(ref heap, i);
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            ref OpenEntry above = ref Unsafe.Add(ref heap, parent);
            if (entry.Key >= above.Key)
            {
                break;
            }

            Unsafe.Add(ref heap, i) = above;
            Unsafe.Add(ref heapPos, above.Cell) = i;
            i = parent;
        }

        Unsafe.Add(ref heap, i) = entry;
        Unsafe.Add(ref heapPos, entry.Cell) = i;
    }
}

/// <summary>An open cell with its costs beside it, so ordering the open set reads the heap alone.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct OpenEntry
{
    /// <summary>Orders the entries as the search takes them: lower f first, on equal f the larger g (see <see cref="KeyOf"/>).</summary>
    public ulong Key;
    public int Cell;

    public OpenEntry(float f, float g, int cell)
    {
        Key = KeyOf(f, g);
        Cell = cell;
    }

    // Lower f first; on equal f the deeper node (larger g), which heads straight for the goal. Costs
    // are never negative, and the bits of non-negative floats order as their values, so f's bits
    // above g's inverted bits make one number that orders as that rule; equal costs, equal keys.
    public static ulong KeyOf(float f, float g) =>
        ((ulong)BitConverter.SingleToUInt32Bits(f) << 32) | ~BitConverter.SingleToUInt32Bits(g);
}
