/*
 * Defines the templates for target and civilian vehicles, each a name with a function that fills
 * in the root object. Both build the live model and a wreck side by side, switch the wreck off,
 * fit one box collider, and hand the wreck to the behaviour on the root that deals with hits. That
 * behaviour also identifies the vehicle: CombatFeedback.Classify climbs from the struck object
 * until it finds carblast or traficvehicle.
 */
using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>Target vehicles (two hits leave a burning wreck) and civilian vehicles (one hit wrecks them and ends the mission).</summary>
public static class VehicleTemplates
{
    private static readonly Rgba[] CivilianPaints = { Palette.Civilian1, Palette.Civilian2, Palette.Civilian3, new(0.8f, 0.2f, 0.5f), new(0.3f, 0.7f, 0.3f) };

    /// <summary>
    /// The length chosen with the model also sizes the wreck and the collider, so all three must
    /// change together.
    /// </summary>
    public static Template Target(bool armoured) => new(armoured ? "ArmouredTarget" : "TargetTruck", root =>
    {
        float length;
        if (armoured)
        {
            VehicleModels.BuildArmoured(root, Palette.Olive);
            length = 5f;
        }
        else
        {
            VehicleModels.BuildTruck(root, Palette.Enemy);
            length = 6f;
        }

        // The half turn about x stands the cone on its head above the vehicle, clear of the
        // truck's cargo box, which tops out at 2.65.
        ModelKit.Glow(root, "Marker", MeshShape.Cone, new Vector3(0, 3.6f, 0), new Vector3(0.6f, 0.7f, 0.6f), new Rgba(1f, 0.2f, 0.15f))
            .LocalEulerAngles = new Vector3(180, 0, 0);
        SceneObject wreck = ModelKit.Node(root, "Wreck", Vector3.Zero);
        VehicleModels.BuildWreck(wreck, length);
        Effects.Burning(wreck, new Vector3(0, 1.2f, 0), 1.2f);
        SceneObject blast = Effects.Blast(wreck, "Blast", 2f, 2f);
        blast.LocalPosition = new Vector3(0, 1f, 0);
        // Shell, fire and blast all hang under this node, so the one switch hides them together,
        // and turning it on brings them all back.
        wreck.SetActive(false);
        BoxCollider box = root.AddBehaviour<BoxCollider>();
        box.Size = new Vector3(2.4f, 2.2f, length);
        box.Center = new Vector3(0, 1.1f, 0);
        root.AddBehaviour<carblast>().destroycar = wreck;
    });

    /// <summary>A civilian car; moving ones drive their road with an agent, back and forth.</summary>
    public static Template Civilian(int variant, bool moving, Vector3 endA, Vector3 endB) => new("CivilianCar", root =>
    {
        // A negative remainder would index outside the array, hence Math.Abs: -3 picks paint 3.
        // The same number picks the body shape, so variant 7 is a hatchback in paint 2.
        Rgba paint = CivilianPaints[Math.Abs(variant) % CivilianPaints.Length];
        SceneObject car = ModelKit.Node(root, "Car", Vector3.Zero);
        VehicleModels.BuildCar(car, paint, variant);
        SceneObject damaged = ModelKit.Node(root, "Damaged", Vector3.Zero);
        VehicleModels.BuildWreck(damaged, 4.2f);
        Effects.Burning(damaged, new Vector3(0, 1f, 0), 0.8f);
        damaged.SetActive(false);
        BoxCollider box = root.AddBehaviour<BoxCollider>();
        box.Size = new Vector3(2f, 1.6f, 4.3f);
        box.Center = new Vector3(0, 0.8f, 0);
        if (moving)
        {
            // Goes on the car node because the Wheel nodes are its direct children.
            car.AddBehaviour<WheelRoll>();
            Rigidbody rb = root.AddBehaviour<Rigidbody>();
            // The agent drives the car, so the body is kinematic and gravity is off to keep
            // physics from moving it as well.
            rb.IsKinematic = true;
            rb.UseGravity = false;
            NavAgent agent = root.AddBehaviour<NavAgent>();
            agent.Speed = 4f;
            agent.Acceleration = 4f;
            agent.AngularSpeed = 180f;
            agent.Radius = 1f;
            // Created without a parent so that it stays put on the road; under the root it would
            // travel with the car and never be reached.
            SceneObject goal = root.Scene.CreateObject("TrafficGoal");
            goal.Position = endB;
            root.AddBehaviour<Navmovement>().goal = goal;
            RoadPatrol patrol = root.AddBehaviour<RoadPatrol>();
            patrol.EndA = endA;
            patrol.EndB = endB;
        }

        root.AddBehaviour<traficvehicle>().demagecar = damaged;
    });
}
