namespace Tidemech.Content.Sounds;

/// <summary>
/// Writes a loop from a <see cref="MusicStyle"/>: triangle bass, a pulse arpeggio spelling the
/// chords, optional chord stabs, a seeded melody phrased A A′ over the bars, and noise drums.
/// The loop is a whole number of sixteenth-note steps and every note ends inside it, so it begins
/// and ends silent and repeats without a seam.
/// </summary>
internal static class ChiptuneComposer
{
    private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    private static readonly int[][] Rhythms =
    {
        new[] { 4, 2, 2, 4, 4 },
        new[] { 2, 2, 2, 2, 4, 4 },
        new[] { 6, 2, 4, 4 },
        new[] { 3, 3, 2, 4, 4 },
        new[] { 4, 4, 8 },
        new[] { 2, 2, 4, 2, 2, 4 },
    };

    public static float[] Compose(MusicStyle style)
    {
        int step = Synth.Samples(60.0 / style.Bpm / 4.0);
        int stepsPerBar = 16;
        var buffer = new float[style.Bars * stepsPerBar * step];
        var noise = new NoiseSource(style.Seed * 7919u + 17u);
        int attack = Synth.Samples(0.003);
        int release = Synth.Samples(0.012);

        for (int bar = 0; bar < style.Bars; bar++)
        {
            int chordIndex = bar / style.BarsPerChord % style.Chords.Length;
            int chordRoot = style.Root + style.Chords[chordIndex];
            bool minor = style.MinorChords[chordIndex];
            int[] triad = { 0, minor ? 3 : 4, 7, 12 };
            int barStart = bar * stepsPerBar * step;

            // Bass: root and octave on eighths, the fifth on the last eighth to lead on.
            for (int s = 0; s < stepsPerBar; s += 2)
            {
                int interval = s == 14 ? 7 : (s / 2) % 2 == 0 ? 0 : 12;
                double hz = Synth.MidiToHz(chordRoot - 24 + interval);
                Synth.Tone(buffer, barStart + s * step, 2 * step - step / 4, Waveform.Triangle, hz, hz, 0.34f, attack, release);
            }

            // Arpeggio: the chord tones on sixteenths, an octave above the bass's octave.
            for (int s = 0; s < stepsPerBar; s++)
            {
                double hz = Synth.MidiToHz(chordRoot + triad[s % triad.Length]);
                Synth.Tone(buffer, barStart + s * step, step - step / 8, Waveform.Pulse12, hz, hz, 0.07f, attack, release, decay: 0.08);
            }

            if (style.ChordStabs)
            {
                foreach (int beat in new[] { 0, 8 })
                {
                    for (int t = 0; t < 3; t++)
                    {
                        double hz = Synth.MidiToHz(chordRoot + triad[t]);
                        Synth.Tone(buffer, barStart + beat * step, 6 * step, Waveform.Square, hz, hz, 0.035f, attack * 3, release * 4, decay: 0.35);
                    }
                }
            }

            Drums(buffer, barStart, step, style.Drums, ref noise);
        }

        Melody(buffer, style, step, attack, release);
        return Synth.Normalise(buffer, 0.85f);
    }

    private static void Melody(float[] buffer, MusicStyle style, int step, int attack, int release)
    {
        var rng = new NoiseSource(style.Seed);
        int[] scale = style.MinorKey ? MinorScale : MajorScale;
        int phraseBars = Math.Max(1, style.Bars / 2);
        var phrase = new List<(int Bar, int Step, int Length, int Degree)>();
        int degree = 7; // the key note an octave up, in scale degrees above the root

        for (int bar = 0; bar < phraseBars; bar++)
        {
            int[] rhythm = Rhythms[rng.Below(Rhythms.Length)];
            int at = 0;
            for (int n = 0; n < rhythm.Length; n++)
            {
                bool rest = n > 0 && rng.Below(7) == 0;
                if (!rest)
                {
                    int move = rng.Below(5) - 2;
                    degree = Math.Clamp(degree + (move == 0 ? 1 : move), 4, 13);
                    phrase.Add((bar, at, rhythm[n], degree));
                }

                at += rhythm[n];
            }
        }

        // Second half: the same phrase, its last bar answered with a fresh ending that closes on the key note.
        for (int half = 0; half < 2 && half * phraseBars < style.Bars; half++)
        {
            foreach (var note in phrase)
            {
                int bar = note.Bar + half * phraseBars;
                if (bar >= style.Bars)
                {
                    continue;
                }

                int d = note.Degree;
                bool lastBar = note.Bar == phraseBars - 1;
                if (half == 1 && lastBar)
                {
                    d = note.Step >= 8 ? 7 : Math.Clamp(d + 2, 4, 13);
                }

                int semis = 12 * (d / 7) + scale[d % 7];
                double hz = Synth.MidiToHz(style.Root + 12 + semis);
                int start = (bar * 16 + note.Step) * step;
                Synth.Tone(buffer, start, note.Length * step - step / 6, style.Lead, hz, hz, 0.2f, attack, release * 3,
                    decay: 0.9, vibratoHz: 5.5, vibratoDepth: 0.004);
            }
        }
    }

    private static void Drums(float[] buffer, int barStart, int step, float drive, ref NoiseSource noise)
    {
        if (drive <= 0f)
        {
            return;
        }

        int kickLength = Math.Min(Synth.Samples(0.16), 4 * step);
        foreach (int s in drive >= 0.7f ? new[] { 0, 4, 8, 12 } : new[] { 0, 8, 10 })
        {
            Synth.Tone(buffer, barStart + s * step, kickLength, Waveform.Sine, 150, 42, 0.5f * drive, 20, Synth.Samples(0.02), decay: 0.07);
        }

        foreach (int s in new[] { 4, 12 })
        {
            Synth.Noise(buffer, barStart + s * step, Math.Min(Synth.Samples(0.14), 4 * step), ref noise, 6000, 1500, 0.4f * drive, 20,
                Synth.Samples(0.02), decay: 0.05);
        }

        for (int s = 2; s < 16; s += 4)
        {
            Synth.Noise(buffer, barStart + s * step, Math.Min(Synth.Samples(0.04), step), ref noise, 14000, 9000, 0.18f * drive, 10,
                Synth.Samples(0.01), decay: 0.012);
        }
    }
}
