/*
 * Opens the free roam and environment picker scenes through SceneProbe with chosen preferences and
 * checks what gets built from them. The picker stores an environment number and loads free roam.
 * Free roam reads that number and the vehicle number to choose sky, snowfall, environment and
 * vehicle. Numbers outside the known range must leave the scene usable.
 */
using Tidemech.Content.Scenes;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Particles;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Game.Mission;

public class FreeRoamTests
{
    /// <summary>
    /// A null argument leaves its preference unset, which differs from storing 0. The values are
    /// written in the callback handed to Open, and one more frame runs before a test looks at the
    /// scene.
    /// </summary>
    private static Host OpenFreeRoam(int? levelskin, int? vehicle)
    {
        var (host, _) = SceneProbe.Open(SceneNames.FreeRoam, p =>
        {
            if (levelskin is int s)
            {
                p.SetInt(PreferenceKeys.Levelskin, s);
            }

            if (vehicle is int v)
            {
                p.SetInt(PreferenceKeys.Vehicle, v);
            }
        });
        host.Step();
        return host;
    }

    [Theory]
    [InlineData(1, "Sunset Environment(Clone)", "Sunset", false)]
    [InlineData(2, "Snow Environment(Clone)", "Snow", true)]
    public void StoredEnvironmentIsBuiltWithItsSky(int levelskin, string environment, string sky, bool snowing)
    {
        Host host = OpenFreeRoam(levelskin, 0);
        Assert.Equal(1, host.Count(environment));
        // The other environment must be absent, so building both would fail here. The snowfall
        // object exists in either case and is merely switched on or off.
        Assert.Equal(0, host.Count(levelskin == 1 ? "Snow Environment(Clone)" : "Sunset Environment(Clone)"));
        Assert.Equal(sky, host.Scene.RenderSettings.Sky.Name);
        SceneObject snowfall = host.Find("Snowfall");
        Assert.Equal(snowing, snowfall.ActiveSelf);
        Assert.Equal(snowing, snowfall.GetBehaviour<ParticleEffect>()!.IsActiveAndEnabled);
    }

    /// <summary>
    /// Known environments are 1 and 2, so an unset value and 3 both take the fallback. The vehicle
    /// is chosen independently: stored 1 still gives Vehicle 2.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    public void WithoutAKnownEnvironmentTheSceneKeepsItsOwnSkyAndStillPlacesTheVehicle(int? levelskin)
    {
        Host host = OpenFreeRoam(levelskin, 1);
        SkyMaterial defaultSky = new RenderSettings().Sky;
        Assert.Equal(defaultSky, host.Scene.RenderSettings.Sky);
        Assert.DoesNotContain(host.Scene.AllObjects(), o => o.Name.EndsWith("Environment(Clone)", StringComparison.Ordinal));
        Assert.False(host.Find("Snowfall").ActiveSelf);
        Assert.Equal(1, host.Count("Vehicle 2(Clone)"));
    }

    /// <summary>
    /// The stored number counts from zero and the object names from one, so 0 gives Vehicle 1 and 3
    /// gives Vehicle 4. 4, 5 and -1 lie outside and place nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "Vehicle 1(Clone)")]
    [InlineData(3, "Vehicle 4(Clone)")]
    [InlineData(4, null)]
    [InlineData(5, null)]
    [InlineData(-1, null)]
    public void FreeRoamPlacesOnlyItsFourVehicles(int vehicle, string? placed)
    {
        Host host = OpenFreeRoam(1, vehicle);
        // Counts by prefix and suffix rather than by one name, so a wrong or second vehicle is
        // noticed too.
        int vehicles = host.Scene.AllObjects().Count(o => o.Name.StartsWith("Vehicle ", StringComparison.Ordinal) && o.Name.EndsWith("(Clone)", StringComparison.Ordinal));
        Assert.Equal(placed == null ? 0 : 1, vehicles);
        if (placed != null)
        {
            Assert.Equal(1, host.Count(placed));
            Assert.Null(host.Find(placed).Parent);
        }
    }

    [Theory]
    [InlineData("Sunset", 1)]
    [InlineData("Snow", 2)]
    public void EnvironmentButtonsStoreTheChoiceShowLoadingAndLoadFreeRoam(string button, int stored)
    {
        var (host, _) = SceneProbe.Open(SceneNames.EnvironmentPicker);
        host.Press(button);
        Assert.Equal(stored, host.Preferences.GetInt(PreferenceKeys.Levelskin));
        // Must be checked before the next step, which replaces the picker scene by free roam.
        Assert.True(host.Find("Loading").ActiveSelf);
        host.Step();
        Assert.Equal(SceneNames.FreeRoam, host.Scene.CurrentName);
    }

    /// <summary>
    /// The stored flag works in reverse: 1 mutes the music and 0 lets it play.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void PickerMutesItsMusicWhenMusicIsOff(int music, bool muted)
    {
        var (host, _) = SceneProbe.Open(SceneNames.EnvironmentPicker, p => p.SetInt(PreferenceKeys.Music, music));
        Assert.Equal(muted, host.Find("EnvironmentPicker").GetBehaviour<AudioSource>()!.Mute);
    }
}
