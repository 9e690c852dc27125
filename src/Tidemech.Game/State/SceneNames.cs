namespace Tidemech.Game.State;

/// <summary>The exact names of the scenes the game loads by name (spaces and case matter).</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";

    /// <summary>A second name for the main menu, reached by one of the vehicle selection's back buttons.</summary>
    public const string MainMenuSpaced = "Main Menu";

    public const string VehicleSelection = "Vehicle Selection";

    public const string LevelSelection = "LevelSelection";

    public const string Mission = "CharacterThirdPerson";

    public const string FreeRoam = "GamePlayseen";

    public const string GamePlay = "GamePlay";

    /// <summary>The timed splash at build index 0.</summary>
    public const string Splash = "Splash";

    /// <summary>The loading-bar splash at build index 1.</summary>
    public const string LoadingSplash = "LoadingSplash";

    /// <summary>The free-roam environment picker.</summary>
    public const string EnvironmentPicker = "EnvironmentSelection";
}
