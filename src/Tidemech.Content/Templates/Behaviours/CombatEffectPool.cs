using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Particles;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// The muzzle flashes, tracers and impact sparks of the player's shots, built once when the first
/// shot needs one and then re-used: each kind has <see cref="Slots"/> copies that lie inactive
/// between shots and are taken in turn (the oldest goes first when every copy is still showing),
/// so a fight creates no objects and allocates nothing. When the player asks for less flashing
/// (<see cref="IViewOptions.ReduceFlashing"/>) each shot's glow shows at the strength its
/// <see cref="FlashGate"/> gives.
/// </summary>
public sealed class CombatEffectPool : Behaviour
{
    public const int Slots = 8;

    private readonly Slot[] _flashes = new Slot[Slots];
    private readonly Slot[] _tracers = new Slot[Slots];
    private readonly Slot[] _sparks = new Slot[Slots];
    private int _nextFlash;
    private int _nextTracer;
    private int _nextSparks;
    private readonly FlashGate _gate = new();
    private IViewOptions? _options;

    /// <summary>The scene's pool, made on first use.</summary>
    public static CombatEffectPool For(Scene scene)
    {
        CombatEffectPool? pool = scene.FindObjectOfType<CombatEffectPool>();
        if (pool == null)
        {
            pool = scene.CreateObject("Combat Effects").AddBehaviour<CombatEffectPool>();
            pool.Fill();
            pool._options = scene.Host.GetService<IViewOptions>();
        }

        return pool;
    }

    /// <summary>Objects of the pool showing right now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Slots; i++)
            {
                n += (_flashes[i].Root.ActiveSelf ? 1 : 0) + (_tracers[i].Root.ActiveSelf ? 1 : 0) + (_sparks[i].Root.ActiveSelf ? 1 : 0);
            }

            return n;
        }
    }

    public SceneObject MuzzleFlash(Vector3 at, Quaternion facing, Rgba glow)
    {
        Slot s = Take(_flashes, ref _nextFlash);
        s.Root.Position = at;
        s.Root.Rotation = facing;
        CombatEffects.TintFlash(s.Root, glow);
        return Show(s);
    }

    public SceneObject Tracer(Vector3 from, Vector3 to, Rgba glow)
    {
        Slot s = Take(_tracers, ref _nextTracer);
        CombatEffects.StretchTracer(s.Root, from, to, glow);
        return Show(s);
    }

    public SceneObject Sparks(Vector3 at, Vector3 normal)
    {
        Slot s = Take(_sparks, ref _nextSparks);
        CombatEffects.TurnSparks(s.Root, at, normal);
        return Show(s);
    }

    private void Fill()
    {
        for (int i = 0; i < Slots; i++)
        {
            _flashes[i] = Park(CombatEffects.BuildMuzzleFlash(Object));
            _tracers[i] = Park(CombatEffects.BuildTracer(Object));
            _sparks[i] = Park(CombatEffects.BuildSparks(Object));
        }
    }

    private static Slot Park(SceneObject root)
    {
        root.SetActive(false);
        return new Slot(root, root.GetBehaviour<GlowFade>()!, root.GetBehaviour<ParticleEffect>());
    }

    private static Slot Take(Slot[] slots, ref int next)
    {
        Slot s = slots[next];
        next = (next + 1) % slots.Length;
        return s;
    }

    private SceneObject Show(Slot s)
    {
        s.Fade.Restart(_gate.Strength(_options?.ReduceFlashing ?? false, Time.Now));
        if (s.Root.ActiveSelf)
        {
            // Still showing from an earlier shot: start it over where it now stands.
            s.Particles?.Clear();
            s.Particles?.Play();
        }
        else
        {
            s.Root.SetActive(true);
        }

        return s.Root;
    }

    private readonly record struct Slot(SceneObject Root, GlowFade Fade, ParticleEffect? Particles);
}
