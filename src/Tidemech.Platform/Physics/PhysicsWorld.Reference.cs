using System.Numerics;

namespace Tidemech.Platform.Physics;

// Reference implementations for the benchmarks and tests: the step's parts on their own, and brute-force pair finding and ray casts to measure the grid against.
public sealed partial class PhysicsWorld
{
    private int[] _sweepOrder = Array.Empty<int>();
    private float[] _sweepKeys = Array.Empty<float>();

    /// <summary>Refreshes bodies, shapes and sweeps as a step would, without moving anything or finding pairs.</summary>
    internal void RefreshForMeasurement()
    {
        RefreshStatics();
        RefreshMovers(sweep: true);
    }

    /// <summary>The step's pair finding alone: bins the refreshed proxies and scans the grid.</summary>
    internal void FindPairsForMeasurement(List<long> keys)
    {
        _grid.Build(_proxies, _colliders.Count, staticsOnly: false, _cellSize);
        _gridDirty = false;
        FindPairs();
        keys.Clear();
        for (int i = 0; i < _found.Count; i++)
        {
            keys.Add(_found[i].Key);
        }
    }

    /// <summary>Takes the current shapes as where the next sweep starts, as the end of a step does.</summary>
    internal void EndMeasurement()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].PreviousCenter = _colliders[i].Shape.Center;
        }
    }

    /// <summary>All pairs tested one by one against the shapes the last refresh left; the baseline for the grid.</summary>
    internal void FindPairsBruteForce(List<long> keys)
    {
        keys.Clear();
        float skin = ContactOffset;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider a = _colliders[i];
            ref Proxy pa = ref _proxies[i];
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                ref Proxy pb = ref _proxies[j];
                if (pa.Min.X > pb.Max.X || pb.Min.X > pa.Max.X ||
                    pa.Min.Y > pb.Max.Y || pb.Min.Y > pa.Max.Y ||
                    pa.Min.Z > pb.Max.Z || pb.Min.Z > pa.Max.Z)
                {
                    continue;
                }

                Collider b = _colliders[j];
                Collider c = a.Kind != BodyKind.Static ? a : b;
                Collider o = c == a ? b : a;
                if (TestPair(c, o, skin, out _, out _))
                {
                    keys.Add(a.Id < b.Id ? PairKey(a, b) : PairKey(b, a));
                }
            }
        }
    }

    /// <summary>
    /// Sort and sweep on x over the shapes the last refresh left, with the same pair test: the
    /// standard broadphase the grid has to beat. Its buffers are kept, so repeated calls allocate
    /// nothing once they have room.
    /// </summary>
    internal void FindPairsSortAndSweep(List<long> keys)
    {
        keys.Clear();
        int n = _colliders.Count;
        if (_sweepOrder.Length < n)
        {
            _sweepOrder = new int[n];
            _sweepKeys = new float[n];
        }

        for (int i = 0; i < n; i++)
        {
            _sweepOrder[i] = i;
            _sweepKeys[i] = _proxies[i].Min.X;
        }

        Array.Sort(_sweepKeys, _sweepOrder, 0, n);
        float skin = ContactOffset;
        for (int si = 0; si < n; si++)
        {
            int i = _sweepOrder[si];
            ref Proxy pa = ref _proxies[i];
            for (int sj = si + 1; sj < n && _sweepKeys[sj] <= pa.Max.X; sj++)
            {
                int j = _sweepOrder[sj];
                ref Proxy pb = ref _proxies[j];
                if (pa.Min.Y > pb.Max.Y || pb.Min.Y > pa.Max.Y || pa.Min.Z > pb.Max.Z || pb.Min.Z > pa.Max.Z)
                {
                    continue;
                }

                Collider a = _colliders[i];
                Collider b = _colliders[j];
                Collider c = a.Kind != BodyKind.Static ? a : b;
                Collider o = c == a ? b : a;
                if (TestPair(c, o, skin, out _, out _))
                {
                    keys.Add(a.Id < b.Id ? PairKey(a, b) : PairKey(b, a));
                }
            }
        }
    }

    /// <summary>The nearest ray hit by testing every collider; the baseline for the grid walk.</summary>
    internal bool RaycastBruteForce(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, out Vector3 dir))
        {
            return false;
        }

        int mark = NextMark();
        float best = maxDistance;
        int bestIndex = -1;
        Vector3 bestNormal = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            RayTest(i, mark, origin, dir, null, ref best, ref bestIndex, ref bestNormal);
        }

        if (bestIndex < 0)
        {
            return false;
        }

        hit = new RaycastHit(origin + dir * best, bestNormal, best, _colliders[bestIndex]);
        return true;
    }
}
