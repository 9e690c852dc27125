namespace Tidemech.Platform.Ads;

/// <summary>
/// The identifiers the game hands to the two networks. The defaults are the stand-ins' own test
/// values; a build or a run overrides them through the environment (an empty variable keeps the default).
/// </summary>
public sealed record AdIdentifiers
{
    public const string ApplicationIdVariable = "TIDEMECH_AD_APP_ID";
    public const string GameIdVariable = "TIDEMECH_AD_GAME_ID";
    public const string BannerUnitVariable = "TIDEMECH_AD_BANNER_UNIT";
    public const string InterstitialUnitVariable = "TIDEMECH_AD_INTERSTITIAL_UNIT";
    public const string RewardedUnitVariable = "TIDEMECH_AD_REWARDED_UNIT";

    public static AdIdentifiers Default { get; } = new();

    /// <summary>First network's application identifier.</summary>
    public string ApplicationId { get; init; } = "test-app-id";

    /// <summary>Second network's game identifier.</summary>
    public string GameId { get; init; } = "test-game-id";

    /// <summary>Ad unit of every banner slot.</summary>
    public string BannerUnit { get; init; } = "test-banner-unit";

    public string InterstitialUnit { get; init; } = "test-interstitial-unit";

    public string RewardedUnit { get; init; } = "test-rewarded-unit";

    /// <summary>The defaults with every identifier that the environment names replaced.</summary>
    public static AdIdentifiers FromEnvironment(Func<string, string?>? lookup = null)
    {
        lookup ??= Environment.GetEnvironmentVariable;
        AdIdentifiers d = Default;
        return new AdIdentifiers
        {
            ApplicationId = Pick(lookup, ApplicationIdVariable, d.ApplicationId),
            GameId = Pick(lookup, GameIdVariable, d.GameId),
            BannerUnit = Pick(lookup, BannerUnitVariable, d.BannerUnit),
            InterstitialUnit = Pick(lookup, InterstitialUnitVariable, d.InterstitialUnit),
            RewardedUnit = Pick(lookup, RewardedUnitVariable, d.RewardedUnit),
        };
    }

    private static string Pick(Func<string, string?> lookup, string variable, string fallback)
    {
        string? value = lookup(variable);
        return string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
    }
}
