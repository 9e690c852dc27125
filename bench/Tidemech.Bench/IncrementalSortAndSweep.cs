using Tidemech.Platform.Physics;

namespace Tidemech.Bench;

/// <summary>
/// Sort and sweep on x as an expert keeps it between steps, the broadphase's baseline: the order
/// of the boxes by their low x is kept from the last call and brought up to date by insertion
/// (boxes move little between steps, so it costs about one pass), then the boxes' bounds are laid
/// out in that order, each axis in an array of its own, so the sweep reads memory in a line; the
/// pairs it keeps go through the world's own pair test. A change in the number of boxes starts the
/// order again from a full sort. Its buffers are kept, so repeated calls allocate nothing.
/// </summary>
internal sealed class IncrementalSortAndSweep
{
    private int[] _order = [];
    private float[] _minX = [];
    private float[] _maxX = [];
    private float[] _minY = [];
    private float[] _maxY = [];
    private float[] _minZ = [];
    private float[] _maxZ = [];
    private int _count = -1;

    public void FindPairs(PhysicsWorld world, List<long> keys)
    {
        keys.Clear();
        Proxy[] proxies = world.Proxies;
        int n = world.ColliderList.Count;
        if (n != _count)
        {
            Restart(proxies, n);
        }
        else
        {
            for (int k = 0; k < n; k++)
            {
                _minX[k] = proxies[_order[k]].Min.X;
            }

            InsertionSort(n);
        }

        for (int k = 0; k < n; k++)
        {
            ref Proxy p = ref proxies[_order[k]];
            _maxX[k] = p.Max.X;
            _minY[k] = p.Min.Y;
            _maxY[k] = p.Max.Y;
            _minZ[k] = p.Min.Z;
            _maxZ[k] = p.Max.Z;
        }

        float skin = world.ContactOffset;
        for (int a = 0; a < n; a++)
        {
            float maxX = _maxX[a];
            float minY = _minY[a], maxY = _maxY[a], minZ = _minZ[a], maxZ = _maxZ[a];
            for (int b = a + 1; b < n && _minX[b] <= maxX; b++)
            {
                if (minY > _maxY[b] || _minY[b] > maxY || minZ > _maxZ[b] || _minZ[b] > maxZ)
                {
                    continue;
                }

                Collider ca = world.ColliderList[_order[a]];
                Collider cb = world.ColliderList[_order[b]];
                Collider c = ca.Kind != BodyKind.Static ? ca : cb;
                Collider o = c == ca ? cb : ca;
                if (world.TestPair(c, o, skin, out _, out _))
                {
                    keys.Add(ca.Id < cb.Id ? PhysicsWorld.PairKey(ca, cb) : PhysicsWorld.PairKey(cb, ca));
                }
            }
        }
    }

    private void Restart(Proxy[] proxies, int n)
    {
        _count = n;
        if (_order.Length < n)
        {
            _order = new int[n];
            _minX = new float[n];
            _maxX = new float[n];
            _minY = new float[n];
            _maxY = new float[n];
            _minZ = new float[n];
            _maxZ = new float[n];
        }

        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
            _minX[i] = proxies[i].Min.X;
        }

        Array.Sort(_minX, _order, 0, n);
    }

    // Nearly sorted already: each box moves back past the few that overtook it.
    private void InsertionSort(int n)
    {
        for (int k = 1; k < n; k++)
        {
            float key = _minX[k];
            if (key >= _minX[k - 1])
            {
                continue;
            }

            int item = _order[k];
            int j = k - 1;
            while (j >= 0 && _minX[j] > key)
            {
                _minX[j + 1] = _minX[j];
                _order[j + 1] = _order[j];
                j--;
            }

            _minX[j + 1] = key;
            _order[j + 1] = item;
        }
    }
}
