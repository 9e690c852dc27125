/*
 * Supplies the flash, tracer and sparks of a shot in two stages. The public methods only forward
 * to the pool of the given scene. Of the internal ones, a Build method assembles an object with
 * everything that stays the same from shot to shot, and TintFlash, StretchTracer or TurnSparks
 * then fits it to one shot. For the flash and the tracer the second stage reaches parts by child
 * index and behaviour type, so each such pair must change together.
 */
using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Particles;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>
/// The short-lived marks of a player shot: the muzzle flash, the tracer line to the aim point and
/// the sparks where it strikes. They come from the scene's <see cref="CombatEffectPool"/>; the
/// builders here make one copy each and the rest turn and tint a copy for the next shot.
/// </summary>
public static class CombatEffects
{
    public const string MuzzleFlashName = "Muzzle Flash";
    public const string TracerName = "Tracer";
    public const string SparksName = "Impact Sparks";

    private const float FlashLife = 0.09f;
    private const float TracerLife = 0.12f;
    private const float SparksLife = 0.6f;
    /// <summary>
    /// Shared by BuildTracer and StretchTracer, because the latter replaces the whole Size vector
    /// and must give back the same width.
    /// </summary>
    private const float TracerWidth = 0.06f;

    /// <summary>A bright bloom at the muzzle with a few embers thrown forward.</summary>
    public static SceneObject MuzzleFlash(Scene scene, Vector3 at, Quaternion facing, Rgba glow) => CombatEffectPool.For(scene).MuzzleFlash(at, facing, glow);

    /// <summary>A thin glowing line from the muzzle to the aim point that fades at once.</summary>
    public static SceneObject Tracer(Scene scene, Vector3 from, Vector3 to, Rgba glow) => CombatEffectPool.For(scene).Tracer(from, to, glow);

    /// <summary>Sparks thrown off a struck surface along its normal.</summary>
    public static SceneObject Sparks(Scene scene, Vector3 at, Vector3 normal) => CombatEffectPool.For(scene).Sparks(at, normal);

    internal static SceneObject BuildMuzzleFlash(SceneObject parent)
    {
        SceneObject root = ModelKit.Node(parent, MuzzleFlashName, Vector3.Zero);
        // Bloom must be added first and Cone second, since TintFlash finds them as children 0 and
        // 1 and overwrites their white.
        Fading(ModelKit.Glow(root, "Bloom", MeshShape.Sphere, Vector3.Zero, new Vector3(0.45f), Rgba.White));
        // The cone's length runs along its own y axis, so the quarter turn about x lays it along
        // the root's z; centred at 0.35 with length 0.7, it spans z from 0 to 0.7.
        Fading(ModelKit.Glow(root, "Cone", MeshShape.Cone, new Vector3(0, 0, 0.35f), new Vector3(0.35f, 0.7f, 0.35f), Rgba.White))
            .LocalEulerAngles = new Vector3(90, 0, 0);
        ParticleEffect embers = root.AddBehaviour<ParticleEffect>();
        embers.Burst = 6;
        embers.Lifetime = 0.18f;
        embers.StartSpeed = 7f;
        embers.SpreadAngle = 18f;
        embers.StartSize = 0.16f;
        embers.EndSize = 0.03f;
        Fade(root, FlashLife);
        return root;
    }

    /// <summary>
    /// Gives each part a different share of white: half for the bloom, 0.6 for new embers and none
    /// for the cone. A glow with red 0.2 gives the bloom red 0.6.
    /// </summary>
    internal static void TintFlash(SceneObject flash, Rgba glow)
    {
        flash.GetChild(0).GetBehaviour<MeshRenderer>()!.Color = Rgba.Lerp(glow, Rgba.White, 0.5f).WithAlpha(0.85f);
        flash.GetChild(1).GetBehaviour<MeshRenderer>()!.Color = glow.WithAlpha(0.8f);
        ParticleEffect embers = flash.GetBehaviour<ParticleEffect>()!;
        embers.StartColor = Rgba.Lerp(glow, Rgba.White, 0.6f);
        embers.EndColor = glow.WithAlpha(0f);
    }

    internal static SceneObject BuildTracer(SceneObject parent)
    {
        SceneObject root = ModelKit.Node(parent, TracerName, Vector3.Zero);
        Fading(ModelKit.Glow(root, "Line", MeshShape.Cylinder, Vector3.Zero, new Vector3(TracerWidth, 1f, TracerWidth), Rgba.White))
            .LocalEulerAngles = new Vector3(90, 0, 0);
        Fade(root, TracerLife);
        return root;
    }

    internal static void StretchTracer(SceneObject tracer, Vector3 from, Vector3 to, Rgba glow)
    {
        float length = Vector3.Distance(from, to);
        // The line is centred on the root, so the root goes to the midpoint: for a shot from z 0
        // to z 10 it sits at 5 and the line reaches 5 units each way.
        tracer.Position = (from + to) / 2f;
        // Two points this close give no usable direction, so the tracer keeps the rotation it had.
        if (length > 1e-3f)
        {
            tracer.LookAt(to);
        }

        MeshRenderer line = tracer.GetChild(0).GetBehaviour<MeshRenderer>()!;
        line.Size = new Vector3(TracerWidth, length, TracerWidth);
        line.Color = Rgba.Lerp(glow, Rgba.White, 0.4f).WithAlpha(0.75f);
    }

    internal static SceneObject BuildSparks(SceneObject parent)
    {
        SceneObject root = ModelKit.Node(parent, SparksName, Vector3.Zero);
        ParticleEffect p = root.AddBehaviour<ParticleEffect>();
        p.Burst = 16;
        p.Lifetime = 0.35f;
        p.StartSpeed = 8f;
        p.SpreadAngle = 65f;
        p.StartSize = 0.12f;
        p.EndSize = 0.02f;
        p.StartColor = new Rgba(1f, 0.95f, 0.6f);
        p.EndColor = new Rgba(1f, 0.5f, 0.1f, 0f);
        p.GravityFactor = 1.2f;
        Fade(root, SparksLife);
        return root;
    }

    internal static void TurnSparks(SceneObject sparks, Vector3 at, Vector3 normal)
    {
        sparks.Position = at;
        if (normal.LengthSquared() > 1e-6f)
        {
            // The up vector must not run parallel to the normal, so a floor or ceiling hit, such
            // as normal (0, 1, 0), uses z instead of y. The 0.95 limit assumes a normal of about
            // unit length.
            sparks.LookAt(at + normal, MathF.Abs(normal.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        }
    }

    private static void Fade(SceneObject root, float lifetime)
    {
        GlowFade fade = root.AddBehaviour<GlowFade>();
        fade.Lifetime = lifetime;
        // The same object serves later shots through the pool, so it has to outlast its fade.
        fade.KeepForReuse = true;
    }

    private static SceneObject Fading(SceneObject part)
    {
        // The tints set alpha below 1, which needs a transparent renderer; the part is returned so
        // that callers can go on to turn it.
        part.GetBehaviour<MeshRenderer>()!.Transparent = true;
        return part;
    }
}
