using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// Marks at the screen's edge for soldiers that fire while out of view, each placed on the edge in
/// the soldier's direction and following it until it fades or comes into view.
/// </summary>
public sealed class OffscreenFireMarkers
{
    public const int Slots = 4;

    /// <summary>Height above a soldier's origin its mark points at (its chest).</summary>
    public const float ShooterChest = 1.2f;

    private const float Duration = 1.1f;
    private const float Inset = 46f;

    private readonly Panel[] _marks = new Panel[Slots];
    private readonly Label[] _signs = new Label[Slots];
    private readonly SceneObject?[] _shooter = new SceneObject?[Slots];
    private readonly Vector3[] _from = new Vector3[Slots];
    private readonly float[] _left = new float[Slots];

    public OffscreenFireMarkers(SceneObject canvas)
    {
        for (int s = 0; s < Slots; s++)
        {
            SceneObject mark = UiKit.Panel(canvas, "Offscreen Fire " + s, UiAnchor.Center, Vector2.Zero, new Vector2(40, 40), UiKit.Danger, 1f);
            Panel panel = mark.GetBehaviour<Panel>()!;
            panel.OffsetIsScreenPoint = true;
            panel.Border = Rgba.White.WithAlpha(0.9f);
            _marks[s] = panel;
            _signs[s] = UiKit.Label(mark, "Sign", "!", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 28, UiKit.Text);
            mark.SetActive(false);
        }
    }

    /// <summary>Marks showing now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            foreach (Panel m in _marks)
            {
                n += m.Object.ActiveSelf ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The screen offset from the centre of a showing mark, or null.</summary>
    public Vector2? OffsetOf(int slot) => _marks[slot].Object.ActiveSelf ? _marks[slot].Offset : null;

    /// <summary>Marks a shot fired from a point; false (and no mark) when the point is in view.</summary>
    public bool Show(SceneObject? shooter, Vector3 from, SceneObject camera, float fieldOfView)
    {
        if (ViewDirection.OnScreen(camera, fieldOfView, from, out _))
        {
            return false;
        }

        int slot = 0;
        for (int s = 0; s < Slots; s++)
        {
            if (shooter != null && _shooter[s] == shooter && _left[s] > 0f)
            {
                slot = s;
                break;
            }

            if (_left[s] < _left[slot])
            {
                slot = s;
            }
        }

        _shooter[slot] = shooter;
        _from[slot] = from;
        _left[slot] = Duration;
        return true;
    }

    public void Update(float dt, SceneObject? camera, float fieldOfView)
    {
        for (int s = 0; s < Slots; s++)
        {
            _left[s] = MathF.Max(0f, _left[s] - dt);
            if (_shooter[s] is { IsDestroyed: false } shooter)
            {
                _from[s] = shooter.Position + new Vector3(0, ShooterChest, 0);
            }

            Vector2 towards = Vector2.Zero;
            bool show = _left[s] > 0f && camera != null && !ViewDirection.OnScreen(camera, fieldOfView, _from[s], out towards);
            Panel mark = _marks[s];
            if (mark.Object.ActiveSelf != show)
            {
                mark.Object.SetActive(show);
            }

            if (show)
            {
                float alpha = MathF.Min(1f, _left[s] / (Duration * 0.4f));
                mark.Offset = ViewDirection.EdgePoint(towards, Inset * mark.Zoom);
                mark.Color = UiKit.Danger.WithAlpha(0.9f * alpha);
                mark.Border = Rgba.White.WithAlpha(0.9f * alpha);
                _signs[s].Color = UiKit.Text.WithAlpha(alpha);
            }
        }
    }
}
