using System.Numerics;
using Tidemech.Content.Templates;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Ghost;

/// <summary>
/// The ghost: the player model's robot (walked by its own gait) and dolphin, drawn see-through and
/// tinted pale blue, without shadows, on objects that are only drawn (<see cref="SceneObject.DrawnOnly"/>):
/// no collider, no tag, nothing play can find or meet.
/// </summary>
public static class GhostModel
{
    public static readonly Rgba Tint = new(0.6f, 0.88f, 1f);

    /// <summary>How much of the ghost's colour is drawn.</summary>
    public const float Opacity = 0.4f;

    /// <summary>Builds the ghost of <paramref name="model"/> driven along <paramref name="track"/>.</summary>
    public static GhostRunner Build(Scene scene, int model, GhostTrack track, GhostService service)
    {
        RobotStyle style = RobotModels.Styles[Math.Clamp(model, 0, RobotModels.Styles.Count - 1)];
        SceneObject root = scene.CreateObject("Ghost");
        GhostRunner runner = root.AddBehaviour<GhostRunner>();
        runner.Track = track;
        runner.Service = service;

        SceneObject robot = ModelKit.Node(root, "Ghost Robot", Vector3.Zero);
        RobotModels.BuildLower(ModelKit.Node(robot, "RobotLower", Vector3.Zero), style);
        RobotModels.BuildUpper(ModelKit.Node(robot, "RobotUpper", Vector3.Zero), style);
        robot.AddBehaviour<RobotGait>().Stride = 2.6f * style.Height;
        runner.Robot = robot;

        SceneObject dolphin = ModelKit.Node(root, "Ghost Dolphin", Vector3.Zero);
        CreatureModels.BuildDolphin(dolphin, style.Primary);
        dolphin.SetActive(false);
        runner.Dolphin = dolphin;

        foreach (SceneObject part in root.SelfAndDescendants())
        {
            part.DrawnOnly = true;
            foreach (MeshRenderer r in part.GetBehaviours<MeshRenderer>())
            {
                r.Color = Rgba.Lerp(r.Color, Tint, 0.55f).WithAlpha(Opacity);
                r.Transparent = true;
                r.CastsBlobShadow = false;
            }
        }

        return runner;
    }
}
