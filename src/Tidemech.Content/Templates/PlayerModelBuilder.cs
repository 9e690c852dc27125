/*
 * Assembles one playable mech as a scene object and hands it back switched off. Build looks up the
 * style for an index, creates the child models in a fixed order, then adds animation, sound, body,
 * weapon and movement behaviours to the root. The muzzle positions returned by the upper body's
 * builder decide where shots start, and RecoilClip and FoldClip supply the keyframes for the
 * root's and the shell's animators. Child order matters: the index constants hold only while Build
 * keeps its present sequence.
 */
using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>
/// Builds a player model as the mission expects it: an object tagged "Player" whose children are,
/// in this order, the robot's lower and upper parts (tagged "R1" and "R2"), the dolphin, the
/// transformation shell with its animator (triggers "For" and "Rev") and the splash effect, then the
/// muzzles. The root carries the fire control, the animator with "firerobot", the shot sound, the
/// character body, its collider (hidden from the aim ray) and the locomotion controller.
/// </summary>
public static class PlayerModelBuilder
{
    /// <summary>
    /// These indices mirror the creation order in Build: lower part 0, upper part 1, dolphin 2,
    /// shell 3, splash 4, muzzles from 5 on. A node inserted earlier in Build shifts them.
    /// </summary>
    public const int DolphinChild = 2;
    public const int TransformChild = 3;
    public const int SplashChild = 4;

    /// <summary>
    /// The index is used on both RobotModels.Styles and PlayerModelCatalog.Models, so the two lists
    /// must stay in the same order and cover the same range.
    /// </summary>
    public static SceneObject Build(Scene scene, int index, AudioClip shotSound, VirtualJoystick? joystick)
    {
        RobotStyle style = RobotModels.Styles[index];
        SceneObject root = scene.CreateObject("Player " + style.Name);
        root.Tag = Tags.Player;
        root.Layer = Layers.IgnoreRaycast;

        SceneObject lower = ModelKit.Node(root, "RobotLower", Vector3.Zero);
        lower.Tag = Tags.RobotLower;
        RobotModels.BuildLower(lower, style);
        SceneObject upper = ModelKit.Node(root, "RobotUpper", Vector3.Zero);
        upper.Tag = Tags.RobotUpper;
        IReadOnlyList<Vector3> muzzles = RobotModels.BuildUpper(upper, style);

        SceneObject dolphin = ModelKit.Node(root, "Dolphin", Vector3.Zero);
        CreatureModels.BuildDolphin(dolphin, style.Primary);
        dolphin.AddBehaviour<SwimBeat>();
        DolphinSwim swim = dolphin.AddBehaviour<DolphinSwim>();
        // Dolphin, shell and splash each get their own inactive flag, separate from the root's,
        // which leaves the robot parts as the only body switched on.
        dolphin.SetActive(false);

        SceneObject shell = ModelKit.Node(root, "TransformModel", Vector3.Zero);
        CreatureModels.BuildTransformShell(shell, style.Primary);
        ClipAnimation shellClips = shell.AddBehaviour<ClipAnimation>();
        shellClips.AddClip(FoldClip("For", 1.2f, outwards: false));
        shellClips.AddClip(FoldClip("Rev", 1.5f, outwards: true));
        Animator shellAnimator = shell.AddBehaviour<Animator>();
        shellAnimator.AddState("Idle", null).AddState("For", "For").AddState("Rev", "Rev").SetDefault("Idle");
        // Leaving from any state lets one fold interrupt the other, without first returning to
        // Idle.
        shellAnimator.AddAnyStateTransition("For", AnimatorCondition.Trigger("For"));
        shellAnimator.AddAnyStateTransition("Rev", AnimatorCondition.Trigger("Rev"));
        ShellBehindDolphin hide = shell.AddBehaviour<ShellBehindDolphin>();
        hide.Dolphin = dolphin;
        // Child 0 exists only once BuildTransformShell has run, so this must stay below that call.
        hide.Model = shell.GetChild(0);
        shell.SetActive(false);

        SceneObject splash = ModelKit.Node(root, "Splash", new Vector3(0, 0.3f, 0));
        Effects.Splash(splash);
        splash.SetActive(false);

        Rgba glow = style.TwinCannons ? new Rgba(1f, 0.6f, 0.2f) : Palette.Glow;
        var muzzleObjects = new List<SceneObject>();
        for (int i = 0; i < muzzles.Count; i++)
        {
            // Muzzles are added last because their number depends on the style; earlier, they
            // would move the fixed child indices.
            muzzleObjects.Add(ModelKit.Node(root, "Muzzle" + i, muzzles[i] + new Vector3(0, 0, 0.25f)));
        }

        ClipAnimation clips = root.AddBehaviour<ClipAnimation>();
        clips.AddClip(RecoilClip());
        // Has no tracks, so the Idle state has a clip to play that moves nothing.
        clips.AddClip(new AnimationClip("Idle", 1f, loop: true));
        Animator animator = root.AddBehaviour<Animator>();
        animator.AddState("Idle", "Idle").AddState("Fire", "Recoil").SetDefault("Idle");
        // A bool rather than a trigger: Fire lasts as long as the flag is true, while the recoil
        // clip itself does not loop.
        animator.AddTransition("Idle", "Fire", AnimatorCondition.Bool("firerobot", true));
        animator.AddTransition("Fire", "Idle", AnimatorCondition.Bool("firerobot", false));

        AudioSource audio = root.AddBehaviour<AudioSource>();
        audio.Clip = shotSound;

        CharacterBody body = root.AddBehaviour<CharacterBody>();
        body.Radius = 0.55f * style.Bulk;
        body.Height = 2.6f * style.Height;
        CapsuleCollider capsule = root.AddBehaviour<CapsuleCollider>();
        capsule.Radius = body.Radius;
        capsule.Height = body.Height;
        // Half the height puts the capsule's lower end at the root's origin: for a style height of
        // 1 the capsule is 2.6 tall and centred at 1.3.
        capsule.Center = new Vector3(0, body.Height / 2f, 0);

        if (style.TwinCannons)
        {
            playercontroller1 twin = root.AddBehaviour<playercontroller1>();
            twin.bulletPrefab = ShotTemplates.PlayerShell("robot2fire", glow);
            twin.bulletPrefab1 = ShotTemplates.TwinSecond(glow);
            root.Scene.Prewarm(twin.bulletPrefab, ShotTemplates.Prewarmed);
            root.Scene.Prewarm(twin.bulletPrefab1, ShotTemplates.Prewarmed);
            twin.bulletSpawn = muzzleObjects[0];
            // First and last muzzle serve as the pair, so a twin style needs at least two muzzles
            // for its shells to start apart.
            twin.bulletSpawn1 = muzzleObjects[^1];
        }
        else
        {
            playercontroller single = root.AddBehaviour<playercontroller>();
            single.bulletPrefab = ShotTemplates.PlayerShell("robot1fire", glow);
            root.Scene.Prewarm(single.bulletPrefab, ShotTemplates.Prewarmed);
            single.bulletSpawn = muzzleObjects[0];
        }

        root.AddBehaviour<RobotGait>().Stride = 2.6f * style.Height;
        ThirdPersonController controller = root.AddBehaviour<ThirdPersonController>();
        // Set here and not where the dolphin is built, because the controller does not exist until
        // now.
        swim.Walker = controller;
        controller.Joystick = joystick;
        // Scales the controller's default by the catalogue's rating: 2 gives about 0.92, 3 gives
        // 0.95 and 5 gives about 1.02.
        controller.WalkSpeed *= 0.85f + 0.1f * PlayerModelCatalog.Models[index].Speed / 3f;
        root.SetActive(false);
        return root;
    }

    private static AnimationClip RecoilClip()
    {
        var clip = new AnimationClip("Recoil", 0.3f, loop: false);
        // Tracks find their limbs by node name, so the upper body must keep "ArmR" and "ArmL". The
        // kick peaks at 0.06 s and eases back to zero by 0.3 s, leaving the arms at rest.
        clip.AddTrack(new AnimationTrack("ArmR").Rotation(0, 0, 0, 0).Rotation(0.06f, -18, 0, 0).Rotation(0.3f, 0, 0, 0));
        clip.AddTrack(new AnimationTrack("ArmL").Rotation(0, 0, 0, 0).Rotation(0.06f, -12, 0, 0).Rotation(0.3f, 0, 0, 0));
        return clip;
    }

    private static AnimationClip FoldClip(string name, float length, bool outwards)
    {
        var clip = new AnimationClip(name, length, loop: false);
        // Inwards shrinks the shell from full size to a fifth, outwards grows it back, both during
        // nearly one full turn of the "Spin" node.
        float from = outwards ? 0.2f : 1f;
        float to = outwards ? 1f : 0.2f;
        clip.AddTrack(new AnimationTrack("Spin")
            .Rotation(0, 0, 0, 0).Rotation(length * 0.5f, 0, 180, 0).Rotation(length, 0, 359, 0)
            .Scale(0, new Vector3(from)).Scale(length, new Vector3(to)));
        return clip;
    }
}
