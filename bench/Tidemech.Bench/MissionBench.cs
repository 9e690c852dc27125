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

    public static double Percentile(double[] sorted, double p)
    {
        int at = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(at, 0, sorted.Length - 1)];
    }
}
