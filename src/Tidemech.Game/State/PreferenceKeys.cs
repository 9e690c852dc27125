namespace Tidemech.Game.State;

/// <summary>Every key of the preference store the game uses; all hold 32-bit integers.</summary>
public static class PreferenceKeys
{
    /// <summary>Level being played or about to load, 1 to 15.</summary>
    public const string Levelno = "Levelno";

    /// <summary>Highest level that may be started (level 1 always may), up to 16.</summary>
    public const string Unlock = "unlock";

    /// <summary>The money total; 1000 on first run.</summary>
    public const string Earning = "earning";

    /// <summary>Index of the chosen player model.</summary>
    public const string Vehicle = "vehicle";

    /// <summary>1: music off.</summary>
    public const string Music = "music";

    /// <summary>State of the main menu's sound toggle (1: off); no audio depends on it.</summary>
    public const string Sound = "sound";

    /// <summary>Control scheme: 0 steering, 1 on-screen buttons, 2 tilt.</summary>
    public const string VehicleController = "vehicleController";

    /// <summary>Free-roam environment: 1 sunset, 2 snow.</summary>
    public const string Levelskin = "levelskin";

    /// <summary>1 once the level-1 tutorial overlays have been shown.</summary>
    public const string Onetimetutorial = "onetimetutorial";

    /// <summary>Reward kind of the latest rewarded-video request.</summary>
    public const string RewardKey = "RewardKey";

    /// <summary>Ad consent: 1 accept, 2 deny; missing: not answered.</summary>
    public const string UserConsent = "UserConsent";

    /// <summary>Consent under the US privacy law: 1 accept, 2 deny; missing: not answered.</summary>
    public const string CcpaConsent = "CcpaConsent";

    public static readonly IReadOnlyList<string> All = new[]
    {
        Levelno, Unlock, Earning, Vehicle, Music, Sound, VehicleController, Levelskin, Onetimetutorial, RewardKey, UserConsent, CcpaConsent,
    };
}
