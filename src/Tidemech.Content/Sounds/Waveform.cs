namespace Tidemech.Content.Sounds;

/// <summary>Oscillator shapes of the synthesiser.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    Saw,
    /// <summary>Square with 50 % duty.</summary>
    Square,
    /// <summary>Narrow pulse (25 % duty), the thinner chip-lead colour.</summary>
    Pulse25,
    /// <summary>Very narrow pulse (12.5 % duty), for arpeggios.</summary>
    Pulse12,
}
