namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// Keeps bright flashes to at most three a second while the player has asked for less flashing:
/// the first flash after a third of a second of game time shows at <see cref="Dimmed"/> strength
/// and every later one until that third is over at <see cref="Muted"/>, too faint to read as a
/// flash; the flashes of one instant (a shot's muzzle flash, tracer and sparks) share the first's
/// strength. Without the request every flash shows at full strength.
/// </summary>
public sealed class FlashGate
{
    /// <summary>The least game time between two flashes shown at <see cref="Dimmed"/> strength.</summary>
    public const double Gap = 1.0 / 3.0;

    public const float Dimmed = 0.45f;

    public const float Muted = 0.12f;

    private double _bright = double.NegativeInfinity;

    /// <summary>The strength to show a flash starting at <paramref name="now"/> (game seconds) with.</summary>
    public float Strength(bool reduce, double now)
    {
        if (!reduce)
        {
            return 1f;
        }

        if (now == _bright || now - _bright >= Gap)
        {
            _bright = now;
            return Dimmed;
        }

        return Muted;
    }
}
