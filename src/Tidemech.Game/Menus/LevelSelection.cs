using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;

namespace Tidemech.Game.Menus;

/// <summary>
/// The level selection screen: hides the lock overlays of the open levels once, at start
/// (overlay i covers level i + 1), and shows the exit dialog on every frame the escape key is held.
/// </summary>
public class LevelSelection : Behaviour
{
    private const string BackKey = KeyNames.Back;

    public SceneObject[] Unlock = Array.Empty<SceneObject>();
    public SceneObject levellockok = null!;
    public SceneObject exit = null!;

    private AudioSource? audiosource;

    protected override void OnStart()
    {
        audiosource = GetBehaviour<AudioSource>();
        if (audiosource != null && Preferences.GetInt(PreferenceKeys.Music) == 1)
        {
            audiosource.Mute = true;
        }

        int u = Preferences.GetInt(PreferenceKeys.Unlock);
        for (int i = 0; i < Unlock.Length; i++)
        {
            if (i < u)
            {
                Unlock[i].SetActive(false);
            }
        }
    }

    protected override void OnUpdate()
    {
        if (Host.Input.IsKeyHeld(BackKey))
        {
            exit.SetActive(true);
        }
    }

    public void backBtn()
    {
        Scene.Load(SceneNames.VehicleSelection);
    }

    public void exitYes()
    {
        Host.Quit();
    }

    public void exitNo()
    {
        exit.SetActive(false);
    }

    public void LevelLockOk()
    {
        levellockok.SetActive(false);
    }
}
