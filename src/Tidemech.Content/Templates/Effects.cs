/*
 * Configures particle behaviours on scene objects; once a method returns, nothing here touches the
 * effect again. Blast and Burning create their own node under a parent, with smoke as a second
 * effect on a child, and return it, while the other methods add one effect straight to the object
 * they are given. One-shot effects rely on Burst, and lasting ones set Looping with a Rate, so
 * that Rate times Lifetime gives the number of particles kept in the air. An end colour with alpha
 * 0 lets particles fade out instead of vanishing.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Particles;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>The particle effects of the mission: blasts, fire, smoke, splashes, muzzle dust, flares and snow.</summary>
public static class Effects
{
    /// <summary>A blast: a bright flash and a burst of embers, gone after <paramref name="lifetime"/> seconds.</summary>
    public static SceneObject Blast(SceneObject parent, string name, float scale, float lifetime)
    {
        SceneObject root = ModelKit.Node(parent, name, Vector3.Zero);
        ParticleEffect fire = root.AddBehaviour<ParticleEffect>();
        // The count grows with scale on top of a fixed 6, so a small blast still shows: scale 1
        // gives 32 embers and scale 0.5 gives 19. The cast drops any fraction.
        fire.Burst = (int)(26 * scale) + 6;
        fire.Lifetime = 0.55f;
        // Lifetime stays fixed while speed scales, so the reach of the blast grows with its size:
        // about 2.75 units at scale 1, before gravity.
        fire.StartSpeed = 5f * scale;
        fire.SpreadAngle = 180f;
        fire.StartSize = 0.7f * scale;
        fire.EndSize = 0.15f * scale;
        fire.StartColor = new Rgba(1f, 0.85f, 0.35f);
        fire.EndColor = new Rgba(0.9f, 0.25f, 0.05f, 0f);
        fire.GravityFactor = 0.3f;
        fire.Shape = EmissionShape.Sphere;
        fire.ShapeRadius = 0.3f * scale;
        // Smoke needs its own node because its settings differ from the fire's throughout; its
        // negative gravity makes it rise while the embers sink.
        SceneObject smoke = ModelKit.Node(root, "Smoke", Vector3.Zero);
        ParticleEffect puff = smoke.AddBehaviour<ParticleEffect>();
        puff.Burst = (int)(12 * scale) + 4;
        puff.Lifetime = 1.1f;
        puff.StartSpeed = 1.6f * scale;
        puff.SpreadAngle = 70f;
        puff.StartSize = 0.5f * scale;
        puff.EndSize = 1.6f * scale;
        puff.StartColor = new Rgba(0.35f, 0.33f, 0.32f, 0.85f);
        puff.EndColor = new Rgba(0.5f, 0.5f, 0.5f, 0f);
        puff.GravityFactor = -0.15f;
        // Sits on the root so that the smoke child goes with it. A lifetime under the smoke's 1.1
        // seconds cuts the puff short.
        root.AddBehaviour<AutoDestroy>().Lifetime = lifetime;
        return root;
    }

    /// <summary>Flames and rising smoke that keep burning (on wrecks).</summary>
    public static SceneObject Burning(SceneObject parent, Vector3 at, float scale)
    {
        SceneObject root = ModelKit.Node(parent, "Burning", at);
        ParticleEffect fire = root.AddBehaviour<ParticleEffect>();
        fire.Looping = true;
        // With no burst, the flames build up from the rate alone, to about 17 at scale 1 (24 a
        // second for 0.7 seconds). No AutoDestroy is added, so the fire lasts as long as its
        // object does.
        fire.Burst = 0;
        fire.Rate = 24f * scale;
        fire.Lifetime = 0.7f;
        fire.StartSpeed = 2.2f;
        fire.SpreadAngle = 20f;
        fire.StartSize = 0.55f * scale;
        fire.EndSize = 0.1f;
        fire.StartColor = new Rgba(1f, 0.75f, 0.2f);
        fire.EndColor = new Rgba(0.8f, 0.2f, 0.05f, 0f);
        fire.Shape = EmissionShape.Sphere;
        fire.ShapeRadius = 0.4f * scale;
        SceneObject smoke = ModelKit.Node(root, "Smoke", new Vector3(0, 0.6f, 0));
        ParticleEffect s = smoke.AddBehaviour<ParticleEffect>();
        s.Looping = true;
        s.Burst = 0;
        // Smoke is emitted at a third of the flames' rate but lives far longer, so about 21 puffs
        // hang in the air at scale 1. Its rate and sizes follow scale; its speed and its height
        // above the fire do not.
        s.Rate = 8f * scale;
        s.Lifetime = 2.6f;
        s.StartSpeed = 1.8f;
        s.SpreadAngle = 15f;
        s.StartSize = 0.6f * scale;
        s.EndSize = 2.4f * scale;
        s.StartColor = new Rgba(0.2f, 0.2f, 0.2f, 0.7f);
        s.EndColor = new Rgba(0.45f, 0.45f, 0.45f, 0f);
        return root;
    }

    /// <summary>The spray around the robot in water (looping while shown).</summary>
    public static void Splash(SceneObject root)
    {
        ParticleEffect p = root.AddBehaviour<ParticleEffect>();
        p.Looping = true;
        p.Burst = 8;
        // Keeps about 18 drops in the air (30 a second for 0.6 seconds), and full gravity pulls
        // them back down.
        p.Rate = 30f;
        p.Lifetime = 0.6f;
        p.StartSpeed = 3f;
        p.SpreadAngle = 40f;
        p.StartSize = 0.25f;
        p.EndSize = 0.05f;
        p.StartColor = new Rgba(0.85f, 0.95f, 1f, 0.9f);
        p.EndColor = new Rgba(0.6f, 0.85f, 1f, 0f);
        p.GravityFactor = 1f;
        p.Shape = EmissionShape.Sphere;
        p.ShapeRadius = 0.8f;
    }

    /// <summary>Muzzle dust, played by code with each shot.</summary>
    public static ParticleEffect MuzzleDust(SceneObject root)
    {
        ParticleEffect p = root.AddBehaviour<ParticleEffect>();
        // Without this the dust would puff once when the object is activated; the effect is
        // returned so that the caller can play it per shot.
        p.PlayOnActivate = false;
        p.Burst = 8;
        p.Lifetime = 0.3f;
        p.StartSpeed = 2.5f;
        p.SpreadAngle = 25f;
        p.StartSize = 0.2f;
        p.EndSize = 0.45f;
        p.StartColor = new Rgba(1f, 0.9f, 0.6f, 0.9f);
        p.EndColor = new Rgba(0.6f, 0.55f, 0.5f, 0f);
        return p;
    }

    /// <summary>The flash where an enemy shot hits the robot.</summary>
    public static void Flare(SceneObject root)
    {
        ParticleEffect p = root.AddBehaviour<ParticleEffect>();
        p.Burst = 14;
        p.Lifetime = 0.35f;
        p.StartSpeed = 3.5f;
        // A full spread throws the flare every way, so the object's rotation does not matter.
        p.SpreadAngle = 180f;
        p.StartSize = 0.35f;
        p.EndSize = 0.05f;
        p.StartColor = new Rgba(1f, 0.95f, 0.6f);
        p.EndColor = new Rgba(1f, 0.4f, 0.1f, 0f);
        p.Shape = EmissionShape.Sphere;
        p.ShapeRadius = 0.15f;
    }

    /// <summary>Snow falling over a wide area around the origin.</summary>
    public static void Snowfall(SceneObject root)
    {
        ParticleEffect p = root.AddBehaviour<ParticleEffect>();
        p.Looping = true;
        p.Burst = 200;
        p.Rate = 160f;
        p.Lifetime = 6f;
        p.StartSpeed = 0.6f;
        // Flakes start out in every direction at low speed, and the slight gravity below turns
        // that drift into a slow fall.
        p.SpreadAngle = 180f;
        p.StartSize = 0.18f;
        p.EndSize = 0.14f;
        p.StartColor = new Rgba(1f, 1f, 1f, 0.95f);
        p.EndColor = new Rgba(1f, 1f, 1f, 0.2f);
        p.GravityFactor = 0.05f;
        p.Shape = EmissionShape.Sphere;
        p.ShapeRadius = 40f;
        // Leaves room for the 960 flakes that the rate sustains (160 a second for 6 seconds) plus
        // the opening 200. Raise it along with Rate or Lifetime.
        p.MaxParticles = 1200;
    }
}
