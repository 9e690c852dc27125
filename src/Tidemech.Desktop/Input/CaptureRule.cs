using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Desktop.Input;

/// <summary>
/// When the mouse is taken for turning the view: in a play scene (one its scene list marks as
/// capturing the pointer) while game time runs (every dialog of those scenes freezes time, so
/// dialogs always get the pointer back) unless the touch controls are in use (the pointer then
/// drags them) or the game wants the pointer (a tutorial's button to click), or anywhere while the
/// right button is held; never while an ad or the options panel takes the input, nor while the
/// window is in the background.
/// </summary>
internal static class CaptureRule
{
    public static bool Wants(bool playScene, float timeScale, bool blocked, bool focused, bool rightHeld, bool touchControls = false, bool pointerWanted = false)
    {
        if (blocked || !focused)
        {
            return false;
        }

        return rightHeld || (playScene && timeScale > 0f && !touchControls && !pointerWanted);
    }

    /// <summary>Whether the host's current scene is a play scene: its entry in the scene list captures the pointer.</summary>
    public static bool IsPlayScene(Host host) => host.SceneList.Find(host.Scene.CurrentName)?.CapturesPointer == true;

    /// <summary>
    /// What of the mouse's movement in the frame the capture changes still turns the view: when the
    /// capture starts, all of it (the player's first movement counts; the window's jump to its centre
    /// is not in it, as the capture sets the pointer there before reading it again); when the
    /// capture ends, none (the pointer is the menus' from then on).
    /// </summary>
    public static Vector2 MovementAtChange(bool captured, Vector2 movement) => captured ? movement : Vector2.Zero;
}
