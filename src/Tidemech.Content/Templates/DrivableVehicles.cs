using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Templates;

/// <summary>
/// The free-roam scenes' vehicles: the stand-in cars made drivable (tagged "Player", with a
/// character body and the mission's walker, so they answer to the mission's controls and the
/// camera rig follows them), and the traffic that drives up and down the road.
/// </summary>
public static class DrivableVehicles
{
    /// <summary>Units per second a free-roam car drives at.</summary>
    public const float DriveSpeed = 16f;

    /// <summary>The stand-in car <paramref name="index"/> at <paramref name="position"/>, ready to drive.</summary>
    public static Template Car(int index, Vector3 position)
    {
        Template model = StandInModels.Car(index, position);
        return new Template(model.Name, model.Position, model.Rotation, root =>
        {
            model.Build(root);
            root.Tag = Tags.Player;
            CharacterBody body = root.AddBehaviour<CharacterBody>();
            body.Radius = 1.1f;
            body.Height = 1.6f;
            ThirdPersonController driver = root.AddBehaviour<ThirdPersonController>();
            driver.CanTransform = false;
            driver.WalkSpeed = DriveSpeed;
            driver.TurnSpeed = 240f;
        });
    }

    /// <summary>A few cars driving both ways along the road that runs along z through the origin.</summary>
    public static void AddTraffic(Scene scene, float roadHalfLength, int cars)
    {
        SceneObject traffic = scene.CreateObject("Traffic");
        for (int i = 0; i < cars; i++)
        {
            // Alternate lanes and directions; spread the cars out along the road.
            float lane = i % 2 == 0 ? 2.5f : -2.5f;
            float start = -roadHalfLength + (i + 0.5f) * (2f * roadHalfLength / cars);
            SceneObject car = scene.CreateObject("Traffic Car " + (i + 1), traffic);
            car.Position = new Vector3(lane, 0, start);
            StandInModels.Car(i + 1, Vector3.Zero).Build(car);
            LaneTraffic drive = car.AddBehaviour<LaneTraffic>();
            drive.EndA = new Vector3(lane, 0, i % 2 == 0 ? -roadHalfLength : roadHalfLength);
            drive.EndB = new Vector3(lane, 0, i % 2 == 0 ? roadHalfLength : -roadHalfLength);
            drive.Speed = 7f + i * 1.5f;
        }
    }
}
