using Tidemech.Platform.Physics;

namespace Tidemech.Bench;

/// <summary>
/// Sort and sweep on x over the shapes a world's last refresh left, with the world's own pair
/// test: the standard broadphase the grid has to beat. Its buffers are kept, so repeated calls
/// allocate nothing once they have room.
/// </summary>
internal sealed class SortAndSweep
{
    private int[] _sweepOrder = Array.Empty<int>();
    private float[] _sweepKeys = Array.Empty<float>();

    public void FindPairs(PhysicsWorld world, List<long> keys)
    {
        keys.Clear();
        int n = world.ColliderList.Count;
        if (_sweepOrder.Length < n)
        {
            _sweepOrder = new int[n];
            _sweepKeys = new float[n];
        }

        for (int i = 0; i < n; i++)
        {
            _sweepOrder[i] = i;
            _sweepKeys[i] = world.Proxies[i].Min.X;
        }

        Array.Sort(_sweepKeys, _sweepOrder, 0, n);
        float skin = world.ContactOffset;
        for (int si = 0; si < n; si++)
        {
            int i = _sweepOrder[si];
            ref Proxy pa = ref world.Proxies[i];
            for (int sj = si + 1; sj < n && _sweepKeys[sj] <= pa.Max.X; sj++)
            {
                int j = _sweepOrder[sj];
                ref Proxy pb = ref world.Proxies[j];
                if (pa.Min.Y > pb.Max.Y || pb.Min.Y > pa.Max.Y || pa.Min.Z > pb.Max.Z || pb.Min.Z > pa.Max.Z)
                {
                    continue;
                }

                Collider a = world.ColliderList[i];
                Collider b = world.ColliderList[j];
                Collider c = a.Kind != BodyKind.Static ? a : b;
                Collider o = c == a ? b : a;
                if (world.TestPair(c, o, skin, out _, out _))
                {
                    keys.Add(a.Id < b.Id ? PhysicsWorld.PairKey(a, b) : PhysicsWorld.PairKey(b, a));
                }
            }
        }
    }
}
