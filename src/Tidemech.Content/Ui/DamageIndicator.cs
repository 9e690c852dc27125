using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// Red arcs on a ring around the crosshair, each pointing to a soldier whose shot hit the robot
/// (the top of the ring is straight ahead of the view, the bottom behind). An arc follows its
/// soldier while it fades; a new hit from the same soldier renews its arc.
/// </summary>
public sealed class DamageIndicator
{
    public const int Slots = 3;

    private const int Dots = 5;
    private const float Radius = 165f;
    private const float DotSpacing = 8f;
    private const float Duration = 1.6f;

    private readonly Panel[,] _dots = new Panel[Slots, Dots];
    private readonly SceneObject?[] _shooter = new SceneObject?[Slots];
    private readonly Vector3[] _from = new Vector3[Slots];
    private readonly float[] _left = new float[Slots];
    private readonly float[] _heading = new float[Slots];
    private int _latest = -1;

    public DamageIndicator(SceneObject canvas)
    {
        for (int s = 0; s < Slots; s++)
        {
            for (int d = 0; d < Dots; d++)
            {
                float size = d == Dots / 2 ? 26f : 18f;
                SceneObject dot = UiKit.Panel(canvas, "Damage Arc " + s + "." + d, UiAnchor.Center, Vector2.Zero, new Vector2(size, size), UiKit.Danger, 1f);
                _dots[s, d] = dot.GetBehaviour<Panel>()!;
                dot.SetActive(false);
            }
        }
    }

    /// <summary>True while any arc shows.</summary>
    public bool Showing => Array.Exists(_left, l => l > 0f);

    /// <summary>The heading of the newest arc (degrees clockwise from ahead), or null when none shows.</summary>
    public float? LatestHeading => _latest >= 0 && _left[_latest] > 0f ? _heading[_latest] : null;

    public void Show(SceneObject? shooter, Vector3 from)
    {
        int slot = -1;
        for (int s = 0; s < Slots; s++)
        {
            if (_left[s] > 0f && shooter != null && _shooter[s] == shooter)
            {
                slot = s;
            }
        }

        if (slot < 0)
        {
            slot = 0;
            for (int s = 1; s < Slots; s++)
            {
                if (_left[s] < _left[slot])
                {
                    slot = s;
                }
            }
        }

        _shooter[slot] = shooter;
        _from[slot] = from;
        _left[slot] = Duration;
        _latest = slot;
    }

    public void Update(float dt, SceneObject? camera, Vector3 robot)
    {
        for (int s = 0; s < Slots; s++)
        {
            if (_left[s] > 0f)
            {
                _left[s] = MathF.Max(0f, _left[s] - dt);
            }

            bool show = _left[s] > 0f && camera != null;
            if (show)
            {
                SceneObject? shooter = _shooter[s];
                if (shooter is { IsDestroyed: false })
                {
                    _from[s] = shooter.Position;
                }

                _heading[s] = ViewDirection.Heading(camera!, robot, _from[s]);
            }

            float alpha = 0.9f * MathF.Min(1f, _left[s] / (Duration * 0.5f));
            for (int d = 0; d < Dots; d++)
            {
                Panel dot = _dots[s, d];
                if (dot.Object.ActiveSelf != show)
                {
                    dot.Object.SetActive(show);
                }

                if (show)
                {
                    float a = (_heading[s] + (d - Dots / 2) * DotSpacing) * MathF.PI / 180f;
                    dot.Offset = new Vector2(MathF.Sin(a) * Radius, -MathF.Cos(a) * Radius);
                    dot.Color = UiKit.Danger.WithAlpha(alpha * (d == Dots / 2 ? 1f : 0.7f));
                }
            }
        }
    }
}
