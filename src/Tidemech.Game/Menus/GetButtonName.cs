using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Game.Menus;

/// <summary>
/// A level button. Its level number is its own object's name in decimal; level 1 always starts,
/// level n from 2 on only while "unlock" is at least n. A locked level's press does nothing.
/// </summary>
public class GetButtonName : Behaviour
{
    public SceneObject levellock = null!;
    public SceneObject Loading = null!;

    public void GetName()
    {
        int a;
        try
        {
            a = int.Parse(Object.Name);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            // A misnamed button is a scene-data fault; it must not take the menu down with it.
            Log.Warning($"Level button '{Object.Name}' is not named by a level number; the press was ignored.");
            return;
        }

        if (a == 1 || Preferences.GetInt(PreferenceKeys.Unlock) >= a)
        {
            Preferences.SetInt(PreferenceKeys.Levelno, a);
            Loading.SetActive(true);
            Scene.Load(SceneNames.Mission);
        }
    }

    public void LevelLockOk()
    {
        levellock.SetActive(false);
    }
}
