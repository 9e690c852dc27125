using System.Globalization;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;

namespace Tidemech.Game.State;

/// <summary>
/// Checks, once at start-up, the two stored values the mission indexes its arrays with: a level
/// number outside the game's levels or a player model the vehicle selection does not have (from an edited or
/// damaged preference file) would make the mission scene fail as it is built. Such a value is
/// replaced by the first level or model, with a warning. A negative money total or open-level
/// count cannot come from play either; it is named in a warning and kept as stored (the game never
/// resets either). Every other value is left as stored.
/// </summary>
public static class StoredProgressRepair
{
    public static void Apply(IPreferenceStore preferences, Log log, bool startsInMission, int levelCount, int modelCount)
    {
        int level = preferences.GetInt(PreferenceKeys.Levelno);
        bool levelStored = preferences.HasKey(PreferenceKeys.Levelno);
        if ((levelStored || startsInMission) && (level < 1 || level > levelCount))
        {
            if (levelStored)
            {
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"The stored level number {level} is not a level of the game; level 1 is used instead."));
            }

            preferences.SetInt(PreferenceKeys.Levelno, 1);
        }

        int vehicle = preferences.GetInt(PreferenceKeys.Vehicle);
        if (vehicle < 0 || vehicle >= modelCount)
        {
            log.Warning(string.Create(CultureInfo.InvariantCulture, $"The stored player model {vehicle} does not exist; the first model is used instead."));
            preferences.SetInt(PreferenceKeys.Vehicle, 0);
        }

        WarnIfNegative(preferences, log, PreferenceKeys.Earning, "money total");
        WarnIfNegative(preferences, log, PreferenceKeys.Unlock, "number of open levels");
    }

    private static void WarnIfNegative(IPreferenceStore preferences, Log log, string key, string what)
    {
        int value = preferences.GetInt(key);
        if (value < 0)
        {
            log.Warning(string.Create(CultureInfo.InvariantCulture, $"The stored {what} \"{key}\" is {value}, which play never stores; it is kept as stored."));
        }
    }
}
