using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;

namespace Tidemech.Game.Mission;

/// <summary>The free-roam environment picker: each button stores its environment under "levelskin", shows the loading panel and loads the free-roam scene.</summary>
public class level : Behaviour
{
    private const int Sunset = 1;
    private const int Snow = 2;

    public SceneObject Loading = null!;

    private AudioSource? audiosource;

    protected override void OnStart()
    {
        audiosource = GetBehaviour<AudioSource>();
        if (audiosource != null && Preferences.GetInt(PreferenceKeys.Music) == 1)
        {
            audiosource.Mute = true;
        }
    }

    public void level1()
    {
        Preferences.SetInt(PreferenceKeys.Levelskin, Sunset);
        Loading.SetActive(true);
        Scene.Load(SceneNames.FreeRoam);
    }

    public void level2()
    {
        Preferences.SetInt(PreferenceKeys.Levelskin, Snow);
        Loading.SetActive(true);
        Scene.Load(SceneNames.FreeRoam);
    }
}
