using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Content.Worlds;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.Shell;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// What makes a free-roam scene playable: a camera rig that follows the vehicle tagged "Player"
/// (the camera tagged "MainCamera" on it), and a canvas with the deliveries to the world's shops
/// (their objective mark, distance and notice, the compass), the menu button, the controls line,
/// the touch controls (shown as the input says) and the pause dialog (resume, the controls help,
/// options when the front end has them, main menu).
/// </summary>
public static class FreeRoamHud
{
    /// <summary>The controls line with the walk keys as bound.</summary>
    public static string ControlsLine(IKeyLabels? keys) =>
        ControlsHelp.DriveKeys(keys) + " / left stick: drive    mouse / right stick: look    Esc: pause";

    private static readonly Vector2 PauseButton = new(320, 70);

    public static CameraRig AddCameraRig(Scene scene)
    {
        SceneObject rigObject = scene.CreateObject("Camera Rig");
        CameraRig rig = rigObject.AddBehaviour<CameraRig>();
        rig.Distance = 9f;
        rig.PivotHeight = 2.2f;
        rig.Shoulder = 0f;
        rig.Pitch = 14f;
        SceneObject camera = scene.CreateObject("Main Camera", rigObject);
        camera.Tag = Tags.MainCamera;
        Camera lens = camera.AddBehaviour<Camera>();
        lens.FieldOfView = 60f;
        lens.FarPlane = 400f;
        return rig;
    }

    /// <summary>The menu button, the controls line and the pause dialog on <paramref name="canvas"/>.</summary>
    public static FreeRoamPause Build(SceneObject canvas)
    {
        FreeRoamPause pause = canvas.AddBehaviour<FreeRoamPause>();
        // The deliveries' mark, plate and notice sit under the pause dialog; the compass says from
        // the first frame which way the shop lies, behind the start or not.
        ObjectiveLayer marks = ObjectiveLayer.AddTo(canvas);
        DeliveryRun run = DeliveryRun.AddTo(canvas);
        CompassStrip compass = CompassStrip.AddTo(canvas, marks);
        (TouchLookArea look, _, Panel[] stickPanels) = TouchControls.Build(canvas);
        canvas.AddBehaviour<ControlHints>().Joystick = stickPanels;
        CameraRig? rig = canvas.Scene.FindObjectOfType<CameraRig>();
        if (rig != null)
        {
            rig.TouchArea = look;
        }

        Button menu = UiKit.Button(canvas, "Menu", "PAUSE  (Esc)", UiAnchor.TopLeft, new Vector2(30, 30), new Vector2(210, 60), pause, nameof(FreeRoamPause.Pause), UiKit.Secondary, 26);
        menu.Shortcut = KeyNames.Back;
        // On a plate, so the line reads over snow and road markings alike.
        SceneObject plate = UiKit.Panel(canvas, "Controls Line", UiAnchor.BottomLeft, new Vector2(20, -16), new Vector2(720, 40), UiKit.DialogBack.WithAlpha(0.7f), 0.4f);
        BoundKeysText line = plate.AddBehaviour<BoundKeysText>();
        line.Label = UiKit.Label(plate, "Text", ControlsLine(canvas.Scene.Host.GetService<IKeyLabels>()), UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 22, UiKit.Text);
        line.Text = ControlsLine;
        marks.KeepClear.AddRange(new UiElement[] { menu, plate.GetBehaviour<Panel>()!, run.Plate.GetBehaviour<Panel>()!, compass.Strip, compass.Tab });
        marks.KeepClear.AddRange(stickPanels);

        bool panel = canvas.Scene.Host.GetService<IOptionsPanel>() != null;
        int buttons = panel ? 4 : 3;
        (SceneObject root, SceneObject box) = UiKit.Dialog(canvas, "Pause Dialog", "PAUSED", new Vector2(520, 125 + 85 * buttons));
        int row = 0;
        Vector2 Next() => new(0, 100 + 85 * row++);
        Button resume = UiKit.Button(box, "Resume", "RESUME", UiAnchor.Top, Next(), PauseButton, pause, nameof(FreeRoamPause.Resume), UiKit.Positive);
        resume.Shortcut = KeyNames.Back;
        SceneObject? help = null;
        UiKit.Button(box, "Controls", "CONTROLS", UiAnchor.Top, Next(), PauseButton, () => help?.SetActive(true), UiKit.Accent);
        if (panel)
        {
            UiKit.Button(box, "Options", "OPTIONS", UiAnchor.Top, Next(), PauseButton, pause, nameof(FreeRoamPause.Options), UiKit.Accent);
        }

        UiKit.Button(box, "Main Menu", "MAIN MENU", UiAnchor.Top, Next(), PauseButton, pause, nameof(FreeRoamPause.MainMenu), UiKit.Secondary);
        // Built after the pause dialog's buttons, so it covers them; closing it goes back to the pause dialog.
        (help, _) = ControlsDialog.Build(canvas, "Controls Help");
        root.SetActive(false);
        pause.Dialog = root;
        return pause;
    }
}
