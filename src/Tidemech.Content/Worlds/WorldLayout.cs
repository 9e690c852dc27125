using System.Numerics;

namespace Tidemech.Content.Worlds;

/// <summary>
/// A generated world as data, before any of it is built: the square the player can drive in (half
/// side <see cref="Half"/>), the scenery that goes on past its edge out to <see cref="Reach"/>
/// metres beyond (further than the fog lets anyone see), the road network, the props, the water
/// and the shop sites. The same kind and seed always give the same world. Nothing stands on a
/// road or in water, no prop stands on another's ground, and the middle road through the origin
/// (where the player starts) is clear.
/// </summary>
public sealed class WorldLayout
{
    /// <summary>The seed the game's own worlds are made from.</summary>
    public const ulong GameSeed = 20_270_103;

    /// <summary>How far past the driving square's edge the scenery goes on.</summary>
    public const float Reach = 260f;

    /// <summary>Room kept round a shop's building: its footprint and a forecourt.</summary>
    public const float ShopRadius = 9f;

    private const int ShopCount = 6;

    private readonly List<WorldProp> _props = new();
    private readonly List<ShopSite> _shops = new();
    private readonly List<WorldArea> _water = new();
    private readonly Dictionary<(int X, int Z), List<int>> _cells = new();
    private readonly WorldRandom _random;
    private readonly WorldRecipe _recipe;

    private WorldLayout(WorldKind kind, ulong seed, WorldRecipe recipe)
    {
        Kind = kind;
        _recipe = recipe;
        _random = new WorldRandom(seed * 3 + (ulong)kind);
        Half = recipe.Half;
        Roads = RoadNetwork.Grid(_random, recipe.Half, recipe.Cells, recipe.RoadWidth, recipe.Jitter, recipe.DropShare, recipe.OpenCentre);
        if (kind == WorldKind.Sunset)
        {
            // The sea lies past the south edge, behind a strip of beach.
            float shore = Half + 45f;
            float far = Half + Reach + 600f;
            _water.Add(new WorldArea(new Vector2(0f, -(shore + far) / 2f), new Vector2(2f * far, far - shore)));
        }

        PlaceShops();
        PlaceBigProps();
        PlaceSmallProps();
        PlaceEdge();
    }

    public WorldKind Kind { get; }

    /// <summary>Half the side of the square the player can drive in, centred on the origin.</summary>
    public float Half { get; }

    public RoadNetwork Roads { get; }

    public IReadOnlyList<WorldProp> Props => _props;

    public IReadOnlyList<ShopSite> Shops => _shops;

    public IReadOnlyList<WorldArea> Water => _water;

    /// <summary>With <see cref="WorldKind.Town"/>: the square round the origin kept open for the free drive's placed layout.</summary>
    public float OpenCentre => _recipe.OpenCentre ? 66f : 0f;

    public static WorldLayout Create(WorldKind kind, ulong seed = GameSeed) => new(kind, seed, WorldRecipe.For(kind));

    public bool InWater(Vector2 point, float margin = 0f)
    {
        foreach (WorldArea w in _water)
        {
            if (w.Contains(point, margin))
            {
                return true;
            }
        }

        return false;
    }

    private void PlaceShops()
    {
        IReadOnlyList<RoadEdge> edges = Roads.Edges;
        var order = Enumerable.Range(0, edges.Count).ToArray();
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = _random.Below(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }

        foreach (int e in order)
        {
            if (_shops.Count == ShopCount)
            {
                break;
            }

            Vector2 a = Roads.Nodes[edges[e].A], b = Roads.Nodes[edges[e].B];
            Vector2 along = Vector2.Normalize(b - a);
            Vector2 side = new Vector2(-along.Y, along.X) * (_random.Next() < 0.5f ? 1f : -1f);
            Vector2 arrival = (a + b) / 2f;
            Vector2 building = arrival + side * (Roads.Width / 2f + ShopRadius + 1f);
            bool fits = Vector2.Distance(a, b) > 80f
                && Roads.DistanceTo(building) >= Roads.Width / 2f + ShopRadius
                && MathF.Abs(building.X) < Half - ShopRadius && MathF.Abs(building.Y) < Half - ShopRadius
                && arrival.Length() > 150f
                && MathF.Max(MathF.Abs(building.X), MathF.Abs(building.Y)) > OpenCentre + ShopRadius
                && _shops.TrueForAll(s => Vector2.Distance(s.Arrival, arrival) > 200f);
            if (fits)
            {
                float yaw = MathF.Atan2(-side.X, -side.Y) * 180f / MathF.PI;
                _shops.Add(new ShopSite(building, yaw, arrival));
            }
        }
    }

    /// <summary>Dunes or snow banks on a coarse grid over the whole world, off the roads, the shops and the water.</summary>
    private void PlaceBigProps()
    {
        if (_recipe.Big is not WorldPropKind big)
        {
            return;
        }

        const float spacing = 70f;
        float extent = Half + Reach;
        for (float x = -extent; x <= extent; x += spacing)
        {
            for (float z = -extent; z <= extent; z += spacing)
            {
                if (_random.Next() > 0.65f)
                {
                    _random.Next();
                    continue;
                }

                var at = new Vector2(x + _random.Range(-25f, 25f), z + _random.Range(-25f, 25f));
                float scale = _random.Range(0.7f, 1.4f);
                TryPlace(big, at, _random.Range(0f, 360f), scale, WorldRecipe.RadiusOf(big) * scale);
            }
        }
    }

    /// <summary>
    /// Small props on a shaken grid: each cell takes at most one, chosen by the recipe's shares;
    /// past the edge, where nobody drives among them, every other cell stays empty.
    /// </summary>
    private void PlaceSmallProps()
    {
        float spacing = _recipe.Spacing;
        float shake = _recipe.Shake * spacing;
        float extent = Half + Reach;
        int column = 0;
        for (float x = -extent + spacing / 2f; x < extent; x += spacing, column++)
        {
            int row = 0;
            for (float z = -extent + spacing / 2f; z < extent; z += spacing, row++)
            {
                var at = new Vector2(x + _random.Range(-shake, shake), z + _random.Range(-shake, shake));
                float pick = _random.Next();
                float yaw = _random.Range(0f, 360f);
                float scale = _random.Range(0.8f, 1.2f);
                bool outside = MathF.Abs(at.X) > Half || MathF.Abs(at.Y) > Half;
                if (outside && (column + row) % 2 != 0)
                {
                    continue;
                }

                if (_recipe.Pick(pick, outside ? float.MaxValue : Roads.DistanceTo(at) - Roads.Width / 2f, outside) is not WorldPropKind kind)
                {
                    continue;
                }

                if (kind is WorldPropKind.Building or WorldPropKind.BeachHut or WorldPropKind.Cabin)
                {
                    yaw = FaceNearestRoad(at, yaw);
                }

                TryPlace(kind, at, yaw, scale, WorldRecipe.RadiusOf(kind) * scale);
            }
        }
    }

    /// <summary>A ridge of big props just past the edge (on the sunset's sea side, huts and palms on the beach instead).</summary>
    private void PlaceEdge()
    {
        const float spacing = 26f;
        WorldPropKind ridge = _recipe.Big ?? WorldPropKind.Building;
        for (float along = -Half - Reach / 2f; along <= Half + Reach / 2f; along += spacing)
        {
            for (int side = 0; side < 4; side++)
            {
                float scale = _random.Range(0.8f, 1.2f);
                bool beach = Kind == WorldKind.Sunset && side == 1;
                WorldPropKind kind = beach ? (_random.Next() < 0.35f ? WorldPropKind.BeachHut : WorldPropKind.Palm) : ridge;
                float radius = WorldRecipe.RadiusOf(kind) * scale;
                float off = Half + Roads.Width / 2f + 2f + radius + _random.Range(0f, 6f);
                Vector2 at = side switch
                {
                    0 => new Vector2(along, off),
                    1 => new Vector2(along, -off),
                    2 => new Vector2(off, along),
                    _ => new Vector2(-off, along),
                };
                float yaw = kind == WorldPropKind.BeachHut ? 0f : _random.Range(0f, 360f);
                TryPlace(kind, at, yaw, scale, radius);
            }
        }
    }

    /// <summary>Buckets of placed props, as wide as two of the widest props' ground, so overlaps are looked for among neighbours only.</summary>
    private static (int X, int Z) Cell(Vector2 at) => ((int)MathF.Floor(at.X / 40f), (int)MathF.Floor(at.Y / 40f));

    private float FaceNearestRoad(Vector2 at, float fallback)
    {
        float best = float.MaxValue;
        Vector2 nearest = at;
        foreach (RoadEdge e in Roads.Edges)
        {
            Vector2 a = Roads.Nodes[e.A], b = Roads.Nodes[e.B];
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(at - a, ab) / ab.LengthSquared(), 0f, 1f);
            Vector2 p = a + ab * t;
            float d = Vector2.Distance(p, at);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }

        Vector2 to = nearest - at;
        return best > 60f || to.LengthSquared() < 1e-4f ? fallback : MathF.Atan2(to.X, to.Y) * 180f / MathF.PI;
    }

    /// <summary>Places the prop unless its ground touches a road, the water, a shop, the open centre or a bigger prop's ground.</summary>
    private bool TryPlace(WorldPropKind kind, Vector2 at, float yaw, float scale, float radius)
    {
        bool inside = MathF.Abs(at.X) < Half + radius && MathF.Abs(at.Y) < Half + radius;
        if (inside && Roads.DistanceTo(at) < Roads.Width / 2f + radius + 1f)
        {
            return false;
        }

        if (InWater(at, radius) || (MathF.Abs(at.X) < OpenCentre + radius && MathF.Abs(at.Y) < OpenCentre + radius))
        {
            return false;
        }

        foreach (ShopSite s in _shops)
        {
            if (Vector2.Distance(s.Building, at) < ShopRadius + radius + 2f)
            {
                return false;
            }
        }

        bool mound = WorldRecipe.IsMound(kind);
        (int cx, int cz) = Cell(at);
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dz = -1; dz <= 1; dz++)
            {
                if (!_cells.TryGetValue((cx + dx, cz + dz), out List<int>? near))
                {
                    continue;
                }

                foreach (int i in near)
                {
                    WorldProp p = _props[i];
                    if (!(mound && WorldRecipe.IsMound(p.Kind)) && Vector2.Distance(p.At, at) < (p.Radius + radius) * 0.9f)
                    {
                        return false;
                    }
                }
            }
        }

        if (!_cells.TryGetValue((cx, cz), out List<int>? here))
        {
            here = new List<int>();
            _cells[(cx, cz)] = here;
        }

        here.Add(_props.Count);
        _props.Add(new WorldProp(kind, at, yaw, scale, radius));
        return true;
    }
}
