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
/// camera rig follows them).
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
            driver.FacesView = false;
            driver.WalkSpeed = DriveSpeed;
            driver.TurnSpeed = 240f;
        });
    }
}
