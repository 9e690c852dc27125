/*
 * Moves a dynamic body out of the ground plane and the static solids it overlaps. ResolveDynamic
 * refreshes each solid collider's shape, lifts it off the ground, has GatherStaticSolids fill the
 * shared _candidates list from the grid, and calls Push for each overlap. Push shifts the body and
 * takes away the velocity going into the surface. Grid items are indices into _colliders, so the
 * grid has to match that list when this runs.
 */
using System.Numerics;

namespace Tidemech.Platform.Physics;

// Dynamic bodies: pushed out of static solid colliders and the ground plane.
public sealed partial class PhysicsWorld
{
    private void ResolveDynamic(Rigidbody body)
    {
        float ground = GroundHeight;
        // One push can press the body into another surface, so up to three passes are made, ending
        // at the first that pushes nothing.
        for (int iteration = 0; iteration < 3; iteration++)
        {
            bool pushed = false;
            List<Collider> own = body.Colliders;
            for (int k = 0; k < own.Count; k++)
            {
                Collider c = own[k];
                if (c.IsTrigger)
                {
                    continue;
                }

                // Computed again for each collider, because a push moves the whole body but
                // translates only the cached shape of the collider that caused it.
                c.ComputeShape(out c.Shape);
                if (c.Shape.Min.Y < ground)
                {
                    Push(body, c, new Vector3(0f, ground - c.Shape.Min.Y, 0f), Vector3.UnitY);
                    pushed = true;
                }

                GatherStaticSolids(c.Shape.Min, c.Shape.Max, 0u);
                for (int s = 0; s < _candidates.Count; s++)
                {
                    Collider wall = _candidates[s];
                    Geometry.Test(c.Shape, wall.Shape, 0f, out float separation, out Vector3 normal, out _);
                    // Separation is negative when overlapping: -0.2 gives a push of 0.2 along the
                    // normal. Overlaps of 1e-5 or less count as resting, so they do not force
                    // another pass.
                    if (separation < -1e-5f)
                    {
                        Push(body, c, normal * -separation, normal);
                        pushed = true;
                    }
                }
            }

            if (!pushed)
            {
                break;
            }
        }
    }

    private static void Push(Rigidbody body, Collider c, Vector3 delta, Vector3 normal)
    {
        body.Object.Position += delta;
        c.Shape.Translate(delta);
        Vector3 v = body.Velocity;
        float into = Vector3.Dot(v, normal);
        if (into < 0f)
        {
            v -= normal * into;
            Vector3 tangent = v - normal * Vector3.Dot(v, normal);
            float speed = tangent.Length();
            // With v (3, -4, 0), an upward normal and friction 0.5, into is -4, v becomes (3, 0,
            // 0), drop is 2 and v ends as (1, 0, 0). When speed is no more than drop, sliding
            // stops completely, which also avoids dividing by a zero speed.
            float drop = MathF.Max(0f, body.Friction) * -into;
            v -= speed <= drop ? tangent : tangent * (drop / speed);
            body.Velocity = v;
        }
    }

    /// <summary>Static solid colliders whose boxes meet the given box, into the candidate list.</summary>
    private void GatherStaticSolids(Vector3 min, Vector3 max, uint passThroughLayers)
    {
        _candidates.Clear();
        var inflate = new Vector3(ContactOffset);
        min -= inflate;
        max += inflate;
        int mark = NextMark();
        if (_grid.Overlaps(min, max, out int x0, out int x1, out int z0, out int z1))
        {
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int end = _grid.End(x, z);
                    for (int e = _grid.Start(x, z); e < end; e++)
                    {
                        AddCandidate(_grid.ItemAt(e), mark, min, max, passThroughLayers);
                    }
                }
            }
        }

        // Large items are listed apart from the cells, so they are added here under the same mark.
        List<int> large = _grid.Large;
        for (int l = 0; l < large.Count; l++)
        {
            AddCandidate(large[l], mark, min, max, passThroughLayers);
        }
    }

    private void AddCandidate(int j, int mark, Vector3 min, Vector3 max, uint passThroughLayers)
    {
        if (_seen[j] == mark)
        {
            return;
        }

        // Marked before the filters, so a rejected collider is not examined again in the next cell
        // it spans.
        _seen[j] = mark;
        Collider o = _colliders[j];
        if (o.Kind != BodyKind.Static || o.IsTrigger || ((passThroughLayers >> (o.Object.Layer & 31)) & 1) != 0)
        {
            return;
        }

        if (o.Shape.Min.X > max.X || o.Shape.Max.X < min.X ||
            o.Shape.Min.Y > max.Y || o.Shape.Max.Y < min.Y ||
            o.Shape.Min.Z > max.Z || o.Shape.Max.Z < min.Z)
        {
            return;
        }

        _candidates.Add(o);
    }
}
