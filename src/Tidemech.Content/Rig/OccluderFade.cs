using Tidemech.Content.Templates.Behaviours;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Rig;

/// <summary>
/// Fades out whatever solid object stands between the camera and the robot (a tree at the robot's
/// back, a wall the camera could not be pulled in front of), so the robot always shows; each faded
/// object comes back once it no longer stands in the way. It reads the camera rig's sight line
/// (what lies between the robot and the camera, which the rig has cast anyway) and casts nothing
/// itself; it fades at most <see cref="Capacity"/> objects at a time. The rig calls
/// <see cref="Refresh"/> after it has placed the camera each frame. Steady-state frames allocate
/// nothing.
/// </summary>
public sealed class OccluderFade : Behaviour
{
    public const int Capacity = 16;

    private readonly SceneObject?[] _faded = new SceneObject?[Capacity];
    private readonly float[] _alpha = new float[Capacity];
    private readonly bool[] _inWay = new bool[Capacity];

    /// <summary>How much of a faded object still shows.</summary>
    public float FadedAlpha { get; set; } = 0.28f;

    /// <summary>Alpha change per second, in and out.</summary>
    public float Rate { get; set; } = 5f;

    /// <summary>Objects faded (or coming back) right now.</summary>
    public int FadedCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Capacity; i++)
            {
                n += _faded[i] != null ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>True while the object is being faded because it stands in the way.</summary>
    public bool IsFading(SceneObject o)
    {
        int i = IndexOf(o);
        return i >= 0 && _inWay[i];
    }

    /// <param name="sightLine">What lies on the line from the robot outwards to the camera, with distances from the robot.</param>
    /// <param name="reach">How far from the robot the camera stands on that line.</param>
    public void Refresh(IReadOnlyList<RaycastHit> sightLine, float reach, SceneObject? robot)
    {
        Array.Clear(_inWay);
        for (int h = 0; h < sightLine.Count && sightLine[h].Distance < reach; h++)
        {
            Mark(sightLine[h].Collider, robot);
        }

        float step = Rate * Time.UnscaledDeltaTime;
        for (int i = 0; i < Capacity; i++)
        {
            SceneObject? o = _faded[i];
            if (o == null)
            {
                continue;
            }

            if (o.IsDestroyed)
            {
                _faded[i] = null;
                continue;
            }

            float want = _inWay[i] ? FadedAlpha : 1f;
            _alpha[i] = want < _alpha[i] ? MathF.Max(want, _alpha[i] - step) : MathF.Min(want, _alpha[i] + step);
            Subtree.SetFade(o, _alpha[i]);
            if (!_inWay[i] && _alpha[i] >= 1f)
            {
                _faded[i] = null;
            }
        }
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < Capacity; i++)
        {
            if (_faded[i] is { IsDestroyed: false } o)
            {
                Subtree.SetFade(o, 1f);
            }

            _faded[i] = null;
        }
    }

    private void Mark(Collider c, SceneObject? robot)
    {
        if (c.IsTrigger || c.Object.Layer == Layers.Water || Subtree.Contains(robot, c.Object))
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

            _faded[i] = c.Object;
            _alpha[i] = 1f;
        }

        _inWay[i] = true;
    }

    private int IndexOf(SceneObject? o)
    {
        for (int i = 0; i < Capacity; i++)
        {
            if (_faded[i] == o)
            {
                return i;
            }
        }

        return -1;
    }
}
