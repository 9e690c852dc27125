/*
 * Moves characters through the world, with the object's position as the bottom of the capsule.
 * MoveCharacter applies a requested displacement and ApplyCharacterGravity the fall of one step;
 * both hand the path to MoveCapsule, write back the position it returns and update the body's
 * grounded state and vertical speed. Only the gravity step clears IsGrounded, so a walk off an
 * edge shows up there.
 */
using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Physics;

// Character bodies: moved in short steps against static solids, falling while they stand on nothing.
public sealed partial class PhysicsWorld
{
    internal void MoveCharacter(CharacterBody body, Vector3 displacement)
    {
        SceneObject obj = body.Object;
        Vector3 start = obj.Position;
        // A NaN or infinite displacement would spoil the position for good, so the character stays
        // put.
        if (!IsFinite(displacement))
        {
            body.Velocity = Vector3.Zero;
            return;
        }

        Vector3 end = MoveCapsule(body, start, displacement, out bool grounded, out _);
        obj.Position = end;
        if (grounded)
        {
            body.IsGrounded = true;
            // Landing drops downward speed but keeps any upward speed.
            body.VerticalSpeed = MathF.Max(0f, body.VerticalSpeed);
        }

        float dt = _host.Time.DeltaTime;
        // Taken from the distance really covered, so a character held by a wall reports less than
        // it was asked to walk.
        Vector3 moved = end - start;
        moved.Y = 0f;
        body.Velocity = dt > 0f ? moved / dt : Vector3.Zero;
    }

    private void ApplyCharacterGravity(CharacterBody body, float dt)
    {
        // IsGrounded still holds the earlier result here; standing discards old speed, so a fall
        // begins from rest.
        float vy = body.IsGrounded ? 0f : body.VerticalSpeed;
        vy += Gravity.Y * dt;
        float dy = vy * dt;
        if (body.IsGrounded)
        {
            // Stay in touch with the floor when walking down a slope or a step.
            dy = MathF.Min(dy, -GroundProbe);
        }

        Vector3 start = body.Object.Position;
        Vector3 end = MoveCapsule(body, start, new Vector3(0f, dy, 0f), out bool grounded, out bool ceiling);
        if (grounded)
        {
            body.IsGrounded = true;
            body.VerticalSpeed = 0f;
        }
        else
        {
            body.IsGrounded = false;
            // Hitting a ceiling ends a rise at once, but does not slow a fall.
            body.VerticalSpeed = ceiling && vy > 0f ? 0f : vy;
        }

        body.Object.Position = end;
    }

    /// <summary>Moves a character's capsule in steps no longer than half its radius, pushing it out of static solids after each.</summary>
    private Vector3 MoveCapsule(CharacterBody body, Vector3 p, Vector3 displacement, out bool grounded, out bool ceiling)
    {
        EnsureGrid();
        grounded = false;
        ceiling = false;
        float r = MathF.Max(0.01f, body.Radius);
        float h = MathF.Max(body.Height, 2f * r);
        float length = displacement.Length();
        // At radius 0.5, moving 1 unit takes 4 steps of 0.25. Beyond 32 radii the cap of 64 makes
        // steps longer. Even a zero displacement gets one step, which resolves existing overlaps.
        int steps = Math.Clamp((int)MathF.Ceiling(length / (0.5f * r)), 1, 64);
        Vector3 end = p + displacement;
        var reach = new Vector3(r, 0f, r);
        GatherStaticSolids(Vector3.Min(p, end) - reach, Vector3.Max(p, end) + reach + new Vector3(0f, h, 0f), (uint)body.PassThroughLayers);
        Vector3 step = displacement / steps;
        float ground = GroundHeight;
        var bottom = new Vector3(0f, r, 0f);
        var top = new Vector3(0f, h - r, 0f);
        for (int s = 0; s < steps; s++)
        {
            p += step;
            // Leaving one solid can push the capsule into another, so the pass repeats up to four
            // times.
            for (int iteration = 0; iteration < 4; iteration++)
            {
                bool pushed = false;
                if (p.Y < ground)
                {
                    p.Y = ground;
                    grounded = true;
                }

                for (int k = 0; k < _candidates.Count; k++)
                {
                    // Rebuilt for each candidate, since an earlier push may have moved p.
                    ShapeData capsule = ShapeData.Segment(p + bottom, p + top, r);
                    Geometry.Test(capsule, _candidates[k].Shape, 0f, out float separation, out Vector3 normal, out _);
                    if (separation < -1e-5f)
                    {
                        p += normal * -separation;
                        pushed = true;
                        // Surfaces tilted less than 60 degrees from level count as floor.
                        if (normal.Y > 0.5f)
                        {
                            grounded = true;
                        }
                        else if (normal.Y < -0.5f)
                        {
                            ceiling = true;
                        }
                    }
                }

                if (!pushed)
                {
                    break;
                }
            }
        }

        // The last push may have gone below the ground plane.
        if (p.Y < ground)
        {
            p.Y = ground;
            grounded = true;
        }

        return p;
    }
}
