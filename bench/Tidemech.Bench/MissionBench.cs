using Tidemech.Content.Scenes;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;

namespace Tidemech.Bench;

/// <summary>A headless host on the game's scene list set up to play a level (the densest, 15, unless told) with the first model.</summary>
internal static class MissionBench
{
    public const int DensestLevel = 15;

    public static Host CreateHost(float fixedDelta = 1f / 60f, int level = DensestLevel, MemoryPreferenceStore? preferences = null)
    {
        UImanager.leveltime = 0f;
        UImanager.targetacheved = 0;
        preferences ??= new MemoryPreferenceStore();
        preferences.SetInt(PreferenceKeys.Levelno, level);
        preferences.SetInt(PreferenceKeys.Unlock, level);
        preferences.SetInt(PreferenceKeys.Vehicle, 0);

        // As a returning player's store: the first kill's reward adds no key to the table.
        preferences.SetInt(PreferenceKeys.Earning, 0);
        return new Host(new HostOptions
        {
            Scenes = GameSceneList.Create(),
            Preferences = preferences,
            FixedDelta = fixedDelta,
            Seed = 1,
            RethrowBehaviourExceptions = true,
            PlayRoom = GameSceneList.PlayRoom,
        });
    }

    /// <summary>Dismisses the level message the way its button does, so the level runs.</summary>
    public static void StartPlaying(Host host) => host.Scene.FindObjectOfType<LevelHandler>()?.messagedialogOk();

    /// <summary>The closing dialog that shows, or null while the level is still being played.</summary>
    public static string? ClosingDialog(UImanager? referee) =>
        referee == null ? null
        : referee.levelcomplete.ActiveInHierarchy ? "level complete"
        : referee.levelfailed.ActiveInHierarchy ? "level failed"
        : referee.hitCivilian.ActiveInHierarchy ? "civilian hit"
        : null;

    /// <summary>
    /// Whether the level the host loaded <paramref name="loads"/> loads in is still being played:
    /// the same mission, not loaded again since (a retry or the next level), and no closing dialog.
    /// </summary>
    public static bool StillPlaying(Host host, int loads, UImanager? referee) =>
        host.Scene.CurrentName == SceneNames.Mission && host.Scene.LoadCount == loads && ClosingDialog(referee) == null;

    public static double Percentile(double[] sorted, double p)
    {
        int at = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(at, 0, sorted.Length - 1)];
    }
}
