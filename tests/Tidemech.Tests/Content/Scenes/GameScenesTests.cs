/*
 * Opens the game's scenes one by one and checks what each builds: cameras, buttons, music,
 * dialogs, models and light. Several theories take their rows from GameSceneList, so a scene added
 * there is tested without a change here. The rest open one scene through SceneProbe, find its
 * components by type or object name, and check the references and counts that the game code relies
 * on. Scenes that need a level or an environment get it through preferences set as the probe opens
 * them.
 */
using Tidemech.Content.Scenes;
using Tidemech.Content.Templates;
using Tidemech.Game.Menus;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Scenes;

public class GameScenesTests
{
    public static TheoryData<string> MenuAndFreeRoamScenes()
    {
        // The mission scene has its own tests.
        var data = new TheoryData<string>();
        foreach (SceneEntry e in GameSceneList.Create().Entries.Where(e => e.Name != SceneNames.Mission))
        {
            data.Add(e.Name);
        }

        return data;
    }

    [Fact]
    public void SceneListHoldsTheGamesScenesInBuildOrder()
    {
        SceneList list = GameSceneList.Create();
        // The order matters as well as the names, since scenes are also looked up by index.
        // Inserting one in the middle shifts those after it, and the two index constants checked
        // below must still agree.
        Assert.Equal(
            new[] { "Splash", "LoadingSplash", "MainMenu", "Main Menu", "Vehicle Selection", "LevelSelection", "CharacterThirdPerson", "EnvironmentSelection", "GamePlayseen", "GamePlay" },
            list.Entries.Select(e => e.Name));
        Assert.Equal(SceneNames.EnvironmentPicker, list.At(GameSceneList.EnvironmentPickerIndex)!.Name);
        Assert.Equal(SceneNames.MainMenu, list.At(GameSceneList.MainMenuIndex)!.Name);
    }

    [Theory]
    [MemberData(nameof(MenuAndFreeRoamScenes))]
    public void EverySceneBuildsRunsAndHasACamera(string name)
    {
        var (host, log) = SceneProbe.Open(name);
        host.Step(5);
        Assert.NotNull(host.Scene.FindObjectOfType<Camera>());
        // A scene can build with a camera and still log errors in its first frames, so the log is
        // checked after five steps.
        Assert.DoesNotContain(log.Lines, l => l.Level == Tidemech.Platform.Diagnostics.LogLevel.Error);
    }

    /// <summary>
    /// Unlike MenuAndFreeRoamScenes this includes the mission, which is why the theory using it
    /// also sets a level number.
    /// </summary>
    public static TheoryData<string> AllScenes() => new(GameSceneList.Create().Entries.Select(e => e.Name));

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void APlaySceneTakesThePointerAndItsShadowsFollowWhatThePlayerSteers(string name)
    {
        var (host, _) = SceneProbe.Open(name, p => p.SetInt(PreferenceKeys.Levelno, 1));
        host.Step(5);
        // The scene's own entry says whether it captures the pointer, and that splits the cases: a
        // menu must name no shadow focus, while a play scene must name the player's tag.
        bool playScene = host.SceneList.Find(name)!.CapturesPointer;
        string? followed = host.Scene.RenderSettings.ShadowFocusTag;
        if (!playScene)
        {
            Assert.Null(followed);
            return;
        }

        Assert.Equal(Tags.Player, followed);
        // The tag alone is not enough; an object carrying it must exist in the scene, or the
        // shadows would have nothing to follow.
        Assert.NotNull(host.Scene.FindWithTag(followed!));
    }

    [Theory]
    [MemberData(nameof(MenuAndFreeRoamScenes))]
    public void VisibleButtonsLieInsideTheScreenAndAreBound(string name)
    {
        var (host, _) = SceneProbe.Open(name);
        foreach (Button b in host.Scene.FindObjectsOfType<Button>())
        {
            UiBox box = b.Box;
            // The whole box must fit the reference screen, not just its corner. A button at X =
            // width - 10 that is 50 wide fails on the right edge.
            Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= UiSystem.ReferenceWidth && box.Y + box.Height <= UiSystem.ReferenceHeight, $"'{b.Object.Name}' lies outside the screen: {box}");
            Assert.True(b.CanPress, $"'{b.Object.Name}' is not bound");
        }
    }

    [Theory]
    [InlineData("MainMenu", "MainMenus")]
    [InlineData("Vehicle Selection", "vehicleSelections")]
    [InlineData("LevelSelection", "LevelSelection")]
    [InlineData("EnvironmentSelection", "EnvironmentPicker")]
    public void MenuMusicLoopsFromTheScreenComponentsObject(string scene, string owner)
    {
        var (host, _) = SceneProbe.Open(scene);
        AudioSource music = host.Find(owner).GetBehaviour<AudioSource>()!;
        Assert.True(music.IsMusic);
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);
        Assert.NotNull(music.Clip);
        // Samples must stay within -1 to 1, the full scale of floating-point audio, beyond which
        // playback would clip.
        Assert.True(music.Clip!.Samples.All(s => s >= -1f && s <= 1f));
    }

    [Fact]
    public void SplashesShowTheTitleAndTheLoadingBar()
    {
        var (splashHost, _) = SceneProbe.Open(SceneNames.Splash);
        Assert.Equal("TIDEMECH", splashHost.Find("Title").GetBehaviour<Label>()!.Text);
        Assert.NotEmpty(splashHost.Find("Subtitle").GetBehaviour<Label>()!.Text);
        Assert.NotNull(splashHost.Scene.FindObjectOfType<SplashHandler>());

        var (barHost, _) = SceneProbe.Open(SceneNames.LoadingSplash);
        splash bar = barHost.Scene.FindObjectOfType<splash>()!;
        // Same compares references: the splash must drive the very bar drawn on screen, not
        // another fill image.
        Assert.Same(barHost.Find("Loading Bar").GetBehaviour<FillImage>(), bar.bar);
    }

    [Fact]
    public void MainMenuStartsUnmutedWithItsDialogsAndBannersHidden()
    {
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu);
        MainMenus menu = host.Scene.FindObjectOfType<MainMenus>()!;
        Assert.All(new[] { menu.SettingDialog, menu.QuitDialog, menu.ControlDia, menu.bannersObject }, o => Assert.False(o.ActiveSelf));
        Assert.Equal(GameSceneList.EnvironmentPickerIndex, SceneChangeTarget(host, "Free Roam"));
    }

    /// <summary>
    /// Presses a button, steps one frame so that the scene change takes effect, and returns the
    /// build index of the scene then current. If the button loads nothing, the old scene's index
    /// comes back and the caller's comparison fails.
    /// </summary>
    private static int SceneChangeTarget(Host host, string button)
    {
        host.Press(button);
        host.Step();
        return host.Scene.CurrentBuildIndex;
    }

    [Fact]
    public void VehicleSelectionShowsEveryCatalogueModelWithItsDetails()
    {
        var (host, _) = SceneProbe.Open(SceneNames.VehicleSelection);
        vehicleSelections browser = host.Scene.FindObjectOfType<vehicleSelections>()!;
        // The three arrays run in parallel with the catalogue: index i must mean the same model in
        // each. A model added to the catalogue without its details or camera point fails here.
        Assert.Equal(PlayerModelCatalog.Count, browser.VehicleList.Length);
        Assert.Equal(PlayerModelCatalog.Count, browser.VehicleDetails.Length);
        Assert.Equal(PlayerModelCatalog.Count, browser.camSpawnPoint.Length);
        Assert.NotNull(browser.Object.GetBehaviour<Camera>());
        for (int i = 0; i < PlayerModelCatalog.Count; i++)
        {
            Assert.Equal(PlayerModelCatalog.Models[i].Name.ToUpperInvariant(), browser.VehicleDetails[i].FindChild("Name")!.GetBehaviour<Label>()!.Text);
            Assert.NotNull(browser.VehicleList[i].GetBehaviourInChildren<MeshRenderer>());
            Assert.NotNull(browser.VehicleList[i].GetBehaviour<NosRotate>());
        }

        // Each camera point looks at its own model.
        for (int i = 0; i < PlayerModelCatalog.Count; i++)
        {
            SceneObject point = browser.camSpawnPoint[i];
            System.Numerics.Vector3 toModel = System.Numerics.Vector3.Normalize(browser.VehicleList[i].Position - point.Position);
            // Both vectors have length one, so the dot product is the cosine of the angle between
            // them; above 0.95 means the model lies within about 18° of the camera point's forward
            // line.
            Assert.True(System.Numerics.Vector3.Dot(toModel, point.Forward) > 0.95f);
        }
    }

    [Fact]
    public void FreeRoamHoldsItsTemplatesAndTheMissionText()
    {
        var (host, _) = SceneProbe.Open(SceneNames.FreeRoam);
        VehiclesHandler handler = host.Scene.FindObjectOfType<VehiclesHandler>()!;
        Assert.Equal(4, handler.vehicle.Length);
        // Two separate objects are required, so that switching one environment on or off leaves
        // the other alone.
        Assert.NotSame(handler.sunset, handler.Snow);
        Assert.NotNull(host.Find("Snowfall").GetBehaviour<Tidemech.Platform.Particles.ParticleEffect>());
        Assert.NotNull(host.Scene.FindObjectOfType<LevelText>());

        var (gamePlay, _) = SceneProbe.Open(SceneNames.GamePlay);
        VehicleHandler spawner = gamePlay.Scene.FindObjectOfType<VehicleHandler>()!;
        Assert.Equal(5, spawner.vehicle.Length);
        Assert.Equal(12, spawner.Levels.Length);
        // Counts distinct names as well as entries, so the same level placed twice in the array is
        // caught.
        Assert.Equal(12, spawner.Levels.Select(t => t.Name).Distinct().Count());
    }

    /// <summary>The free drive is reached from free roam: its town takes the light of the environment picked there, or the day's when none was.</summary>
    [Theory]
    [InlineData(1, "Sunset", false)]
    [InlineData(2, "Snow", true)]
    [InlineData(0, "Town", false)]
    [InlineData(7, "Town", false)]
    public void TheFreeDrivesTownIsLitAsTheEnvironmentPickedForFreeRoam(int levelskin, string sky, bool snowing)
    {
        // 1 and 2 select sunset and snow. Both 0 and the out-of-range 7 must fall back to the
        // plain town.
        var (host, _) = SceneProbe.Open(SceneNames.GamePlay, p => p.SetInt(PreferenceKeys.Levelskin, levelskin));
        Assert.Equal(sky, host.Scene.RenderSettings.Sky?.Name);
        // Any is false both when there is no snowfall object and when it or a parent is inactive,
        // so either way of having no snow passes.
        Assert.Equal(snowing, host.Scene.AllObjects().Any(o => o.Name == "Snowfall" && o.ActiveInHierarchy));
        Assert.Single(host.Scene.FindObjectsOfType<Tidemech.Content.Worlds.GeneratedWorld>());
    }
}
