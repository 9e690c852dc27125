using System.Globalization;
using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Diagnostics;

/// <summary>
/// A 64-bit FNV-1a hash of the game's observable state: the scene's name, every live object in
/// creation order (name, own and effective active flags, world position rounded to 1e-3, tag)
/// but those only drawn (<see cref="SceneObject.DrawnOnly"/>, which play never meets),
/// the game time, the time scale and every preference. It depends only on those values, never on
/// the process (no runtime string hashing, no addresses), so two runs that took the same path give
/// the same checksum, in one process or in two. Printed as 16 lower-case hex digits.
/// </summary>
public static class StateChecksum
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Compute(Host host) => Compute(host, sceneOnly: false, timeOrigin: 0);

    /// <summary>
    /// The same hash over what one scene's play made, so a stretch of play recorded in the middle
    /// of a long run can be compared with its replay on a fresh host: objects kept across loads
    /// (made before it, by whatever came first) are left out, and the game time counts from
    /// <paramref name="timeOrigin"/> (the game time when the scene's load was asked for), rounded
    /// to a millisecond since the two totals add their deltas onto different starts.
    /// </summary>
    public static ulong ComputeScene(Host host, double timeOrigin) => Compute(host, sceneOnly: true, timeOrigin);

    private static ulong Compute(Host host, bool sceneOnly, double timeOrigin)
    {
        ulong h = OffsetBasis;
        h = Add(h, host.Scene.CurrentName);
        foreach (SceneObject o in host.Scene.AllObjects())
        {
            if (o.DrawnOnly)
            {
                continue;
            }

            if (sceneOnly && RootOf(o).KeptAcrossLoads)
            {
                continue;
            }

            h = Add(h, o.Name);
            h = Add(h, (o.ActiveSelf ? 1UL : 0UL) | (o.ActiveInHierarchy ? 2UL : 0UL));
            Vector3 p = o.Position;
            h = Add(h, Quantise(p.X));
            h = Add(h, Quantise(p.Y));
            h = Add(h, Quantise(p.Z));
            h = Add(h, o.Tag);
        }

        h = sceneOnly
            ? Add(h, (ulong)(long)Math.Round((host.Time.Now - timeOrigin) * 1000.0, MidpointRounding.AwayFromZero))
            : Add(h, (ulong)BitConverter.DoubleToInt64Bits(host.Time.Now));
        h = Add(h, (ulong)(uint)BitConverter.SingleToInt32Bits(host.Time.TimeScale));
        foreach (KeyValuePair<string, int> pair in host.Preferences.Snapshot())
        {
            h = Add(h, pair.Key);
            h = Add(h, (ulong)(uint)pair.Value);
        }

        return h;
    }

    public static string ComputeHex(Host host) => Format(Compute(host));

    private static SceneObject RootOf(SceneObject o)
    {
        while (o.Parent != null)
        {
            o = o.Parent;
        }

        return o;
    }

    public static string Format(ulong checksum) => checksum.ToString("x16", CultureInfo.InvariantCulture);

    // Rounds to a thousandth so that values a float step apart on the same path still agree; a
    // non-finite coordinate gets a marker of its own.
    private static ulong Quantise(float value)
    {
        if (!float.IsFinite(value))
        {
            return float.IsNaN(value) ? 0x7FF8_0000_0000_0001UL : value > 0 ? 0x7FF0_0000_0000_0001UL : 0xFFF0_0000_0000_0001UL;
        }

        const double Limit = 4e18;
        return (ulong)(long)Math.Clamp(Math.Round(value * 1000.0, MidpointRounding.AwayFromZero), -Limit, Limit);
    }

    private static ulong Add(ulong h, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ (value & 0xFF)) * Prime;
            value >>= 8;
        }

        return h;
    }

    // Length first, so that ("ab", "c") and ("a", "bc") differ.
    private static ulong Add(ulong h, string text)
    {
        h = Add(h, (ulong)text.Length);
        foreach (char c in text)
        {
            h = (h ^ (c & 0xFFu)) * Prime;
            h = (h ^ ((uint)c >> 8)) * Prime;
        }

        return h;
    }
}
