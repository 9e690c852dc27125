using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// The HUD's top row at the UI scale: the armour and targets panels stand beside the compass while
/// the three fit across the screen side by side, and drop below the compass's bearing when they do
/// not (above 100 %), taking the map under the armour with them. Laid out again whenever the scale changes.
/// </summary>
public sealed class HudTopRow : Behaviour
{
    /// <summary>How far the side panels drop, at 100 %: from the screen's top margin to below the compass's bearing.</summary>
    public const float Drop = 52f;

    private float _laidOutAt = -1f;

    public UiElement? Armour { get; set; }

    public UiElement? Targets { get; set; }

    public UiElement? Map { get; set; }

    /// <summary>Whether the side panels stand below the compass now.</summary>
    public bool Dropped { get; private set; }

    /// <summary>The widest zoom at which armour, compass and targets stand side by side.</summary>
    public static float SideBySideUpTo(float armourRight, float targetsLeftOfEdge, float compassWidth) =>
        (UiSystem.ReferenceWidth - 16f) / (armourRight + targetsLeftOfEdge + compassWidth);

    protected override void OnUpdate()
    {
        float zoom = Armour?.Zoom ?? 1f;
        if (zoom != _laidOutAt)
        {
            Lay(zoom);
        }
    }

    private void Lay(float zoom)
    {
        _laidOutAt = zoom;
        if (Armour == null || Targets == null)
        {
            return;
        }

        float armourRight = Armour.Offset.X + Armour.Size.X;
        float targetsLeft = -Targets.Offset.X + Targets.Size.X;
        bool drop = zoom > SideBySideUpTo(armourRight, targetsLeft, CompassStrip.Width);
        if (drop == Dropped)
        {
            return;
        }

        float by = drop ? Drop : -Drop;
        Dropped = drop;
        foreach (UiElement? e in new[] { Armour, Targets, Map })
        {
            if (e != null)
            {
                e.Offset += new Vector2(0, by);
            }
        }
    }
}
