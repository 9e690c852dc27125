using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Rig;

/// <summary>
/// Opens a soft-edged screen-door hole round the robot in whatever solid object stands between the
/// camera and it (a tree at the robot's back, a wall the camera could not come in front of), so
/// the robot always shows while the object stays opaque round the hole; the hole closes again once
/// the object no longer stands in the way (see <see cref="Platform.Rendering.MeshRenderer.CutOut"/>).
/// Nothing the player aims at is cut: not the object under the crosshair, nor a soldier or a
/// vehicle. It reads the camera rig's sight line (what lies between the robot and the camera, which
/// the rig has cast anyway) and casts nothing itself; it cuts at most <see cref="Capacity"/>
/// objects at a time. The rig calls <see cref="Refresh"/> after it has placed the camera each
/// frame. Steady-state frames allocate nothing.
/// </summary>
public sealed class OccluderFade : Behaviour
{
    public const int Capacity = 16;

    private readonly SceneObject?[] _cut = new SceneObject?[Capacity];
    private readonly float[] _open = new float[Capacity];
    private readonly bool[] _inWay = new bool[Capacity];

    /// <summary>How far the hole opens in an object in the way (1: every pixel near the robot left out).</summary>
    public float OpenCutOut { get; set; } = 1f;

    /// <summary>Opening per second, in and out.</summary>
    public float Rate { get; set; } = 5f;

    /// <summary>Objects cut (or closing again) right now.</summary>
    public int CutCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Capacity; i++)
            {
                n += _cut[i] != null ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>True while the object is being cut because it stands in the way.</summary>
    public bool IsCutting(SceneObject o)
    {
        int i = IndexOf(o);
        return i >= 0 && _inWay[i];
    }

    /// <param name="sightLine">What lies on the line from the robot outwards to the camera, with distances from the robot.</param>
    /// <param name="reach">How far from the robot the camera stands on that line.</param>
    /// <param name="aimed">What the crosshair's aim ray meets, which is never cut.</param>
    public void Refresh(IReadOnlyList<RaycastHit> sightLine, float reach, SceneObject? robot, SceneObject? aimed = null)
    {
        Array.Clear(_inWay);
        for (int h = 0; h < sightLine.Count && sightLine[h].Distance < reach; h++)
        {
            Mark(sightLine[h].Collider, robot, aimed);
        }

        float step = Rate * Time.UnscaledDeltaTime;
        for (int i = 0; i < Capacity; i++)
        {
            SceneObject? o = _cut[i];
            if (o == null)
            {
                continue;
            }

            if (o.IsDestroyed)
            {
                _cut[i] = null;
                continue;
            }

            float want = _inWay[i] ? OpenCutOut : 0f;
            _open[i] = want > _open[i] ? MathF.Min(want, _open[i] + step) : MathF.Max(want, _open[i] - step);
            Subtree.SetCutOut(o, _open[i]);
            if (!_inWay[i] && _open[i] <= 0f)
            {
                _cut[i] = null;
            }
        }
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < Capacity; i++)
        {
            if (_cut[i] is { IsDestroyed: false } o)
            {
                Subtree.SetCutOut(o, 0f);
            }

            _cut[i] = null;
        }
    }

    private void Mark(Collider c, SceneObject? robot, SceneObject? aimed)
    {
        if (c.IsTrigger || c.Object.Layer == Layers.Water || Subtree.Contains(robot, c.Object) || c.Object == aimed || IsAimedAt(c.Object))
        {
            return;
        }

        int i = IndexOf(c.Object);
        if (i < 0)
        {
            i = IndexOf(null);
            if (i < 0)
            {
                return;
            }

            _cut[i] = c.Object;
            _open[i] = 0f;
        }

        _inWay[i] = true;
    }

    /// <summary>Soldiers and vehicles, targets or not, are what the player aims at or must see to spare.</summary>
    private static bool IsAimedAt(SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            if (p.GetBehaviour<EnemyRagdoll>() != null || p.GetBehaviour<carblast>() != null || p.GetBehaviour<traficvehicle>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private int IndexOf(SceneObject? o)
    {
        for (int i = 0; i < Capacity; i++)
        {
            if (_cut[i] == o)
            {
                return i;
            }
        }

        return -1;
    }
}
