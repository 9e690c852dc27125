namespace Tidemech.Platform.Audio;

/// <summary>
/// The one global listener: a pause flag and a volume in [0, 1] that apply to every source.
/// Both survive scene loads (they belong to the host, not to a scene).
/// </summary>
public sealed class AudioListener
{
    private float _volume = 1f;

    public bool Paused { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
