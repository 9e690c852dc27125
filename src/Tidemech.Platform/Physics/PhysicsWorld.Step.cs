using System.Numerics;
using System.Runtime.InteropServices;

namespace Tidemech.Platform.Physics;

// The step, and the refresh of bodies, shapes and the broadphase grid it starts with.
public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        _stepStamp++;
        IntegrateBodies(dt);
        RefreshStatics();
        _staticsFresh = true;
        _grid.Build(_proxies, _colliders.Count, staticsOnly: true, _cellSize);
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
            if (!body.IsKinematic && body.Colliders.Count > 0)
            {
                ResolveDynamic(body);
            }
        }

        for (int i = 0; i < _characters.Count; i++)
        {
            ApplyCharacterGravity(_characters[i], dt);
        }

        RefreshMovers(sweep: true);
        _staticsFresh = false;
        FindPairsOfRefreshedProxies();
        int firstNew = _events.Count;
        DiffPairs();
        if (_events.Count - firstNew > 1)
        {
            SpanSort.Sort(CollectionsMarshal.AsSpan(_events)[firstNew..], default(EventComparer));
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            c.PreviousCenter = c.Shape.Center;
        }

        if (_reservedForLoad != _host.Scene.LoadCount)
        {
            ReserveForPlay();
        }

        DeliverEvents();
    }

    /// <summary>
    /// At the first step of a scene, once it has set itself up: room for <see cref="_playRoom"/>
    /// more colliders than it holds now (what play brings and takes away), in the lists, the
    /// grid and the pair table, so reaching a new most in play allocates nothing.
    /// </summary>
    private void ReserveForPlay()
    {
        _reservedForLoad = _host.Scene.LoadCount;
        int colliders = _colliders.Count + _playRoom;
        _colliders.EnsureCapacity(colliders);
        if (_proxies.Length < colliders)
        {
            Array.Resize(ref _proxies, colliders);
            Array.Resize(ref _seen, colliders);
        }

        _grid.Reserve(colliders, _grid.EntryCount + 4 * _playRoom);
        _pairs.EnsureCapacity(_pairs.Count + _playRoom);
        _candidates.EnsureCapacity(_playRoom);
    }

    private void IntegrateBodies(float dt)
    {
        Vector3 g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
            body.Colliders.Clear();
            if (body.IsKinematic)
            {
                continue;
            }

            Vector3 v = body.Velocity;
            if (body.UseGravity)
            {
                v += g * dt;
            }

            if (body.Drag > 0f)
            {
                v *= MathF.Max(0f, 1f - body.Drag * dt);
            }

            body.Velocity = v;
            if (v != Vector3.Zero)
            {
                body.Object.Position += v * dt;
            }
        }
    }

    /// <summary>
    /// Finds what moves a collider. The answer is kept until a body is enabled or disabled on its
    /// object or above it, or its object or one above it changes parent (see <see cref="ForgetKinds"/>),
    /// since walking behaviours every step costs more than the rest of it.
    /// </summary>
    private void RefreshKind(Collider c)
    {
        if (c.KindKnown && c.CachedParent == c.Object.Parent)
        {
            if (c.Body != null)
            {
                c.Kind = c.Body.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
            }

            return;
        }

        c.ResolveBody(out c.Body, out c.Character, out c.Kind);
        c.BodyObject = c.Body != null ? c.Body.Object : c.Character?.Object;
        c.KindKnown = true;
        c.CachedParent = c.Object.Parent;
    }

    /// <summary>Refreshes every collider's body and the static shapes, and lists dynamic colliders with their bodies.</summary>
    internal void RefreshStatics()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            RefreshKind(c);
            if (c.Kind == BodyKind.Static)
            {
                c.ComputeShape(out c.Shape);
                c.Swept = false;
                SetProxy(i, c, c.Shape.Min, c.Shape.Max);
            }
            else
            {
                _proxies[i].Static = false;
                if (c.Kind == BodyKind.Dynamic && c.Body!.World == this)
                {
                    c.Body.Colliders.Add(c);
                }
            }
        }
    }

    /// <summary>Computes the shapes of every non-static collider, with the sweep since the last step.</summary>
    internal void RefreshMovers(bool sweep)
    {
        float maxSweep = MaxSweepDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c.Kind == BodyKind.Static)
            {
                continue;
            }

            c.ComputeShape(out c.Shape);
            Vector3 min = c.Shape.Min;
            Vector3 max = c.Shape.Max;
            c.Swept = false;
            if (sweep && c.Kind != BodyKind.Character)
            {
                float moved = Vector3.Distance(c.Shape.Center, c.PreviousCenter);
                if (moved > 0.25f * c.Shape.Inner && moved <= maxSweep)
                {
                    c.Swept = true;
                    c.SweptCore = ShapeData.Segment(c.PreviousCenter, c.Shape.Center, c.Shape.Inner);
                    min = Vector3.Min(min, c.SweptCore.Min);
                    max = Vector3.Max(max, c.SweptCore.Max);
                }
            }

            SetProxy(i, c, min, max);
        }
    }

    private void SetProxy(int i, Collider c, Vector3 min, Vector3 max)
    {
        // Half the offset on each box: two boxes then meet exactly when their shapes' boxes are within the offset.
        var half = new Vector3(ContactOffset * 0.5f);
        ref Proxy p = ref _proxies[i];
        p.Min = min - half;
        p.Max = max + half;
        p.Id = c.Id;
        p.Static = c.Kind == BodyKind.Static;
    }

    private void EnsureGrid()
    {
        if (!_gridDirty)
        {
            return;
        }

        // Within a step, the statics stand where its start found them: only bodies and characters have moved since.
        if (!_staticsFresh)
        {
            RefreshStatics();
        }

        RefreshMovers(sweep: false);
        _grid.Build(_proxies, _colliders.Count, staticsOnly: false, _cellSize);
        _gridDirty = false;
    }
}
