using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// A* over a finder's cells with the octile distance: the goal is taken off the open set at the
/// least cost of any chain of legal moves to it (a straight step costs 1, a diagonal √2; for a
/// swimmer, a step into a cell closed to walkers costs <see cref="SwimStepCost"/> times as much),
/// and each cell keeps the move it was reached by, so the chain is read back from the goal.
/// Ties go to the deeper cell (<see cref="OpenEntry.KeyOf"/>), then to the heap's order.
/// <para>
/// A search can be carried a budget at a time (<see cref="Expand"/>): each cell taken off costs
/// <see cref="ExpansionWork"/>, and the search ends as the whole search would, however it is
/// sliced. Every cell's state is eight bytes stamped with the search's number, so a search
/// begins without clearing them and allocates nothing.
/// </para>
/// </summary>
internal sealed class CellSearch
{
    /// <summary>Cells examined for one cell taken off the open set: its eight neighbours.</summary>
    public const int ExpansionWork = 8;

    private const int MoveBits = 3;
    private const uint MoveMask = (1u << MoveBits) - 1;

    private readonly bool _swim;
    private readonly float[] _walk;
    private readonly int _width;
    private readonly int[] _offsets;
    private readonly SearchNode[] _nodes;
    private readonly OpenHeap _open;
    private byte[]? _moves;
    private int _goal;
    private float _r;
    private int _expanded;
    private int _generation;

    public CellSearch(NavGrid grid, NavPassage passage, FinderClearance clearance, MoveTables tables)
    {
        _swim = passage == NavPassage.Swim;
        _walk = clearance.Walk;
        _width = grid.Width;
        _offsets = tables.Offsets;
        _nodes = new SearchNode[grid.CellCount];
        _open = new OpenHeap(grid.CellCount);
    }

    // A cell's search state in eight bytes, so a search's cells crowd few cache lines: its cost so
    // far, and a mark whose low bits are the move it was reached by (its parent is one step back)
    // and whose high bits are twice the search's number while the cell is open, one more once it
    // is closed. Its f is in its heap entry's key.
    private struct SearchNode
    {
        public float G;
        public uint Mark;
    }

    /// <summary>For a swimmer, what a step into a cell closed to walkers costs against a step on the ground (read as at least 1).</summary>
    public float SwimStepCost { get; set; } = 2f;

    /// <summary>Cells taken off the open set by the last search that ended.</summary>
    public int LastExpanded { get; set; }

    /// <summary>The move table the search reads.</summary>
    public byte[]? Moves => _moves;

    /// <summary>Begins a search between two open cells for an effective radius, over that radius's move table.</summary>
    public void Begin(int start, int goal, float r, byte[] moves)
    {
        if (++_generation >= (int)(uint.MaxValue >> (MoveBits + 2)))
        {
            Array.Clear(_nodes);
            _generation = 1;
        }

        int w = _width;
        _moves = moves;
        _goal = goal;
        _r = r;
        _expanded = 0;
        _open.Count = 0;
        _nodes[start].G = 0f;
        _nodes[start].Mark = (uint)(2 * _generation) << MoveBits;
        _open.Push(start, GridMoves.Octile(start % w, start / w, goal % w, goal / w), 0f);
    }

    /// <summary>A cell's cost from the start in this search: the route's, for the goal once <see cref="Expand"/> has found it.</summary>
    public float CostOf(int cell) => _nodes[cell].G;

    /// <summary>The chain of cells the search found from start to goal, start first.</summary>
    public void ChainOfCells(int start, int goal, List<int> cells)
    {
        cells.Clear();
        for (int c = goal; c != start; c -= _offsets[_nodes[c].Mark & MoveMask])
        {
            cells.Add(c);
        }

        cells.Add(start);
        cells.Reverse();
    }

    /// <summary>Takes cells off the open set until the goal is taken, the set is empty or the budget is spent (eight a cell).</summary>
    public RouteSearchStatus Expand(ref int budget)
    {
        uint open = (uint)(2 * _generation);
        uint closed = open + 1;
        uint closedMark = closed << MoveBits;
        int goal = _goal;
        float r = _r;
        int w = _width;
        bool swim = _swim;
        float swimCost = MathF.Max(1f, SwimStepCost);
        int goalY = goal / w;
        int goalX = goal - goalY * w;
        int expanded = _expanded;
        int left = budget;
        RouteSearchStatus status = RouteSearchStatus.NoRoute;

        // Every cell index below is on the grid: those taken off the heap were pushed from a
        // move table, whose moves never leave the grid, so the arrays are read unchecked.
        ref SearchNode nodes = ref MemoryMarshal.GetArrayDataReference(_nodes);
        ref byte moves = ref MemoryMarshal.GetArrayDataReference(_moves!);
        ref float walk = ref MemoryMarshal.GetArrayDataReference(_walk);
        ref int offsets = ref MemoryMarshal.GetArrayDataReference(_offsets);
        ref sbyte stepX = ref MemoryMarshal.GetReference(GridMoves.StepX);
        ref sbyte stepY = ref MemoryMarshal.GetReference(GridMoves.StepY);
        ref OpenEntry heap = ref MemoryMarshal.GetArrayDataReference(_open.Entries);
        ref int heapPos = ref MemoryMarshal.GetArrayDataReference(_open.Positions);
        int count = _open.Count;
        while (count > 0)
        {
            if (left <= 0)
            {
                status = RouteSearchStatus.Searching;
                break;
            }

            left -= ExpansionWork;
            int cur = OpenHeap.Pop(ref heap, ref heapPos, ref count);
            ref SearchNode node = ref Unsafe.Add(ref nodes, cur);
            node.Mark = closedMark | (node.Mark & MoveMask);
            expanded++;
            if (cur == goal)
            {
                status = RouteSearchStatus.Found;
                break;
            }

            int cy = cur / w;
            int cx = cur - cy * w;
            float gCur = node.G;
            uint free = Unsafe.Add(ref moves, cur);
            while (free != 0)
            {
                int d = BitOperations.TrailingZeroCount(free);
                free &= free - 1;
                int nb = cur + Unsafe.Add(ref offsets, d);
                ref SearchNode next = ref Unsafe.Add(ref nodes, nb);
                uint visit = next.Mark >> MoveBits;
                if (visit == closed)
                {
                    continue;
                }

                float step = d >= GridMoves.FirstDiagonal ? GridMoves.Diagonal : 1f;
                if (swim && Unsafe.Add(ref walk, nb) <= r)
                {
                    step *= swimCost;
                }

                float g = gCur + step;
                if (visit != open)
                {
                    next.Mark = (open << MoveBits) | (uint)d;
                    next.G = g;
                    float f = g + GridMoves.Octile(cx + Unsafe.Add(ref stepX, d), cy + Unsafe.Add(ref stepY, d), goalX, goalY);
                    Unsafe.Add(ref heap, count) = new OpenEntry(f, g, nb);
                    OpenHeap.SiftUp(ref heap, ref heapPos, count++);
                }
                else if (g < next.G)
                {
                    OpenHeap.Lower(ref heap, ref heapPos, nb, next.G, g);
                    next.Mark = (open << MoveBits) | (uint)d;
                    next.G = g;
                }
            }
        }

        if (status != RouteSearchStatus.Searching)
        {
            LastExpanded = expanded;
        }

        _open.Count = count;
        _expanded = expanded;
        budget = left;
        return status;
    }
}
