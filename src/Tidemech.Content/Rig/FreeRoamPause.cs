using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Shell;

namespace Tidemech.Content.Rig;

/// <summary>
/// The free-roam scenes' pause: the menu button (and the back key) freezes game time and shows the
/// pause dialog, whose buttons resume, open the front end's options or go to the main menu. The
/// scene starts with time running, whatever the screen before left it at.
/// </summary>
public sealed class FreeRoamPause : Behaviour
{
    public SceneObject? Dialog { get; set; }

    public bool IsPaused => Dialog != null && Dialog.ActiveSelf;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
    }

    public void Pause()
    {
        Dialog?.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        Dialog?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void Options()
    {
        Host.GetService<IOptionsPanel>()?.Open();
    }

    public void MainMenu()
    {
        Time.TimeScale = 1f;
        Scene.Load(SceneNames.MainMenu);
    }
}
