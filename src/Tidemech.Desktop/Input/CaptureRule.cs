using Tidemech.Platform.Engine;

namespace Tidemech.Desktop.Input;

/// <summary>
/// When the mouse is taken for turning the view: in a play scene (one its scene list marks as
/// capturing the pointer) while game time runs (every dialog of those scenes freezes time, so
/// dialogs always get the pointer back) unless the touch controls are in use (the pointer then
/// drags them), or anywhere while the right button is held; never while an ad or the options panel
/// takes the input, nor while the window is in the background.
/// </summary>
internal static class CaptureRule
{
    public static bool Wants(bool playScene, float timeScale, bool blocked, bool focused, bool rightHeld, bool touchControls = false)
    {
        if (blocked || !focused)
        {
            return false;
        }

        return rightHeld || (playScene && timeScale > 0f && !touchControls);
    }

    /// <summary>Whether the host's current scene is a play scene: its entry in the scene list captures the pointer.</summary>
    public static bool IsPlayScene(Host host) => host.SceneList.Find(host.Scene.CurrentName)?.CapturesPointer == true;
}
