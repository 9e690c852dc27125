namespace Tidemech.Content.Sounds;

/// <summary>
/// What a music loop is made of: tempo, length, key, one chord per <see cref="BarsPerChord"/> bars
/// (semitones above <see cref="Root"/>, minor or major), voice colours and a seed for the melody.
/// </summary>
internal sealed record MusicStyle(
    string Name,
    double Bpm,
    int Bars,
    int Root,
    bool MinorKey,
    int[] Chords,
    bool[] MinorChords,
    int BarsPerChord,
    Waveform Lead,
    bool ChordStabs,
    float Drums,
    uint Seed);
