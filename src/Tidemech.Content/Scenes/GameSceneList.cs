using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Scenes;

/// <summary>The game's scene list, in build order: the two splash scenes first, then the menus, the mission and the free-roam path.</summary>
public static class GameSceneList
{
    public static SceneList Create() => new SceneList()
        .Add(SceneNames.Splash, SplashScene.Build)
        .Add(SceneNames.LoadingSplash, LoadingSplashScene.Build)
        .Add(SceneNames.MainMenu, MainMenuScene.Build)
        .Add(SceneNames.MainMenuSpaced, MainMenuScene.Build)
        .Add(SceneNames.VehicleSelection, VehicleSelectionScene.Build)
        .Add(SceneNames.LevelSelection, LevelSelectionScene.Build)
        .Add(SceneNames.Mission, MissionScene.Build)
        .Add(SceneNames.EnvironmentPicker, EnvironmentPickerScene.Build)
        .Add(SceneNames.FreeRoam, FreeRoamScene.Build)
        .Add(SceneNames.GamePlay, GamePlayScene.Build);

    /// <summary>Build index of the environment picker, for the main menu's free-roam button.</summary>
    public const int EnvironmentPickerIndex = 7;

    /// <summary>Build index of "MainMenu", for the free-roam screens' way back.</summary>
    public const int MainMenuIndex = 2;
}
