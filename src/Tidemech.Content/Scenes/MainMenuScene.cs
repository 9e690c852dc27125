using System.Numerics;
using Tidemech.Game.Ads;
using Tidemech.Game.Menus;
using Tidemech.Game.State;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;
using Tidemech.Content.Sounds;
using Tidemech.Content.Ui;

namespace Tidemech.Content.Scenes;

/// <summary>
/// "MainMenu" (and "Main Menu", the same screen under its second name): play, free roam, the
/// settings, control and quit dialogs, the outgoing links, the menu music and the banners object.
/// </summary>
public static class MainMenuScene
{
    private static readonly Vector2 ToggleSize = new(200, 64);

    // The menu's box at 100 %: from the top of the screen to the foot of the bottom row, between
    // the corners' 30-pixel margins; below it the banners' room.
    private const float ColumnWidth = 1220f;
    private const float ColumnHeight = 644f;
    private const float BannerRoom = 60f;

    public static void Build(Scene scene)
    {
        MenuBackdrop.Build(scene);

        SceneObject menuObject = scene.CreateObject("MainMenus");
        MainMenus menu = menuObject.AddBehaviour<MainMenus>();
        SceneMusic.AddTo(menuObject, SceneMusic.Menu);

        SceneObject canvas = UiKit.Canvas(scene, "MainMenu Canvas", 0);
        // The menu is one box laid out as at 100 %, which grows with the UI scale as far as the
        // screen above the bottom banners holds it.
        SceneObject column = UiKit.FitBox(canvas, "Menu Column", UiAnchor.Top, new Vector2(ColumnWidth, ColumnHeight), new UiInsets(0, 0, 0, BannerRoom));
        UiKit.Label(column, "Title", "TIDEMECH", UiAnchor.Top, new Vector2(0, 60), new Vector2(900, 130), 110, UiKit.Accent);
        UiKit.Label(column, "Tagline", "Steel on land. Fins in the sea.", UiAnchor.Top, new Vector2(0, 185), new Vector2(900, 40), 30, UiKit.InkText).Shadow = false;
        UiKit.Button(column, "Play", "PLAY", UiAnchor.Top, new Vector2(0, 330), new Vector2(380, 100), menu, nameof(MainMenus.Play), fontSize: 52);
        FreeRoamButton(column);
        // The back key on the menu itself asks whether to quit; it never quits by itself.
        UiKit.Button(column, "Quit", "QUIT", UiAnchor.TopRight, new Vector2(0, 30), new Vector2(150, 60), menu, nameof(MainMenus.Quit), UiKit.Danger, 26).Shortcut = KeyNames.Back;

        // MoreGames and FBPage do nothing, so no button offers them; each link shows only with its address.
        (string Name, string Caption, string Method, Func<MenuAddresses, string>? Address)[] row =
        {
            ("Settings", "SETTINGS", nameof(MainMenus.Setting), null),
            ("Controls", "CONTROLS", nameof(MainMenus.controllbtn), null),
            ("Rate Us", "RATE US", nameof(MainMenus.rateUs), a => a.StorePage),
            ("Link", "WEBSITE", nameof(MainMenus.link), a => a.Link),
            ("Feedback", "FEEDBACK", nameof(MainMenus.EmailUs), a => a.FeedbackAddress),
        };
        menu.Addresses = MenuAddressSettings.FromBuild();
        OutgoingLinks links = canvas.AddBehaviour<OutgoingLinks>();
        links.Menu = menu;
        links.Y = 0;
        // The row stands clear of the two bottom banners, at the column's foot.
        links.Row = row.Select(r => (UiKit.Button(column, r.Name, r.Caption, UiAnchor.Bottom, new Vector2(0, links.Y), new Vector2(links.Width, 64), menu, r.Method, UiKit.Secondary, 22), r.Address)).ToArray();
        links.Apply();

        BuildSettings(canvas, menu);
        BuildControls(canvas, menu);
        BuildQuit(canvas, menu);
        BuildAddressNotice(canvas);

        // The banners object is inactive until the menu shows it one second after it starts.
        SceneObject banners = scene.CreateObject("Banners");
        banners.SetActive(false);
        NewBannerHandler switchboard = banners.AddBehaviour<NewBannerHandler>();
        switchboard.bannerBottomLeft = true;
        switchboard.bannerBottomRight = true;
        menu.bannersObject = banners;
    }

    private static void FreeRoamButton(SceneObject column)
    {
        SceneButtons.ChangeScene(column, "Free Roam", "FREE ROAM", UiAnchor.Top, new Vector2(0, 465), new Vector2(300, 70),
            GameSceneList.EnvironmentPickerIndex, UiKit.Positive, 32);
    }

    private static void BuildSettings(SceneObject canvas, MainMenus menu)
    {
        (SceneObject root, SceneObject box) = UiKit.Dialog(canvas, "SettingDialog", "SETTINGS", new Vector2(680, 420));
        UiKit.Label(box, "Sound Label", "SOUND", UiAnchor.Left, new Vector2(70, -50), new Vector2(240, 64), 34, align: TextAlign.Left);
        // Each pair starts with its ON face shown and its OFF face hidden, whatever the player has
        // stored. MainMenus gets both faces of both pairs, since swapping them later means hiding
        // one and showing the other.
        menu.soundonbtn = Toggle(box, "soundonbtn", "ON", -50, menu, nameof(MainMenus.SoundOn), true);
        menu.soundoffbtn = Toggle(box, "soundoffbtn", "OFF", -50, menu, nameof(MainMenus.SoundOff), false);
        UiKit.Label(box, "Music Label", "MUSIC", UiAnchor.Left, new Vector2(70, 40), new Vector2(240, 64), 34, align: TextAlign.Left);
        menu.musiconbtn = Toggle(box, "musiconbtn", "ON", 40, menu, nameof(MainMenus.MusicOn), true);
        menu.musicoffbtn = Toggle(box, "musicoffbtn", "OFF", 40, menu, nameof(MainMenus.MusicOff), false);
        // The front end's own options (window, volumes, mouse) live in its panel; a front end without one gets no button.
        Host host = canvas.Scene.Host;
        // Checked once while building, and it decides the layout. With a panel, BACK moves from 0
        // to 170 to make room: MORE OPTIONS then covers -280 to 20 and BACK 60 to 280, which keeps
        // the two centred as a group.
        bool panel = host.GetService<IOptionsPanel>() != null;
        UiKit.Button(box, "Setting Back", "BACK", UiAnchor.Bottom, new Vector2(panel ? 170 : 0, -28), new Vector2(220, 64), menu, nameof(MainMenus.SettingBack)).Shortcut = KeyNames.Back;
        if (panel)
        {
            // The service is looked up again on each click instead of being captured, and the
            // null-conditional call makes the click do nothing if it has gone by then.
            UiKit.Button(box, "More Options", "MORE OPTIONS", UiAnchor.Bottom, new Vector2(-130, -28), new Vector2(300, 64),
                () => host.GetService<IOptionsPanel>()?.Open(), UiKit.Secondary, 28);
        }

        // Hidden once it is filled. Its BACK button and the menu's own QUIT both carry the Back
        // shortcut, so a dialog left active here would present both from the start.
        root.SetActive(false);
        menu.SettingDialog = root;
    }

    // One face of a toggle pair; both faces sit on the same spot and only one is shown at a time.
    private static SceneObject Toggle(SceneObject box, string name, string caption, float y, MainMenus menu, string method, bool shown)
    {
        // The caption decides only the colour; which face is visible at first comes from the
        // separate shown argument. A caption other than exactly "ON" gets the danger colour.
        bool on = caption == "ON";
        Button b = UiKit.Button(box, name, caption, UiAnchor.Right, new Vector2(-70, y), ToggleSize, menu, method, on ? UiKit.Positive : UiKit.Danger);
        b.Object.SetActive(shown);
        return b.Object;
    }

    // The controls table, and beside it the three stored touch schemes: a choice is stored by the
    // menu's own handler and the dialog stays open on it (the handler closes it, so it is shown again).
    private static void BuildControls(SceneObject canvas, MainMenus menu)
    {
        const float side = 330f;
        (SceneObject root, SceneObject box) = ControlsDialog.Build(canvas, "ControlDia", side);
        float height = box.GetBehaviour<Panel>()!.Size.Y;
        SceneObject part = UiKit.Panel(box, "Touch Scheme", UiAnchor.Center, new Vector2(ControlsDialog.SideOffset, -20), new Vector2(side - 30, height - 80), UiKit.Secondary.WithAlpha(0.14f));
        part.GetBehaviour<Panel>()!.Border = UiKit.Secondary;
        UiKit.Label(part, "Touch Scheme Title", "TOUCH SCREEN SCHEME", UiAnchor.Top, new Vector2(0, 14), new Vector2(side - 50, 40), 24, UiKit.Accent);
        UiKit.Label(part, "Touch Scheme Note", "Matters for touch play only: how the on-screen controls steer. Keys, mouse and gamepad stay as listed.",
            UiAnchor.Top, new Vector2(0, 60), new Vector2(side - 60, 110), 19, UiKit.MutedText);
        (string Name, string Caption, Action Choose)[] choices =
        {
            ("Steering", "STEERING", menu.steering),
            ("Buttons", "BUTTONS", menu.UIButton),
            ("Tilt", "TILT", menu.Tilte),
        };
        var buttons = new Button[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            Action choose = choices[i].Choose;
            buttons[i] = UiKit.Button(part, choices[i].Name, choices[i].Caption, UiAnchor.Top, new Vector2(0, 190 + i * 76), new Vector2(230, 60),
                () =>
                {
                    choose();
                    root.SetActive(true);
                }, UiKit.Secondary, 26);
        }

        ChoiceMarks marks = box.AddBehaviour<ChoiceMarks>();
        marks.Key = PreferenceKeys.VehicleController;
        marks.Choices = buttons;
        marks.Captions = choices.Select(c => c.Caption).ToArray();
        menu.ControlDia = root;
    }

    private static void BuildAddressNotice(SceneObject canvas)
    {
        (SceneObject root, SceneObject box) = UiKit.Dialog(canvas, "Address Dialog", "COULD NOT OPEN", new Vector2(900, 340));
        // The behaviour sits on the canvas and not on the dialog, so it stays on an active object
        // while the dialog root is hidden. It holds the label and the root as its way to fill and
        // show the notice.
        AddressNotice notice = canvas.AddBehaviour<AddressNotice>();
        UiKit.Label(box, "Explanation", "No browser or mail program took this address. Open it yourself:", UiAnchor.Top, new Vector2(0, 90), new Vector2(840, 40), 24, UiKit.MutedText);
        notice.Address = UiKit.Label(box, "Address", "", UiAnchor.Top, new Vector2(0, 140), new Vector2(840, 60), 26, UiKit.Text);
        UiKit.Button(box, "Address Ok", "OK", UiAnchor.Bottom, new Vector2(0, -28), new Vector2(200, 64), notice, nameof(AddressNotice.Close), UiKit.Accent).Shortcut = KeyNames.Back;
        root.SetActive(false);
        notice.Dialog = root;
    }

    private static void BuildQuit(SceneObject canvas, MainMenus menu)
    {
        (SceneObject root, SceneObject box) = UiKit.Dialog(canvas, "QuitDialog", "QUIT", new Vector2(600, 320));
        UiKit.Label(box, "Question", "Leave the game?", UiAnchor.Center, new Vector2(0, -20), new Vector2(520, 50), 34);
        UiKit.Button(box, "Quit Yes", "YES", UiAnchor.Bottom, new Vector2(-130, -30), new Vector2(200, 70), menu, nameof(MainMenus.QuitYes), UiKit.Danger);
        // NO holds the Back shortcut, so pressing Back on this question picks the harmless answer
        // and YES has to be chosen on purpose.
        UiKit.Button(box, "Quit No", "NO", UiAnchor.Bottom, new Vector2(130, -30), new Vector2(200, 70), menu, nameof(MainMenus.QuitNo), UiKit.Positive).Shortcut = KeyNames.Back;
        root.SetActive(false);
        menu.QuitDialog = root;
    }
}
