using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Particles;

/// <summary>A CPU particle effect on game time; plays when its object becomes active if <see cref="PlayOnActivate"/> is set.</summary>
public sealed class ParticleEffect : Behaviour
{
    public bool PlayOnActivate { get; set; } = true;

    public bool IsPlaying { get; private set; }

    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;
}
