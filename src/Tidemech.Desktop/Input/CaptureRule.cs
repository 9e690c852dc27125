using Tidemech.Game.State;

namespace Tidemech.Desktop.Input;

/// <summary>
/// When the mouse is taken for turning the view: in a play scene while game time runs (every
/// dialog of those scenes freezes time, so dialogs always get the pointer back) unless the touch
/// controls are in use (the pointer then drags them), or anywhere while the right button is held;
/// never while an ad or the options panel takes the input, nor while the window is in the background.
/// </summary>
internal static class CaptureRule
{
    public static bool Wants(string scene, float timeScale, bool blocked, bool focused, bool rightHeld, bool touchControls = false)
    {
        if (blocked || !focused)
        {
            return false;
        }

        return rightHeld || (IsPlayScene(scene) && timeScale > 0f && !touchControls);
    }

    public static bool IsPlayScene(string scene) =>
        scene == SceneNames.Mission || scene == SceneNames.FreeRoam || scene == SceneNames.GamePlay;
}
