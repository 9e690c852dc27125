using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Game.Mission;

/// <summary>
/// Assembles the free-roam scene at its first frame from the stored choices: first the environment
/// ("levelskin" 1 sunset, 2 snow; anything else builds none and keeps the scene's sky), then the
/// vehicle ("vehicle" 0 to 3; anything else places none).
/// </summary>
public class VehiclesHandler : Behaviour
{
    private const int SunsetSkin = 1;
    private const int SnowSkin = 2;
    private const int UsedVehicles = 4;

    public Template[] vehicle = Array.Empty<Template>();
    public SkyMaterial sunset = null!;
    public SkyMaterial Snow = null!;
    public Template sunsetenviroment = null!;
    public Template Snowenviroment = null!;
    public SceneObject snowfalling = null!;

    protected override void OnStart()
    {
        int skin = Preferences.GetInt(PreferenceKeys.Levelskin);
        if (skin == SnowSkin)
        {
            Scene.Instantiate(Snowenviroment);
            snowfalling.SetActive(true);
            Scene.RenderSettings.Sky = Snow;
        }
        else if (skin == SunsetSkin)
        {
            Scene.Instantiate(sunsetenviroment);
            Scene.RenderSettings.Sky = sunset;
        }

        int v = Preferences.GetInt(PreferenceKeys.Vehicle);
        if (v >= 0 && v < UsedVehicles)
        {
            Scene.Instantiate(vehicle[v]);
        }
    }
}
