namespace Tidemech.Platform.Audio;

/// <summary>
/// The one global listener: a pause flag and a volume in [0, 1] that apply to every source.
/// Both survive scene loads (they belong to the host, not to a scene). While paused no source
/// advances, and the backend is told at once when the flag changes.
/// </summary>
public sealed class AudioListener
{
    private readonly Action<bool>? _pausedChanged;
    private float _volume = 1f;
    private bool _paused;

    public AudioListener()
    {
    }

    internal AudioListener(Action<bool> pausedChanged) => _pausedChanged = pausedChanged;

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
            {
                return;
            }

            _paused = value;
            _pausedChanged?.Invoke(value);
        }
    }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
