using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Game.Mission;

/// <summary>
/// Places the stored vehicle ("vehicle" 0 to 4) when its object is created, before any first frame,
/// and the stored level layout ("Levelno" 1 to 12) at its own first frame; values outside place
/// nothing. <see cref="createLevel"/> adds one more random layout per call.
/// </summary>
public class VehicleHandler : Behaviour
{
    private const int UsedVehicles = 5;
    private const int UsedLevels = 12;

    public Template[] vehicle = Array.Empty<Template>();
    public Template[] Levels = Array.Empty<Template>();

    protected override void OnCreated()
    {
        SpawnPlayerVehcile();
    }

    protected override void OnStart()
    {
        LevelSelection();
    }

    public void createLevel()
    {
        int r = Host.Random.Range(1, UsedLevels + 1);
        Scene.Instantiate(Levels[r - 1]);
    }

    private void SpawnPlayerVehcile()
    {
        int v = Preferences.GetInt(PreferenceKeys.Vehicle);
        if (v >= 0 && v < UsedVehicles)
        {
            Scene.Instantiate(vehicle[v]);
        }
    }

    private void LevelSelection()
    {
        int n = Preferences.GetInt(PreferenceKeys.Levelno);
        if (n >= 1 && n <= UsedLevels)
        {
            Scene.Instantiate(Levels[n - 1]);
        }
    }
}
