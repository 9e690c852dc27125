/*
 * Turns the collider boxes of one physics step into contact begins and ends.
 * FindPairsOfRefreshedProxies bins the boxes and lets FindPairs gather candidates, which
 * NarrowPair checks with TestPair and stores in _found. DiffPairs then compares _found with
 * _pairs, the contacts carried over from earlier steps, and appends the changes to _events. It
 * must therefore run after the finding, and _proxies must be up to date and share its indices with
 * _colliders before either.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Tidemech.Platform.Physics;

// Pairs: finding the overlapping pairs in the grid, the narrow test, and the diff against the last step that makes begins and ends.
public sealed partial class PhysicsWorld
{
    /// <summary>The step's pair finding: bins every collider's box as the last refresh left it, then finds the pairs in the grid.</summary>
    internal void FindPairsOfRefreshedProxies()
    {
        _grid.Build(_proxies, _colliders.Count, staticsOnly: false, _cellSize);
        FindPairs();
    }

    /// <summary>
    /// Scans each cell's entries pairwise (a pair seen in several cells counts only in the cell
    /// holding the low corner of the boxes' overlap), then tests the oversized items against everyone.
    /// </summary>
    private void FindPairs()
    {
        _found.Clear();
        GridEntry[] entries = _grid.Entries;
        int nx = _grid.CountX;
        int nz = _grid.CountZ;
        for (int z = 0; z < nz; z++)
        {
            for (int x = 0; x < nx; x++)
            {
                int end = _grid.End(x, z);
                for (int a = _grid.Start(x, z); a < end - 1; a++)
                {
                    ref GridEntry ea = ref entries[a];
                    for (int b = a + 1; b < end; b++)
                    {
                        ref GridEntry eb = ref entries[b];
                        // Strict comparisons let boxes that merely touch through to the narrow
                        // test.
                        if ((ea.Static && eb.Static) ||
                            ea.Min.X > eb.Max.X || eb.Min.X > ea.Max.X ||
                            ea.Min.Y > eb.Max.Y || eb.Min.Y > ea.Max.Y ||
                            ea.Min.Z > eb.Max.Z || eb.Min.Z > ea.Max.Z)
                        {
                            continue;
                        }

                        // If two boxes cover cells 2 to 4 and 3 to 5 along x, they meet in cells 3
                        // and 4; the larger minimum lies in cell 3, so only that cell tests them
                        // and _found gets the pair once.
                        if (_grid.CellX(MathF.Max(ea.Min.X, eb.Min.X)) == x && _grid.CellZ(MathF.Max(ea.Min.Z, eb.Min.Z)) == z)
                        {
                            NarrowPair(ea.Item, eb.Item);
                        }
                    }
                }
            }
        }

        Proxy[] proxies = _proxies;
        int count = _colliders.Count;
        List<int> large = _grid.Large;
        for (int l = 0; l < large.Count; l++)
        {
            int i = large[l];
            ref Proxy pi = ref proxies[i];
            for (int j = 0; j < count; j++)
            {
                ref Proxy pj = ref proxies[j];
                // Two oversized items would meet twice, once from each side: with 3 and 7, the
                // pair is tested when i is 3 and skipped when i is 7. An item in the grid is
                // tested whatever its index.
                if (j == i || (pi.Static && pj.Static) || (!pj.InGrid && j < i) ||
                    pi.Min.X > pj.Max.X || pj.Min.X > pi.Max.X ||
                    pi.Min.Y > pj.Max.Y || pj.Min.Y > pi.Max.Y ||
                    pi.Min.Z > pj.Max.Z || pj.Min.Z > pi.Max.Z)
                {
                    continue;
                }

                NarrowPair(i, j);
            }
        }
    }

    private void NarrowPair(int i, int j)
    {
        Collider c = _colliders[i];
        Collider o = _colliders[j];
        // Both callers have dropped static pairs, so after this swap c is the one that can move.
        if (c.Kind == BodyKind.Static)
        {
            (c, o) = (o, c);
        }

        if (TestPair(c, o, ContactOffset, out Vector3 point, out Vector3 normal))
        {
            // Ordering by Id gives a pair the same key and orientation whichever way the scan met
            // it. With c.Id 9 and o.Id 4, o becomes A and the normal is flipped, so it still
            // points from B towards A.
            bool cFirst = c.Id < o.Id;
            Collider a = cFirst ? c : o;
            Collider b = cFirst ? o : c;
            _found.Add(new FoundPair(PairKey(a, b), a, b, point, cFirst ? normal : -normal));
        }
    }

    /// <summary>The narrow test shared by the grid and the brute-force reference; the normal points from o towards c.</summary>
    internal bool TestPair(Collider c, Collider o, float skin, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        if (c.Kind == BodyKind.Static && o.Kind == BodyKind.Static)
        {
            return false;
        }

        // Colliders moved by the same object never touch each other; the null check keeps two
        // without one from matching.
        if (c.BodyObject != null && c.BodyObject == o.BodyObject)
        {
            return false;
        }

        // Only the row of c's layer is read, so an ignored pair of layers has to be set in both
        // rows. The mask keeps the index within 0 to 31.
        if (_anyLayerIgnored && (_ignoredLayers[c.Object.Layer & 31] & (1u << (o.Object.Layer & 31))) != 0)
        {
            return false;
        }

        // The present shapes go first, so swept cores supply the point and normal only when those
        // miss.
        if (Geometry.Test(c.Shape, o.Shape, skin, out _, out normal, out point))
        {
            return true;
        }

        if (c.Swept && Geometry.Test(c.SweptCore, o.Shape, skin, out _, out normal, out point))
        {
            return true;
        }

        if (o.Swept && Geometry.Test(c.Shape, o.SweptCore, skin, out _, out normal, out point))
        {
            return true;
        }

        return c.Swept && o.Swept && Geometry.Test(c.SweptCore, o.SweptCore, skin, out _, out normal, out point);
    }

    private void DiffPairs()
    {
        for (int i = 0; i < _found.Count; i++)
        {
            FoundPair f = _found[i];
            // The ref points into the dictionary's storage, so nothing may be added to or removed
            // from _pairs while st is in use.
            ref PairState st = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, f.Key, out bool exists);
            if (!exists)
            {
                st.A = f.A;
                st.B = f.B;
                // Fixed when the contact begins, so its end is reported as the same kind even if
                // IsTrigger changes meanwhile.
                st.Trigger = f.A.IsTrigger || f.B.IsTrigger;
                st.Serial = ++_pairSerial;
                st.Reported = false;
                f.A.PairCount++;
                f.B.PairCount++;
                _events.Add(new ContactEvent(f.Key, st.Serial, true, st.Trigger, f.A, f.B, f.Point, f.Normal));
            }

            st.Stamp = _stepStamp;
            st.Point = f.Point;
            st.Normal = f.Normal;
        }

        _staleKeys.Clear();
        foreach (KeyValuePair<long, PairState> kv in _pairs)
        {
            // A pair found in this step was just stamped; one last stamped 7 when the step is 8
            // has parted. The stamp must differ from step to step, or no contact would end.
            if (kv.Value.Stamp != _stepStamp)
            {
                _staleKeys.Add(kv.Key);
            }
        }

        for (int i = 0; i < _staleKeys.Count; i++)
        {
            _pairs.Remove(_staleKeys[i], out PairState st);
            st.A.PairCount--;
            st.B.PairCount--;
            // A contact whose begin was not marked as reported ends silently. Otherwise the end
            // carries the point and normal from the last step that found the pair.
            if (st.Reported)
            {
                _events.Add(new ContactEvent(_staleKeys[i], st.Serial, false, st.Trigger, st.A, st.B, st.Point, st.Normal));
            }
        }
    }

    private struct PairState
    {
        public Collider A;
        public Collider B;
        public int Stamp;
        /// <summary>
        /// Tells successive contacts of the same two colliders apart, since they share a key:
        /// parting and touching again takes a new number.
        /// </summary>
        public int Serial;
        public bool Trigger;
        public bool Reported;
        public Vector3 Point;
        public Vector3 Normal;
    }

    internal readonly record struct FoundPair(long Key, Collider A, Collider B, Vector3 Point, Vector3 Normal);
}
