using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.Shell;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// What makes a free-roam scene playable: a camera rig that follows the vehicle tagged "Player"
/// (the camera tagged "MainCamera" on it), and a canvas with the menu button, the controls line,
/// the touch controls (shown as the input says) and the pause dialog (resume, options when the
/// front end has them, main menu).
/// </summary>
public static class FreeRoamHud
{
    public const string ControlsLine = "W A S D / left stick: drive    mouse / right stick: look    Esc: menu";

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
        (TouchLookArea look, _, Panel[] stickPanels) = TouchControls.Build(canvas);
        canvas.AddBehaviour<ControlHints>().Joystick = stickPanels;
        CameraRig? rig = canvas.Scene.FindObjectOfType<CameraRig>();
        if (rig != null)
        {
            rig.TouchArea = look;
        }

        Button menu = UiKit.Button(canvas, "Menu", "MENU  (Esc)", UiAnchor.TopLeft, new Vector2(30, 30), new Vector2(210, 60), pause, nameof(FreeRoamPause.Pause), UiKit.Secondary, 26);
        menu.Shortcut = KeyNames.Back;
        UiKit.Label(canvas, "Controls Line", ControlsLine, UiAnchor.BottomLeft, new Vector2(30, -24), new Vector2(900, 32), 22, UiKit.Text, TextAlign.Left);

        bool panel = canvas.Scene.Host.GetService<IOptionsPanel>() != null;
        (SceneObject root, SceneObject box) = UiKit.Dialog(canvas, "Pause Dialog", "PAUSED", new Vector2(520, panel ? 380 : 295));
        Button resume = UiKit.Button(box, "Resume", "RESUME", UiAnchor.Top, new Vector2(0, 100), new Vector2(320, 70), pause, nameof(FreeRoamPause.Resume), UiKit.Positive);
        resume.Shortcut = KeyNames.Back;
        if (panel)
        {
            UiKit.Button(box, "Options", "OPTIONS", UiAnchor.Top, new Vector2(0, 185), new Vector2(320, 70), pause, nameof(FreeRoamPause.Options), UiKit.Accent);
        }

        UiKit.Button(box, "Main Menu", "MAIN MENU", UiAnchor.Top, new Vector2(0, panel ? 270 : 185), new Vector2(320, 70), pause, nameof(FreeRoamPause.MainMenu), UiKit.Secondary);
        root.SetActive(false);
        pause.Dialog = root;
        return pause;
    }
}
