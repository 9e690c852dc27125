using Tidemech.Platform.Navigation;

namespace Tidemech.Bench;

/// <summary>
/// The path finder's own search over cells without its regions, made from its parts: an
/// unreachable goal is found out only by taking every cell on the start's side, the cost the
/// regions save. Start and goal must be open cells apart.
/// </summary>
internal sealed class ExhaustiveCellSearch
{
    private readonly MoveTables _tables;
    private readonly CellSearch _search;

    public ExhaustiveCellSearch(NavGrid grid)
    {
        var clearance = new FinderClearance(grid, NavPassage.Walk);
        _tables = new MoveTables(grid, clearance);
        _search = new CellSearch(grid, NavPassage.Walk, clearance, _tables);
    }

    /// <summary>Cells taken off the open set by the last search.</summary>
    public int LastExpanded => _search.LastExpanded;

    public bool Find(int start, int goal)
    {
        _search.Begin(start, goal, 0f, _tables.For(0f, null));
        int budget = int.MaxValue;
        return _search.Expand(ref budget) == RouteSearchStatus.Found;
    }
}
