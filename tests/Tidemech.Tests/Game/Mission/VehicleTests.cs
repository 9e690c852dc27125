/*
 * Plays out hits on two kinds of car inside a running mission: carblast, a target that needs two
 * player shots, and traficvehicle, a civilian car that one shot wrecks. Each test builds a car
 * with an inactive wreck as its child, dismisses the mission message, passes contacts straight to
 * the collision callback and steps the host. The results are read from the car, its wreck, the
 * stored earnings, the mission panels and the static target counter in UImanager.
 */
using System.Numerics;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests.Game.Mission;

/// <summary>
/// UImanager.targetacheved is static, and xUnit runs the tests of one collection one after another,
/// so sharing this collection keeps other tests in it from changing the counter midway.
/// </summary>
[Collection("Statics")]
public class VehicleTests : MissionTestBase
{
    private static readonly Vector3 Parked = new(-4f, 0f, 12f);

    private static SceneObject Vehicle(Scene scene, string wreckName)
    {
        SceneObject car = scene.CreateObject("Car");
        car.Position = Parked;
        car.Rotation = Euler.ToQuaternion(0f, 30f, 0f);
        SceneObject wreck = scene.CreateObject(wreckName, car);
        // The parent stands at (-4, 0, 12), which puts the wreck at about (-4, 0.1, 12) in the
        // world. Detaching it without keeping its world position would drop it near the origin and
        // fail the position checks.
        wreck.LocalPosition = new Vector3(0f, 0.1f, 0f);
        wreck.SetActive(false);
        return car;
    }

    private static (MissionFixture F, carblast Car) TargetMission(IPreferenceStore prefs, bool preset = false, int target = 5)
    {
        // The Extra callback assigns this while the mission is being built, so it is only usable
        // once Start has returned.
        carblast car = null!;
        var f = MissionFixture.Start(new MissionSetup
        {
            Target = target,
            Extra = (scene, _) =>
            {
                SceneObject o = Vehicle(scene, "Wreck");
                car = o.Add(new carblast { destroycar = o.GetChild(0), healthDown = preset });
            },
        }, prefs);
        f.DismissMessage();
        return (f, car);
    }

    [Fact]
    public void TargetVehicleBreaksOnItsSecondHit()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Earning, 1000);
        var (f, car) = TargetMission(prefs);
        // The wreck and its world position are taken before any hit, because the final hit
        // detaches it from the car and destroys the car.
        SceneObject wreck = car.destroycar;
        Vector3 wreckAt = wreck.Position;

        car.CallCollisionBegin(MissionFixture.ContactWith(f.Tagged("Shot", Tags.Fire)));
        f.Host.Step();
        // The first shot only sets healthDown: no money, no counted target, and the wreck stays
        // hidden.
        Assert.True(car.healthDown);
        Assert.False(car.IsDestroyed);
        Assert.False(wreck.ActiveSelf);
        Assert.Equal(1000, prefs.GetInt(PreferenceKeys.Earning));
        Assert.Equal(0, UImanager.targetacheved);

        car.CallCollisionBegin(MissionFixture.ContactWith(f.Tagged("Shot", Tags.Fire)));
        f.Host.Step();
        Assert.True(car.IsDestroyed);
        // The kill pays 50 on top of the 1000 stored, and the target counter goes from 0 to 1.
        Assert.Equal(1050, prefs.GetInt(PreferenceKeys.Earning));
        Assert.Equal(1, UImanager.targetacheved);
        Assert.True(wreck.ActiveSelf);
        Assert.False(wreck.IsDestroyed);
        Assert.Null(wreck.Parent);
        Assert.Equal(wreckAt, wreck.Position);
    }

    [Fact]
    public void PresetDamageBreaksOnTheFirstHit()
    {
        var prefs = new MemoryPreferenceStore();
        // Starting with healthDown already true puts the car in the state a first shot would
        // leave, so one shot destroys it and pays 50 into an empty store.
        var (f, car) = TargetMission(prefs, preset: true);
        car.CallCollisionBegin(MissionFixture.ContactWith(f.Tagged("Shot", Tags.Fire)));
        f.Host.Step();
        Assert.True(car.IsDestroyed);
        Assert.Equal(50, prefs.GetInt(PreferenceKeys.Earning));
    }

    [Theory]
    [InlineData(Tags.Player)]
    [InlineData("Untagged")]
    public void RammingOrEnemyFireLeavesNoMark(string tag)
    {
        var prefs = new MemoryPreferenceStore();
        var (f, car) = TargetMission(prefs);
        // Two contacts are sent because two shots would destroy the car; if either tag counted as
        // a shot, healthDown would be set.
        car.CallCollisionBegin(MissionFixture.ContactWith(f.Tagged("Other", tag)));
        car.CallCollisionBegin(MissionFixture.ContactWith(f.Tagged("Other", tag)));
        f.Host.Step();
        Assert.False(car.healthDown);
        Assert.False(car.IsDestroyed);
        Assert.Equal(0, UImanager.targetacheved);
    }

    [Fact]
    public void TwoKillsAndOneVehicleReachATargetCountOfThree()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Earning, 1000);
        var (f, car) = TargetMission(prefs, preset: true, target: 3);

        // Two soldier kills as the soldiers count them, then the vehicle.
        for (int i = 0; i < 2; i++)
        {
            UImanager.targetacheved++;
            prefs.SetInt(PreferenceKeys.Earning, prefs.GetInt(PreferenceKeys.Earning) + 100);
        }

        car.CallCollisionBegin(MissionFixture.ContactWith(f.Tagged("Shot", Tags.Fire)));
        f.Host.Step();
        // 1000 + 2 × 100 for the soldiers + 50 for the vehicle makes 1250. Reaching the target of
        // three then completes the level within 1.05 seconds and adds 100 more, giving 1350.
        Assert.Equal(1250, prefs.GetInt(PreferenceKeys.Earning));
        f.Host.StepSeconds(1.05);
        Assert.True(f.LevelComplete.ActiveSelf);
        Assert.Equal(1350, prefs.GetInt(PreferenceKeys.Earning));
    }

    [Fact]
    public void CivilianHitWrecksTheCarAtOnceAndEndsTheMissionTwoSecondsLater()
    {
        var prefs = new MemoryPreferenceStore();
        traficvehicle car = null!;
        var f = MissionFixture.Start(new MissionSetup
        {
            Extra = (scene, _) =>
            {
                SceneObject o = Vehicle(scene, "Damaged");
                car = o.Add(new traficvehicle { demagecar = o.GetChild(0) });
            },
        }, prefs);
        f.DismissMessage();
        SceneObject damaged = car.demagecar;
        Vector3 at = damaged.Position;

        car.CallCollisionBegin(MissionFixture.ContactWith(f.Tagged("Shot", Tags.Fire)));

        // No step has run since the contact, so the swap from car to wreck happens inside the
        // collision callback.
        Assert.True(damaged.ActiveSelf);
        Assert.Null(damaged.Parent);
        Assert.Equal(at, damaged.Position);
        Assert.False(car.Object.ActiveSelf);
        // The two waits bracket the delay: the panel is still hidden at 1.9 seconds and shown by
        // 2.05, with time stopped. The car is only deactivated, not destroyed, and neither money
        // nor the target counter changes.
        f.Host.StepSeconds(1.9);
        Assert.False(f.HitCivilian.ActiveSelf);
        f.Host.StepSeconds(0.15);
        Assert.True(f.HitCivilian.ActiveSelf);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.False(car.IsDestroyed);
        Assert.False(prefs.HasKey(PreferenceKeys.Earning));
        Assert.Equal(0, UImanager.targetacheved);
    }

    [Fact]
    public void CivilianCarIgnoresAnythingButPlayerShots()
    {
        traficvehicle car = null!;
        var f = MissionFixture.Start(new MissionSetup
        {
            Extra = (scene, _) =>
            {
                SceneObject o = Vehicle(scene, "Damaged");
                car = o.Add(new traficvehicle { demagecar = o.GetChild(0) });
            },
        });
        f.DismissMessage();
        car.CallCollisionBegin(MissionFixture.ContactWith(f.Robot));
        // Three seconds outlasts the two-second delay, so a panel that had been scheduled by this
        // contact would be visible by now.
        f.Host.StepSeconds(3);
        Assert.True(car.Object.ActiveSelf);
        Assert.False(car.demagecar.ActiveSelf);
        Assert.False(f.HitCivilian.ActiveSelf);
    }
}
