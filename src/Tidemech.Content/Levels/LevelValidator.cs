/*
 * Judges a parsed level by the rules of play and gathers the broken ones into a list instead of
 * stopping at the first. Validate checks the header values, then the start points, then each
 * entity's cell and chase range. If there is a usable start cell, it has Reach flood the map
 * twice, once over walkable cells and once with water added, and compares the two results. Targets
 * and destinations missed by both floods are problems, while those found only by the second are
 * listed as needing water.
 */
namespace Tidemech.Content.Levels;

/// <summary>
/// Checks a level against what a mission needs to be playable: a positive level time, a target count
/// the map can meet, exactly one start point, every entity on open cells (soldiers, vehicles and the
/// start on land), soldiers that fight (positive finite range), and every soldier, target vehicle and
/// destination reachable from the start over ground, road or water (4-neighbour steps; a diagonal
/// squeeze between two solid cells does not count). Linear in the map size.
/// </summary>
public static class LevelValidator
{
    public static LevelValidation Validate(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var problems = new List<LevelProblem>();
        // Adds a problem and lets checking go on, so one run can show several faults. Places below
        // 1 are raised to 1 to keep the reported position a valid 1-based one.
        void Report(int line, int column, string message) =>
            problems.Add(new LevelProblem(level.FileName, Math.Max(1, line), Math.Max(1, column), message));

        // Written as a negated comparison so that NaN, for which "> 0" is false, is caught along
        // with zero and negative times; infinity needs the separate test.
        if (!(level.Time > 0f) || !float.IsFinite(level.Time))
        {
            Report(level.TimeLine, 1, "the level time must be a number of seconds above 0");
        }

        if (level.Targets < 0)
        {
            Report(level.TargetsLine, 1, "the target count must not be negative");
        }

        int available = level.Soldiers.Count + level.TargetVehicles.Count;
        // Soldiers and target vehicles count together: 3 soldiers and 1 vehicle satisfy a count of
        // 4 but not 5. A negative count cannot trigger this as well, since the sum is at least 0.
        if (available < level.Targets)
        {
            Report(level.TargetsLine, 1, level.Targets + " targets are asked for but the map holds only "
                + level.Soldiers.Count + " soldiers and " + level.TargetVehicles.Count + " target vehicles");
        }

        if (level.StartPoints.Count == 0)
        {
            Report(level.MapLine, 1, "the map has no start point 'P'");
        }

        // Starts at 1 so that the first start point is left alone and each further one is reported
        // at its own place; three start points give two problems.
        for (int i = 1; i < level.StartPoints.Count; i++)
        {
            var extra = level.StartPoints[i];
            Report(extra.Line, extra.Column, "a second start point; the map needs exactly one");
        }

        foreach (var entity in level.Entities)
        {
            if (!level.Contains(entity.Cell))
            {
                Report(entity.Line, entity.Column, Describe(entity) + " lies outside the map");
                // An entity off the map has no terrain to look up, so its remaining checks are
                // skipped.
                continue;
            }

            var ground = level.TerrainAt(entity.Cell);
            if (LevelLegend.IsSolid(ground))
            {
                Report(entity.Line, entity.Column, Describe(entity) + " stands inside " + Article(ground));
            }
            else if (ground == LevelTerrain.Water && entity.Kind is LevelEntityKind.StartPoint or LevelEntityKind.Soldier
                         or LevelEntityKind.TargetVehicle or LevelEntityKind.CivilianVehicle)
            {
                Report(entity.Line, entity.Column, Describe(entity) + " stands in water; it needs land");
            }

            // Independent of the terrain checks above, so a soldier standing in water with a range
            // of 0 is reported twice. The negated comparison also catches NaN.
            if (entity.Kind == LevelEntityKind.Soldier && (!(entity.Range > 0f) || !float.IsFinite(entity.Range)))
            {
                Report(entity.Line, entity.Column, "soldier has no positive chase range, so it would never fight");
            }
        }

        var needWater = new List<LevelEntity>();
        var start = level.StartPoint;
        // Without a start on a non-solid cell inside the map there is nowhere to flood from, so
        // reachability is not judged and the needs-water list stays empty.
        if (start is not null && level.Contains(start.Cell) && !LevelLegend.IsSolid(level.TerrainAt(start.Cell)))
        {
            var onFoot = Reach(level, start.Cell, swim: false);
            var swimming = Reach(level, start.Cell, swim: true);
            foreach (var entity in level.Entities)
            {
                if (!(entity.IsTarget || entity.Kind == LevelEntityKind.Destination) || !level.Contains(entity.Cell))
                {
                    continue;
                }

                // Must match the row-major numbering used by Reach: on a map 20 wide, column 3 of
                // row 2 is 2 * 20 + 3 = 43.
                int index = entity.Cell.Row * level.Width + entity.Cell.Column;
                // Swimming reaches at least every cell that walking does, so a miss here means no
                // route at all, and a hit that walking lacks means that every route crosses water.
                if (!swimming[index])
                {
                    Report(entity.Line, entity.Column, Describe(entity) + " cannot be reached from the start point");
                }
                else if (!onFoot[index])
                {
                    needWater.Add(entity);
                }
            }
        }

        return new LevelValidation(problems, needWater);
    }

    /// <summary>
    /// Breadth-first flood from one cell; the result holds one flag per cell, row by row. The
    /// starting cell is marked without looking at its terrain, so the caller must make sure that it
    /// lies inside the map and is not solid.
    /// </summary>
    private static bool[] Reach(LevelDefinition level, LevelCell from, bool swim)
    {
        int width = level.Width;
        var seen = new bool[width * level.Height];
        var queue = new Queue<int>();
        int first = from.Row * width + from.Column;
        seen[first] = true;
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            int column = i % width;
            int row = i / width;
            // Only the four side neighbours are tried, so two open cells that touch just at a
            // corner are not joined.
            Visit(column - 1, row);
            Visit(column + 1, row);
            Visit(column, row - 1);
            Visit(column, row + 1);
        }

        return seen;

        void Visit(int column, int row)
        {
            var cell = new LevelCell(column, row);
            // Must come before the index is worked out: on a map 20 wide, column -1 of row 1 would
            // give 19, the last cell of row 0, and the flood would leak around the edge.
            if (!level.Contains(cell))
            {
                return;
            }

            int i = row * width + column;
            if (seen[i])
            {
                return;
            }

            var terrain = level.TerrainAt(cell);
            if (LevelLegend.IsWalkable(terrain) || (swim && terrain == LevelTerrain.Water))
            {
                // Marked when queued, not when taken out, so a cell enters the queue at most once
                // and the work stays linear in the map size.
                seen[i] = true;
                queue.Enqueue(i);
            }
        }
    }

    private static string Describe(LevelEntity entity) => entity.Kind switch
    {
        LevelEntityKind.StartPoint => "the start point",
        LevelEntityKind.Soldier => "soldier",
        LevelEntityKind.TargetVehicle => entity.Armoured ? "armoured target vehicle" : "target vehicle",
        LevelEntityKind.CivilianVehicle => "civilian vehicle",
        LevelEntityKind.Destination => "destination",
        LevelEntityKind.Prop => "prop",
        _ => "fireball spawner",
    } + " '" + entity.Symbol + "'";

    /// <summary>
    /// Called only for solid terrain, so the last arm is meant for rock; another solid terrain
    /// would need an arm of its own or be reported as a rock.
    /// </summary>
    private static string Article(LevelTerrain terrain) => terrain switch
    {
        LevelTerrain.Building => "a building",
        LevelTerrain.Tree => "a tree",
        _ => "a rock",
    };
}
