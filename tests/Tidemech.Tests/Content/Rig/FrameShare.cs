using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Content.Rig;

/// <summary>
/// How much of the camera's frame an object's drawn parts cover, measured headless: rays through a
/// grid of points over a 16:9 frame, each tested against the box every drawn part fills (a part's
/// shape fills its box, so the share is at least what is drawn) in front of the near plane, whether
/// or not something stands between. Also whether the ray through the frame's centre, the crosshair, meets the object.
/// </summary>
internal static class FrameShare
{
    private const int Columns = 32;
    private const int Rows = 18;
    private const float Aspect = 16f / 9f;

    public static (float Share, bool OnCrosshair) Of(SceneObject subject, SceneObject eye, Camera lens)
    {
        var boxes = new List<(Vector3 Centre, Quaternion Back, Vector3 Half)>();
        foreach (SceneObject o in subject.SelfAndDescendants())
        {
            if (o.ActiveInHierarchy && o.GetBehaviour<MeshRenderer>() is { Enabled: true } r)
            {
                boxes.Add((o.TransformPoint(r.Offset), Quaternion.Inverse(o.Rotation), Vector3.Abs(r.Size * o.WorldScale) / 2f));
            }
        }

        Vector3 low = new(float.MaxValue), high = new(float.MinValue);
        foreach (var (centre, _, half) in boxes)
        {
            float reach = half.Length();
            low = Vector3.Min(low, centre - new Vector3(reach));
            high = Vector3.Max(high, centre + new Vector3(reach));
        }

        Vector3 middle = (low + high) / 2f;
        float radius = (high - low).Length() / 2f;
        float tan = MathF.Tan(lens.FieldOfView * MathF.PI / 360f);
        Vector3 forward = eye.Forward, right = eye.Right, up = eye.Up;
        int covered = 0;
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                float x = ((column + 0.5f) / Columns * 2f - 1f) * tan * Aspect;
                float y = (1f - (row + 0.5f) / Rows * 2f) * tan;
                covered += Hits(boxes, eye.Position, forward + right * x + up * y, lens.NearPlane, middle, radius) ? 1 : 0;
            }
        }

        return (covered / (float)(Columns * Rows), Hits(boxes, eye.Position, forward, lens.NearPlane, middle, radius));
    }

    private static bool Hits(List<(Vector3 Centre, Quaternion Back, Vector3 Half)> boxes, Vector3 from, Vector3 direction, float near, Vector3 middle, float radius)
    {
        // Most rays pass the whole object by: one look at a sphere round all of it sends them on.
        Vector3 unit = Vector3.Normalize(direction);
        Vector3 toMiddle = middle - from;
        float along = Vector3.Dot(toMiddle, unit);
        if (toMiddle.LengthSquared() - along * along > radius * radius)
        {
            return false;
        }

        foreach (var (centre, turn, half) in boxes)
        {
            Vector3 o = Vector3.Transform(from - centre, turn);
            Vector3 d = Vector3.Transform(direction, turn);
            float enter = near, leave = float.MaxValue;
            bool miss = false;
            for (int axis = 0; axis < 3 && !miss; axis++)
            {
                float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
                float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
                float ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
                if (MathF.Abs(da) < 1e-9f)
                {
                    miss = MathF.Abs(oa) > ha;
                    continue;
                }

                float t0 = (-ha - oa) / da, t1 = (ha - oa) / da;
                enter = MathF.Max(enter, MathF.Min(t0, t1));
                leave = MathF.Min(leave, MathF.Max(t0, t1));
                miss = enter > leave;
            }

            if (!miss)
            {
                return true;
            }
        }

        return false;
    }
}
