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
/// </summary>
public static class GameStatics
{
    /// <summary>Puts every shared static of the game back to its launch value.</summary>
    public static void Reset()
    {
        UImanager.leveltime = 0f;
        UImanager.targetacheved = 0;
        RayCast.target = Vector3.Zero;
        vehicleSelections.instance = null;
        AdmobAds.instance = null;
        AdmobAds.initialized = false;
        admanager.instance = null;
        BrontalAdsManager.instance = null;
    }
}
