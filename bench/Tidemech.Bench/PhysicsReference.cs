using System.Numerics;
using Tidemech.Platform.Physics;

namespace Tidemech.Bench;

/// <summary>
/// The physics step's pair finding on its own, and the brute-force pair finding and ray cast the
/// grid is measured against (and tested against: the tests compile this file too). They read the
/// world's lists as its step does, through the engine's internals.
/// </summary>
internal static class PhysicsReference
{
    /// <summary>Refreshes bodies, shapes and sweeps as a step would, without moving anything or finding pairs.</summary>
    public static void RefreshForMeasurement(this PhysicsWorld world)
    {
        world.RefreshStatics();
        world.RefreshMovers(sweep: true);
    }

    /// <summary>The step's pair finding alone: bins the refreshed proxies and scans the grid.</summary>
    public static void FindPairsForMeasurement(this PhysicsWorld world, List<long> keys)
    {
        world.FindPairsOfRefreshedProxies();
        keys.Clear();
        List<PhysicsWorld.FoundPair> found = world.FoundPairs;
        for (int i = 0; i < found.Count; i++)
        {
            keys.Add(found[i].Key);
        }
    }

    /// <summary>Takes the current shapes as where the next sweep starts, as the end of a step does.</summary>
    public static void EndMeasurement(this PhysicsWorld world)
    {
        IndexedList<Collider> colliders = world.ColliderList;
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].PreviousCenter = colliders[i].Shape.Center;
        }
    }

    /// <summary>All pairs tested one by one against the shapes the last refresh left; the baseline for the grid.</summary>
    public static void FindPairsBruteForce(this PhysicsWorld world, List<long> keys)
    {
        keys.Clear();
        IndexedList<Collider> colliders = world.ColliderList;
        float skin = world.ContactOffset;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider a = colliders[i];
            ref Proxy pa = ref world.Proxies[i];
            for (int j = i + 1; j < colliders.Count; j++)
            {
                ref Proxy pb = ref world.Proxies[j];
                if (pa.Min.X > pb.Max.X || pb.Min.X > pa.Max.X ||
                    pa.Min.Y > pb.Max.Y || pb.Min.Y > pa.Max.Y ||
                    pa.Min.Z > pb.Max.Z || pb.Min.Z > pa.Max.Z)
                {
                    continue;
                }

                Collider b = colliders[j];
                Collider c = a.Kind != BodyKind.Static ? a : b;
                Collider o = c == a ? b : a;
                if (world.TestPair(c, o, skin, out _, out _))
                {
                    keys.Add(a.Id < b.Id ? PhysicsWorld.PairKey(a, b) : PhysicsWorld.PairKey(b, a));
                }
            }
        }
    }

    /// <summary>The nearest ray hit by testing every collider; the baseline for the grid walk.</summary>
    public static bool RaycastBruteForce(this PhysicsWorld world, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!world.PrepareRay(origin, direction, maxDistance, out Vector3 dir))
        {
            return false;
        }

        IndexedList<Collider> colliders = world.ColliderList;
        int mark = world.NextMark();
        float best = maxDistance;
        int bestIndex = -1;
        Vector3 bestNormal = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            world.RayTest(i, mark, origin, dir, null, ref best, ref bestIndex, ref bestNormal);
        }

        if (bestIndex < 0)
        {
            return false;
        }

        hit = new RaycastHit(origin + dir * best, bestNormal, best, colliders[bestIndex]);
        return true;
    }
}
