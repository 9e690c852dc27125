using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Platform.Particles;

/// <summary>
/// A CPU particle effect on game time, simulated in world space into a fixed-size array (no
/// allocation per frame; the array is sized from the settings, or from <see cref="MaxParticles"/>,
/// when the build that made the effect ends, and grows only when a later <see cref="Play"/> needs
/// more; a reused template instance keeps it). A play cycle
/// emits <see cref="Burst"/> particles at once and <see cref="Rate"/> per second for
/// <see cref="Duration"/> seconds, and starts over when <see cref="Looping"/>. Particles start at the
/// effect (or inside <see cref="ShapeRadius"/>), move along the effect's forward axis within a cone
/// of <see cref="SpreadAngle"/> degrees at <see cref="StartSpeed"/>, fall with
/// <see cref="GravityFactor"/> times the world's gravity, blend from start to end size and colour,
/// and die after <see cref="Lifetime"/>. When full, new particles are dropped. The effect plays when
/// its object becomes active if <see cref="PlayOnActivate"/> is set; deactivating it stops it and
/// clears its particles. At time scale 0 nothing moves.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    [KeptOnReuse]
    private Particle[] _particles = Array.Empty<Particle>();
    private float _cycleTime;
    private float _emitCarry;
    private ulong _rng;

    public bool PlayOnActivate { get; set; } = true;

    /// <summary>Emitting: between <see cref="Play"/> and the end of the cycle (never, when looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Emitting or still showing live particles.</summary>
    public bool IsAlive => IsPlaying || LiveCount > 0;

    /// <summary>Times <see cref="Play"/> was called by code; plays on activation are not counted.</summary>
    public int PlayCount { get; private set; }

    public int Burst { get; set; } = 10;

    /// <summary>Particles per second during the cycle.</summary>
    public float Rate { get; set; }

    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public float Lifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 2f;

    /// <summary>Full opening angle of the emission cone in degrees (0: straight along forward, 360: every direction).</summary>
    public float SpreadAngle { get; set; } = 30f;

    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; } = 0.1f;

    public Rgba StartColor { get; set; } = Rgba.White;

    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0f);

    public float GravityFactor { get; set; }

    public EmissionShape Shape { get; set; } = EmissionShape.Point;

    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>Room for live particles; 0 sizes it from burst, rate and lifetime.</summary>
    public int MaxParticles { get; set; }

    public int Capacity => _particles.Length;

    public int LiveCount { get; private set; }

    /// <summary>The live particles, read by the renderer; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, LiveCount);

    /// <summary>Starts a new cycle (with its burst) now; live particles stay.</summary>
    public void Play()
    {
        PlayCount++;
        Restart();
    }

    private void Restart()
    {
        EnsureCapacity();
        IsPlaying = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        if (IsActiveAndEnabled)
        {
            Emit(Burst);
        }
        else
        {
            // Not in the scene yet: the burst comes with the first step.
            _emitCarry = -Burst;
        }
    }

    /// <summary>Stops emitting; live particles live out their lifetime.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        IsPlaying = false;
        LiveCount = 0;
    }

    internal override void AfterBuild() => EnsureCapacity();

    protected override void OnCreated()
    {
        _rng = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)Host.Seed ^ ((ulong)Object.CreationOrder << 20);
        if (_rng == 0)
        {
            _rng = 1;
        }
    }

    protected override void OnEnabled()
    {
        if (PlayOnActivate)
        {
            Restart();
        }
    }

    protected override void OnDisabled() => Clear();

    protected override void OnUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> game seconds (the engine calls it once per frame).</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        Vector3 gravity = Host.Physics.Gravity * GravityFactor;
        int live = LiveCount;
        for (int i = 0; i < live;)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; order does not matter to the renderer.
                _particles[i] = _particles[--live];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float u = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            p.Size = StartSize + (EndSize - StartSize) * u;
            p.Color = Rgba.Lerp(StartColor, EndColor, u);
            i++;
        }

        LiveCount = live;
        if (!IsPlaying)
        {
            return;
        }

        if (_emitCarry < 0f)
        {
            int pending = (int)-_emitCarry;
            _emitCarry = 0f;
            Emit(pending);
        }

        float before = _cycleTime;
        _cycleTime += dt;
        float emitting = MathF.Min(_cycleTime, Duration) - MathF.Min(before, Duration);
        if (Rate > 0f && emitting > 0f)
        {
            _emitCarry += Rate * emitting;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
        }

        if (_cycleTime >= Duration)
        {
            if (Looping && Duration > 0f)
            {
                _cycleTime -= Duration;
                Emit(Burst);
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private void EnsureCapacity()
    {
        int wanted = MaxParticles;
        if (wanted <= 0)
        {
            // Peak population: the bursts whose particles can be alive together (one more for a
            // replay before the last has died) plus what the rate emits within one lifetime.
            float life = MathF.Max(Lifetime, 0f);
            int bursts = Looping && Duration > 0f ? (int)MathF.Ceiling(life / Duration) + 2 : 2;
            float rated = Rate * (Looping ? life : MathF.Min(MathF.Max(Duration, 0f), life));
            wanted = (Math.Max(Burst, 0) * bursts) + (int)MathF.Ceiling(rated) + 1;
        }

        wanted = Math.Min(wanted, 100_000);
        if (_particles.Length < wanted)
        {
            Array.Resize(ref _particles, wanted);
        }
    }

    private void Emit(int count)
    {
        if (count <= 0 || Lifetime <= 0f)
        {
            return;
        }

        SceneObject o = Object;
        Vector3 origin = o.Position;
        Quaternion rotation = o.Rotation;
        float halfCone = Math.Clamp(SpreadAngle, 0f, 360f) * 0.5f * (MathF.PI / 180f);
        float cosMax = MathF.Cos(halfCone);
        for (int k = 0; k < count && LiveCount < _particles.Length; k++)
        {
            // Uniform direction inside the cone around local +z.
            float cosT = 1f - NextFloat() * (1f - cosMax);
            float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
            float phi = NextFloat() * 2f * MathF.PI;
            var local = new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
            Vector3 dir = Vector3.Transform(local, rotation);
            Vector3 pos = origin;
            if (Shape == EmissionShape.Sphere && ShapeRadius > 0f)
            {
                pos += InsideUnitSphere() * ShapeRadius;
            }

            _particles[LiveCount++] = new Particle
            {
                Position = pos,
                Velocity = dir * StartSpeed,
                Age = 0f,
                Lifetime = Lifetime,
                Size = StartSize,
                Color = StartColor,
            };
        }
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    private float NextFloat()
    {
        ulong x = _rng;
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        _rng = x;
        return ((x * 0x2545F4914F6CDD1DUL) >> 40) * (1f / (1 << 24));
    }
}
