/*
 * Builds the picker screen in one pass: a backdrop, one object carrying the `level` behaviour,
 * then a canvas whose two cards both target that behaviour. Nothing is kept here between calls; a
 * choice goes through the method name each card hands to its button.
 */
using System.Numerics;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;
using Tidemech.Content.Sounds;
using Tidemech.Content.Ui;

namespace Tidemech.Content.Scenes;

/// <summary>The free-roam environment picker: sunset or snow, each leading to "GamePlayseen" behind the loading panel.</summary>
public static class EnvironmentPickerScene
{
    private static readonly Rgba SunsetCard = new(0.93f, 0.45f, 0.2f);
    private static readonly Rgba SnowCard = new(0.33f, 0.56f, 0.84f);

    public static void Build(Scene scene)
    {
        MenuBackdrop.Build(scene);

        SceneObject picker = scene.CreateObject("EnvironmentPicker");
        // Created before the cards, since both take this one instance as their click target.
        level chooser = picker.AddBehaviour<level>();
        SceneMusic.AddTo(picker, SceneMusic.Picker);
        chooser.Loading = UiKit.LoadingPanel(scene);

        SceneObject canvas = UiKit.Canvas(scene, "Environment Canvas", 0);
        // Laid out edge to edge at 100 %, this screen has no room to grow; its smallest text is 22 px at 720 lines.
        canvas.GetBehaviour<Canvas>()!.MostZoom = 1f;
        UiKit.Title(canvas, "FREE ROAM");
        UiKit.Label(canvas, "Subtitle", "Pick your world", UiAnchor.Top, new Vector2(0, 110), new Vector2(800, 44), 32, UiKit.InkText).Shadow = false;
        // Cards are 400 wide and centred at -230 and 230, so they span -430 to -30 and 30 to 430,
        // leaving a gap of 60.
        Card(canvas, "Sunset", "SUNSET", -230, SunsetCard, chooser, nameof(level.level1), "Warm dunes and palms");
        Card(canvas, "Snow", "SNOW", 230, SnowCard, chooser, nameof(level.level2), "Frozen hills and pines");
        SceneButtons.ChangeScene(canvas, "Back", "BACK", UiAnchor.TopLeft, new Vector2(30, 30), new Vector2(150, 60), GameSceneList.MainMenuIndex, UiKit.Secondary).Shortcut = KeyNames.Back;
    }

    /// <summary>
    /// `method` must name a method of `chooser`; callers use `nameof` so a rename carries through.
    /// </summary>
    private static void Card(SceneObject canvas, string name, string caption, float x, Rgba colour, level chooser, string method, string blurb)
    {
        Button card = UiKit.Button(canvas, name, caption, UiAnchor.Center, new Vector2(x, 60), new Vector2(400, 280), chooser, method, colour, 56);
        // Parented to the card, so it moves with it; 360 wide inside 400 leaves 20 each side.
        UiKit.Label(card.Object, "Blurb", blurb, UiAnchor.Bottom, new Vector2(0, -24), new Vector2(360, 36), 24, UiKit.Text);
    }
}
