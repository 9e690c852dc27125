using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Scenes;

/// <summary>
/// The game's scene list, in build order: the two splash scenes first, then the menus, the mission
/// and the free-roam path. The build indices that buttons load are read off the list, so reordering
/// it cannot leave a button pointing at the wrong scene. The three play scenes take the pointer
/// for turning the view; the main menu lets the attract run play behind it.
/// </summary>
public static class GameSceneList
{
    /// <summary>
    /// Colliders a mission adds in play over what it is built with, for the host's
    /// <see cref="HostOptions.PlayRoom"/>: shots, shells and blasts in the air, wrecks, and the
    /// bodies soldiers leave behind, at the most a level has seen.
    /// </summary>
    public const int PlayRoom = 256;

    public static SceneList Create() => new SceneList()
        .Add(SceneNames.Splash, SplashScene.Build)
        .Add(SceneNames.LoadingSplash, LoadingSplashScene.Build)
        .Add(SceneNames.MainMenu, MainMenuScene.Build, attractBackdrop: true)
        .Add(SceneNames.MainMenuSpaced, MainMenuScene.Build, attractBackdrop: true)
        .Add(SceneNames.VehicleSelection, VehicleSelectionScene.Build)
        .Add(SceneNames.LevelSelection, LevelSelectionScene.Build)
        .Add(SceneNames.Mission, MissionScene.Build, capturesPointer: true)
        .Add(SceneNames.EnvironmentPicker, EnvironmentPickerScene.Build)
        .Add(SceneNames.FreeRoam, FreeRoamScene.Build, capturesPointer: true)
        .Add(SceneNames.GamePlay, GamePlayScene.Build, capturesPointer: true);

    /// <summary>Build index of the environment picker, for the main menu's free-roam button.</summary>
    public static int EnvironmentPickerIndex => Create().IndexOf(SceneNames.EnvironmentPicker);

    /// <summary>Build index of "MainMenu", for the free-roam screens' way back.</summary>
    public static int MainMenuIndex => Create().IndexOf(SceneNames.MainMenu);
}
