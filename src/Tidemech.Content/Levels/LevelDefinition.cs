using System.Collections.ObjectModel;
using System.Numerics;

namespace Tidemech.Content.Levels;

/// <summary>
/// One mission level as read from its file; immutable.
/// The map is <see cref="Width"/> × <see cref="Height"/> cells of <see cref="CellSize"/> world units
/// square, centred on the world origin: column 0 is at the −x edge, row 0 (the top line of the map)
/// at the +z edge, so "up" on the map is forward (+z) in the world and the ground is y = 0.
/// Every entity also stands on a terrain cell (<see cref="TerrainAt"/>); solid terrain (buildings,
/// trees, rocks) never carries an entity when the level comes from <see cref="LevelParser"/>.
/// </summary>
public sealed class LevelDefinition
{
    /// <summary>World units per cell side.</summary>
    public const float CellSize = 2f;

    private readonly LevelTerrain[] _terrain;
    private readonly LevelRect[][] _rectanglesByTerrain;

    public LevelDefinition(string fileName, string? name, float time, int targets, string message,
        int width, int height, IReadOnlyList<LevelTerrain> terrain, IEnumerable<LevelEntity> entities)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        ArgumentNullException.ThrowIfNull(entities);
        if (width < 1 || height < 1 || terrain.Count != width * height)
        {
            throw new ArgumentException("terrain must hold width × height cells", nameof(terrain));
        }

        FileName = fileName;
        Name = name;
        Time = time;
        Targets = targets;
        Message = message;
        Width = width;
        Height = height;
        _terrain = terrain.ToArray();
        Entities = new ReadOnlyCollection<LevelEntity>(entities.ToArray());
        StartPoints = Of(LevelEntityKind.StartPoint);
        Soldiers = Of(LevelEntityKind.Soldier);
        TargetVehicles = Of(LevelEntityKind.TargetVehicle);
        CivilianVehicles = Of(LevelEntityKind.CivilianVehicle);
        Destinations = Of(LevelEntityKind.Destination);
        Props = Of(LevelEntityKind.Prop);
        FireballSpawners = Of(LevelEntityKind.FireballSpawner);
        List<LevelRect> rectangles = BuildRectangles();
        Rectangles = new ReadOnlyCollection<LevelRect>(rectangles);
        _rectanglesByTerrain = ByTerrain(rectangles);
    }

    public string FileName { get; }

    /// <summary>The level's display name, when the file gives one.</summary>
    public string? Name { get; }

    /// <summary>What reaching the level's goal is called ("reach the pier"), when the file says.</summary>
    public string? Goal { get; init; }

    /// <summary>Level time in seconds.</summary>
    public float Time { get; }

    /// <summary>Soldiers killed plus target vehicles destroyed that complete the level.</summary>
    public int Targets { get; }

    /// <summary>The mission briefing shown before the level starts.</summary>
    public string Message { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Line of the "time:" header (1 when the level was not read from a file).</summary>
    public int TimeLine { get; init; } = 1;

    /// <summary>Line of the "targets:" header (1 when the level was not read from a file).</summary>
    public int TargetsLine { get; init; } = 1;

    /// <summary>Line of "map:" (1 when the level was not read from a file).</summary>
    public int MapLine { get; init; } = 1;

    /// <summary>Every entity, in reading order (row by row, left to right).</summary>
    public IReadOnlyList<LevelEntity> Entities { get; }

    public IReadOnlyList<LevelEntity> StartPoints { get; }

    /// <summary>The start point; a parsed level has exactly one.</summary>
    public LevelEntity? StartPoint => StartPoints.Count > 0 ? StartPoints[0] : null;

    public IReadOnlyList<LevelEntity> Soldiers { get; }

    /// <summary>Target vehicles, armoured ones included.</summary>
    public IReadOnlyList<LevelEntity> TargetVehicles { get; }

    /// <summary>Civilian vehicles, parked and moving.</summary>
    public IReadOnlyList<LevelEntity> CivilianVehicles { get; }

    public IReadOnlyList<LevelEntity> Destinations { get; }

    public IReadOnlyList<LevelEntity> Props { get; }

    public IReadOnlyList<LevelEntity> FireballSpawners { get; }

    /// <summary>
    /// The whole map covered by disjoint rectangles of equal terrain (rows merged where their runs
    /// match), so buildings, water volumes and roads can each be built as a few boxes.
    /// </summary>
    public IReadOnlyList<LevelRect> Rectangles { get; }

    /// <summary>The rectangles of one terrain, in the order of <see cref="Rectangles"/>.</summary>
    public IReadOnlyList<LevelRect> RectanglesOf(LevelTerrain kind) => _rectanglesByTerrain[(int)kind];

    /// <summary>World extent of the map along x and z.</summary>
    public Vector2 WorldSize => new(Width * CellSize, Height * CellSize);

    public bool Contains(LevelCell cell) =>
        cell.Column >= 0 && cell.Column < Width && cell.Row >= 0 && cell.Row < Height;

    public LevelTerrain TerrainAt(LevelCell cell)
    {
        if (!Contains(cell))
        {
            throw new ArgumentOutOfRangeException(nameof(cell), cell, "cell outside the map");
        }

        return _terrain[cell.Row * Width + cell.Column];
    }

    /// <summary>The world position of a cell's centre on the ground.</summary>
    public Vector3 CellCenter(LevelCell cell) => CellCenter(cell.Column, cell.Row, Width, Height);

    /// <summary>The cell under a world position, or null when it lies outside the map.</summary>
    public LevelCell? CellAt(Vector3 world)
    {
        int column = (int)MathF.Floor((world.X + Width * CellSize / 2f) / CellSize);
        int row = (int)MathF.Floor((Height * CellSize / 2f - world.Z) / CellSize);
        var cell = new LevelCell(column, row);
        return Contains(cell) ? cell : null;
    }

    internal static Vector3 CellCenter(int column, int row, int width, int height) =>
        new((column + 0.5f) * CellSize - width * CellSize / 2f, 0f, height * CellSize / 2f - (row + 0.5f) * CellSize);

    public override string ToString() => FileName + " (" + Width + "×" + Height + ", " + Targets + " targets)";

    private ReadOnlyCollection<LevelEntity> Of(LevelEntityKind kind) =>
        new(Entities.Where(e => e.Kind == kind).ToArray());

    // Greedy: take each unclaimed horizontal run and extend it down while the rows below hold the
    // same terrain under it. Every cell is claimed once and each failed extension costs one run's width, so the
    // work stays linear in the map size.
    private static LevelRect[][] ByTerrain(List<LevelRect> rectangles)
    {
        var byTerrain = new LevelRect[Enum.GetValues(typeof(LevelTerrain)).Length][];
        for (int kind = 0; kind < byTerrain.Length; kind++)
        {
            int count = 0;
            foreach (LevelRect rect in rectangles)
            {
                count += (int)rect.Terrain == kind ? 1 : 0;
            }

            byTerrain[kind] = new LevelRect[count];
            count = 0;
            foreach (LevelRect rect in rectangles)
            {
                if ((int)rect.Terrain == kind)
                {
                    byTerrain[kind][count++] = rect;
                }
            }
        }

        return byTerrain;
    }

    private List<LevelRect> BuildRectangles()
    {
        var claimed = new bool[_terrain.Length];
        var result = new List<LevelRect>();
        for (int row = 0; row < Height; row++)
        {
            int column = 0;
            while (column < Width)
            {
                int index = row * Width + column;
                if (claimed[index])
                {
                    column++;
                    continue;
                }

                LevelTerrain kind = _terrain[index];
                int end = column + 1;
                while (end < Width && !claimed[row * Width + end] && _terrain[row * Width + end] == kind)
                {
                    end++;
                }

                int span = end - column;
                int rows = 1;
                while (row + rows < Height && RowRepeats(row + rows, column, span, kind))
                {
                    rows++;
                }

                for (int r = row; r < row + rows; r++)
                {
                    Array.Fill(claimed, true, r * Width + column, span);
                }

                Vector3 first = CellCenter(column, row, Width, Height);
                Vector3 last = CellCenter(end - 1, row + rows - 1, Width, Height);
                result.Add(new LevelRect(kind, column, row, span, rows, (first + last) / 2f,
                    new Vector2(span * CellSize, rows * CellSize)));
                column = end;
            }
        }

        return result;
    }

    private bool RowRepeats(int row, int column, int span, LevelTerrain kind)
    {
        int start = row * Width + column;
        for (int i = start; i < start + span; i++)
        {
            if (_terrain[i] != kind)
            {
                return false;
            }
        }

        return true;
    }
}
