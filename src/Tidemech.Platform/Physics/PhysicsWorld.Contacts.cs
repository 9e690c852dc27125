/*
 * Hands the queued contact events to behaviours. DeliverEvents walks _events in list order; each
 * event goes through DeliverSide once for A and once for B, and DeliverTo calls the matching
 * trigger or collision hook on the target object's behaviours. The pair diff and the unregistering
 * of colliders fill the queue. Delivery reports back through a pair's Reported flag, which decides
 * whether an end is queued for it later.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Physics;

// Contact delivery: each begin and end to the behaviours of both sides, in the promised order.
public sealed partial class PhysicsWorld
{
    private void DeliverEvents()
    {
        try
        {
            // Hooks may end more contacts (by disabling colliders); those join the list and are delivered in this pass.
            for (int i = 0; i < _events.Count; i++)
            {
                ContactEvent ev = _events[i];
                if (ev.Begin)
                {
                    // A begin is dropped when its pair has left _pairs, or was made again under
                    // the same key with a new Serial. Reported is set before the hooks run, so a
                    // collider disabled inside a hook already gets its end queued.
                    ref PairState st = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, ev.Key);
                    if (Unsafe.IsNullRef(ref st) || st.Serial != ev.Serial)
                    {
                        continue;
                    }

                    st.Reported = true;
                }

                DeliverSide(ev, ev.A, ev.B, ev.Normal);
                // The stored normal points towards A, so it is negated here to point towards B,
                // the receiving side.
                DeliverSide(ev, ev.B, ev.A, -ev.Normal);
            }
        }
        finally
        {
            // Runs even when an exception escapes a hook, so the next pass does not deliver these
            // events again.
            _events.Clear();
        }
    }

    private void DeliverSide(in ContactEvent ev, Collider self, Collider other, Vector3 normal)
    {
        // The other side is represented by its body's object, or by the collider's own object when
        // there is no body or it is destroyed.
        SceneObject otherObject = other.BodyObject is { IsDestroyed: false } bo ? bo : other.Object;
        DeliverTo(self.Object, ev, self, other, otherObject, normal);
        SceneObject? bodyObject = self.BodyObject;
        if (bodyObject != null && bodyObject != self.Object)
        {
            DeliverTo(bodyObject, ev, self, other, otherObject, normal);
        }
    }

    private void DeliverTo(SceneObject target, in ContactEvent ev, Collider self, Collider other, SceneObject otherObject, Vector3 normal)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Behaviour> list = target.Behaviours;
        // The count is taken once, so behaviours added by a hook do not get this event; the check
        // against list.Count covers a list that shrinks meanwhile.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            Behaviour b = list[i];
            if (b.IsDestroyed || !b.Created)
            {
                continue;
            }

            try
            {
                if (ev.Trigger)
                {
                    if (ev.Begin)
                    {
                        b.CallTriggerBegin(other);
                    }
                    else
                    {
                        b.CallTriggerEnd(other);
                    }
                }
                else
                {
                    var contact = new Contact(otherObject, other, self, ev.Point, normal);
                    if (ev.Begin)
                    {
                        b.CallCollisionBegin(contact);
                    }
                    else
                    {
                        b.CallCollisionEnd(contact);
                    }
                }
            }
            catch (Exception ex) when (_host.ReportBehaviourException(b, ex))
            {
            }

            if (target.IsDestroyed || !target.ActiveInHierarchy)
            {
                return;
            }
        }
    }

    /// <summary>A begin or end of one pair; the normal points from B towards A.</summary>
    private readonly record struct ContactEvent(long Key, int Serial, bool Begin, bool Trigger, Collider A, Collider B, Vector3 Point, Vector3 Normal);

    /// <summary>
    /// Orders by pair key and, within one key, puts the end before the begin, since false compares
    /// below true.
    /// </summary>
    private readonly struct EventComparer : IComparer<ContactEvent>
    {
        public int Compare(ContactEvent x, ContactEvent y)
        {
            int byKey = x.Key.CompareTo(y.Key);
            return byKey != 0 ? byKey : x.Begin.CompareTo(y.Begin);
        }
    }
}
