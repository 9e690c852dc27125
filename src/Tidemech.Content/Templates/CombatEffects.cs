using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Particles;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>The short-lived marks of a player shot: the muzzle flash, the tracer line to the aim point and the sparks where it strikes.</summary>
public static class CombatEffects
{
    public const string MuzzleFlashName = "Muzzle Flash";
    public const string TracerName = "Tracer";
    public const string SparksName = "Impact Sparks";

    private const float FlashLife = 0.09f;
    private const float TracerLife = 0.12f;
    private const float SparksLife = 0.6f;

    /// <summary>A bright bloom at the muzzle with a few embers thrown forward.</summary>
    public static SceneObject MuzzleFlash(Scene scene, Vector3 at, Quaternion facing, Rgba glow)
    {
        SceneObject root = scene.CreateObject(MuzzleFlashName);
        root.Position = at;
        root.Rotation = facing;
        Fading(ModelKit.Glow(root, "Bloom", MeshShape.Sphere, Vector3.Zero, new Vector3(0.45f), Rgba.Lerp(glow, Rgba.White, 0.5f).WithAlpha(0.85f)));
        Fading(ModelKit.Glow(root, "Cone", MeshShape.Cone, new Vector3(0, 0, 0.35f), new Vector3(0.35f, 0.7f, 0.35f), glow.WithAlpha(0.8f)))
            .LocalEulerAngles = new Vector3(90, 0, 0);
        ParticleEffect embers = root.AddBehaviour<ParticleEffect>();
        embers.Burst = 6;
        embers.Lifetime = 0.18f;
        embers.StartSpeed = 7f;
        embers.SpreadAngle = 18f;
        embers.StartSize = 0.16f;
        embers.EndSize = 0.03f;
        embers.StartColor = Rgba.Lerp(glow, Rgba.White, 0.6f);
        embers.EndColor = glow.WithAlpha(0f);
        root.AddBehaviour<GlowFade>().Lifetime = FlashLife;
        return root;
    }

    /// <summary>A thin glowing line from the muzzle to the aim point that fades at once.</summary>
    public static SceneObject Tracer(Scene scene, Vector3 from, Vector3 to, Rgba glow)
    {
        Vector3 along = to - from;
        float length = along.Length();
        SceneObject root = scene.CreateObject(TracerName);
        root.Position = (from + to) / 2f;
        if (length > 1e-3f)
        {
            root.LookAt(to);
        }

        Fading(ModelKit.Glow(root, "Line", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.06f, length, 0.06f), Rgba.Lerp(glow, Rgba.White, 0.4f).WithAlpha(0.75f)))
            .LocalEulerAngles = new Vector3(90, 0, 0);
        root.AddBehaviour<GlowFade>().Lifetime = TracerLife;
        return root;
    }

    /// <summary>Sparks thrown off a struck surface along its normal.</summary>
    public static SceneObject Sparks(Scene scene, Vector3 at, Vector3 normal)
    {
        SceneObject root = scene.CreateObject(SparksName);
        root.Position = at;
        if (normal.LengthSquared() > 1e-6f)
        {
            root.LookAt(at + normal, MathF.Abs(normal.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        }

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
        root.AddBehaviour<AutoDestroy>().Lifetime = SparksLife;
        return root;
    }

    private static SceneObject Fading(SceneObject part)
    {
        part.GetBehaviour<MeshRenderer>()!.Transparent = true;
        return part;
    }
}
