using System.Numerics;
using Tidemech.Game.Ads;
using Tidemech.Game.Menus;
using Tidemech.Game.Mission;

namespace Tidemech.Game.State;

/// <summary>
/// The statics the game's behaviours share for the whole run, all in one place: the mission's
/// level time, kill count and aim point, the vehicle selection's instance, and the three ad
/// components' instances and the networks' initialisation. A process that starts the game afresh
/// more than once (every test that runs the game) calls <see cref="Reset"/> before each start.
/// A process that runs a second game beside the first (the attract run behind the main menu) keeps
/// each game's statics apart: <see cref="Capture"/> before switching, <see cref="Restore"/> after.
/// </summary>
public static class GameStatics
{
    /// <summary>Every shared static of the game as it stood when captured.</summary>
    public readonly record struct Saved(
        float LevelTime,
        int TargetsAchieved,
        Vector3 AimPoint,
        vehicleSelections? VehicleSelection,
        AdmobAds? Adapter,
        bool NetworksInitialised,
        admanager? Policy,
        BrontalAdsManager? Facade);

    /// <summary>The launch values, what a game that has not started yet sees.</summary>
    public static Saved Launch => new(0f, 0, Vector3.Zero, null, null, false, null, null);

    /// <summary>Every shared static of the game as it stands now.</summary>
    public static Saved Capture() => new(
        UImanager.leveltime,
        UImanager.targetacheved,
        RayCast.target,
        vehicleSelections.instance,
        AdmobAds.instance,
        AdmobAds.initialized,
        admanager.instance,
        BrontalAdsManager.instance);

    /// <summary>Puts every shared static back as <paramref name="saved"/> holds it.</summary>
    public static void Restore(Saved saved)
    {
        UImanager.leveltime = saved.LevelTime;
        UImanager.targetacheved = saved.TargetsAchieved;
        RayCast.target = saved.AimPoint;
        vehicleSelections.instance = saved.VehicleSelection;
        AdmobAds.instance = saved.Adapter;
        AdmobAds.initialized = saved.NetworksInitialised;
        admanager.instance = saved.Policy;
        BrontalAdsManager.instance = saved.Facade;
    }

    /// <summary>Puts every shared static of the game back to its launch value.</summary>
    public static void Reset() => Restore(Launch);
}
