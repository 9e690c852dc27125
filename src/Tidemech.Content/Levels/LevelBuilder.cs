/*
 * Turns a parsed level into its definition in passes that depend on their order. Terrain comes
 * first, because the road runs are worked out from it; then the entities, whose vehicles take a
 * heading from those runs; then the overrides; last the traffic paths, which need the final
 * headings. The passes share flat arrays with one slot per cell, numbered row by row, and a list
 * of entities whose positions stay fixed once it is filled. The first fault found throws, so no
 * partial definition is returned.
 */
namespace Tidemech.Content.Levels;

/// <summary>
/// The meaning of a level file: turns what <see cref="LevelReader"/> read into a
/// <see cref="LevelDefinition"/>, giving each map character its terrain and entity by
/// <see cref="LevelLegend"/>, applying the overrides and laying moving traffic along its road.
/// Faults of meaning (no start point or two, an override on the wrong cell) are reported as a
/// <see cref="LevelFormatException"/> at the character or line that causes them.
/// </summary>
internal static class LevelBuilder
{
    public static LevelDefinition Build(LevelSyntax level)
    {
        LevelTerrain[] terrain = Terrain(level);
        var runs = new RoadRuns(terrain, level.Width, level.Height);
        List<LevelEntity> entities = Entities(level, runs, out int[] entityAt);
        // Must run before the traffic is laid: a 'heading' override replaces the heading that the
        // path is then asked for.
        ApplyOverrides(level, entities, entityAt);
        LayTraffic(level, entities, runs);
        return new LevelDefinition(level.FileName, level.Name, level.Time, level.Targets, level.Message, level.Width, level.Height, terrain, entities)
        {
            Goal = level.Goal,
            TimeLine = level.TimeLine,
            TargetsLine = level.TargetsLine,
            MapLine = level.MapLine,
        };
    }

    /// <summary>
    /// Line and column are counted from 1, so callers holding a zero-based map column add 1 first.
    /// </summary>
    private static LevelFormatException Error(LevelSyntax level, int line, int column, string detail) =>
        new(level.FileName, line, column, detail);

    private static LevelTerrain[] Terrain(LevelSyntax level)
    {
        char[] symbols = level.Symbols;
        var terrain = new LevelTerrain[symbols.Length];
        for (int i = 0; i < symbols.Length; i++)
        {
            // A character without terrain of its own starts as open ground; if it stands for an
            // entity, the second pass replaces that.
            terrain[i] = LevelLegend.TerrainOf(symbols[i]) ?? LevelTerrain.Open;
        }

        // Entities take their cell's terrain from plain neighbours only, so the result does not
        // depend on the order in which neighbouring entities are resolved.
        for (int i = 0; i < symbols.Length; i++)
        {
            if (LevelLegend.EntityOf(symbols[i]) is { } kind)
            {
                // In a map 5 cells wide, index 7 gives column 7 % 5 = 2 and row 7 / 5 = 1.
                terrain[i] = GroundUnder(level, kind, i % level.Width, i / level.Width);
            }
        }

        return terrain;
    }

    /// <summary>
    /// Tallies the four side neighbours, not the diagonals, and lets the legend choose from the
    /// counts. It reads the map's characters instead of the terrain array being filled, which is
    /// what keeps the result independent of order.
    /// </summary>
    private static LevelTerrain GroundUnder(LevelSyntax level, LevelEntityKind kind, int column, int row)
    {
        int open = 0, road = 0, water = 0;
        void Count(int c, int r)
        {
            // Cells off the map count for nothing, so an entity in a corner has at most two
            // neighbours to go by.
            if (c < 0 || r < 0 || c >= level.Width || r >= level.Height)
            {
                return;
            }

            // A neighbour whose character has no terrain matches no case and adds to no count, so
            // all three can be zero.
            switch (LevelLegend.TerrainOf(level.Symbols[r * level.Width + c]))
            {
                case LevelTerrain.Open: open++; break;
                case LevelTerrain.Road: road++; break;
                case LevelTerrain.Water: water++; break;
            }
        }

        Count(column - 1, row);
        Count(column + 1, row);
        Count(column, row - 1);
        Count(column, row + 1);
        return LevelLegend.TerrainUnder(kind, open, road, water);
    }

    // Every entity character in map order; entityAt maps a cell to its entity's index, or -1.
    private static List<LevelEntity> Entities(LevelSyntax level, RoadRuns runs, out int[] entityAt)
    {
        char[] symbols = level.Symbols;
        int width = level.Width;
        var entities = new List<LevelEntity>();
        entityAt = new int[symbols.Length];
        Array.Fill(entityAt, -1);
        LevelEntity? start = null;
        for (int i = 0; i < symbols.Length; i++)
        {
            if (LevelLegend.EntityOf(symbols[i]) is not { } kind)
            {
                continue;
            }

            int column = i % width;
            int row = i / width;
            int line = level.RowLines[row];
            if (kind == LevelEntityKind.StartPoint && start is not null)
            {
                throw Error(level, line, column + 1, "expected one start point '" + LevelLegend.StartPoint + "'; the first is on line " + start.Line + " column " + start.Column);
            }

            bool vehicle = kind is LevelEntityKind.TargetVehicle or LevelEntityKind.CivilianVehicle;
            var entity = new LevelEntity(kind, symbols[i], new LevelCell(column, row),
                LevelDefinition.CellCenter(column, row, width, level.Height),
                vehicle ? runs.AlongRoad(i) : 0f, line, column + 1)
            {
                Range = LevelLegend.RangeOf(symbols[i], level.SoldierRange, level.LongRange),
                Armoured = LevelLegend.IsArmoured(symbols[i]),
                Moving = LevelLegend.IsMoving(symbols[i]),
            };
            if (kind == LevelEntityKind.StartPoint)
            {
                start = entity;
            }

            // Taken before the add, so the count is the index the entity is about to get.
            entityAt[i] = entities.Count;
            entities.Add(entity);
        }

        if (start is null)
        {
            // No character is at fault here, so the error points to the start of the map.
            throw Error(level, level.MapLine, 1, "expected a start point '" + LevelLegend.StartPoint + "' in the map; there is none");
        }

        return entities;
    }

    /// <summary>
    /// Each override swaps in a changed copy at the same index, which keeps the cell lookup valid.
    /// Several may hit one entity: they build on each other, and the later of two ranges or
    /// headings wins.
    /// </summary>
    private static void ApplyOverrides(LevelSyntax level, List<LevelEntity> entities, int[] entityAt)
    {
        foreach (var o in level.Overrides)
        {
            int at = entityAt[o.Row * level.Width + o.Column];
            var target = at >= 0 ? entities[at] : null;
            if (o.IsRange)
            {
                if (target is null || target.Kind != LevelEntityKind.Soldier)
                {
                    throw Error(level, o.Line, o.TextColumn, "expected a soldier at " + o.Column + "," + o.Row + " for 'range'");
                }

                entities[at] = target with { Range = o.Value };
            }
            else
            {
                if (target is null)
                {
                    throw Error(level, o.Line, o.TextColumn, "expected an entity at " + o.Column + "," + o.Row + " for 'heading'");
                }

                entities[at] = target with { Heading = o.Value };
            }
        }
    }

    private static void LayTraffic(LevelSyntax level, List<LevelEntity> entities, RoadRuns runs)
    {
        // Counted by index because entries are replaced on the way, which a foreach over the list
        // would not allow.
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (e.Moving)
            {
                // Turns the cell back into its flat index: row 1, column 2 at width 5 is 1 * 5 + 2
                // = 7.
                var (from, to) = runs.Path(e.Cell.Row * level.Width + e.Cell.Column, e.Heading);
                entities[i] = e with { PathStart = from, PathEnd = to };
            }
        }
    }
}
