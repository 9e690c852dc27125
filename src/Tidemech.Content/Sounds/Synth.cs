namespace Tidemech.Content.Sounds;

/// <summary>
/// Small additive synthesiser over float buffers. Every tone starts at zero amplitude and has
/// fully released by the end of its length, so anything built from tones begins and ends silent.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double MidiToHz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    public static float Wave(Waveform wave, double phase)
    {
        phase -= Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => (float)Math.Sin(phase * 2.0 * Math.PI),
            Waveform.Triangle => (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase),
            Waveform.Saw => (float)(2.0 * phase - 1.0),
            Waveform.Square => phase < 0.5 ? 1f : -1f,
            Waveform.Pulse25 => phase < 0.25 ? 1f : -1f,
            _ => phase < 0.125 ? 1f : -1f,
        };
    }

    /// <summary>
    /// Adds a tone of <paramref name="length"/> samples at <paramref name="start"/>; the frequency
    /// glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, the amplitude
    /// rises linearly over <paramref name="attack"/> samples, decays exponentially with time
    /// constant <paramref name="decay"/> seconds (0: none) and falls linearly to zero over the last
    /// <paramref name="release"/> samples.
    /// </summary>
    public static void Tone(float[] buffer, int start, int length, Waveform wave, double fromHz, double toHz,
        float amplitude, int attack, int release, double decay = 0, double vibratoHz = 0, double vibratoDepth = 0)
    {
        length = Math.Min(length, buffer.Length - start);
        if (length <= 0)
        {
            return;
        }

        attack = Math.Max(1, Math.Min(attack, length / 2));
        release = Math.Max(1, Math.Min(release, length - attack));
        // Glide and decay advance by a constant factor per sample rather than a power per sample.
        double glide = Math.Pow(toHz / fromHz, 1.0 / length);
        double fade = decay > 0 ? Math.Exp(-1.0 / SampleRate / decay) : 1.0;
        double hz = fromHz;
        double level = amplitude;
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            double step = hz;
            if (vibratoDepth > 0)
            {
                step *= 1.0 + vibratoDepth * Math.Sin(2.0 * Math.PI * vibratoHz * i / SampleRate);
            }

            buffer[start + i] += (float)level * Gate(i, length, attack, release) * Wave(wave, phase);
            phase += step / SampleRate;
            if (phase >= 1.0)
            {
                phase -= 1.0;
            }

            hz *= glide;
            level *= fade;
        }
    }

    /// <summary>Adds low-passed noise with the same envelope rules as <see cref="Tone"/>; the cut-off glides too.</summary>
    public static void Noise(float[] buffer, int start, int length, ref NoiseSource noise, double fromCutoffHz,
        double toCutoffHz, float amplitude, int attack, int release, double decay = 0)
    {
        length = Math.Min(length, buffer.Length - start);
        if (length <= 0)
        {
            return;
        }

        attack = Math.Max(1, Math.Min(attack, length / 2));
        release = Math.Max(1, Math.Min(release, length - attack));
        double glide = Math.Pow(toCutoffHz / fromCutoffHz, 1.0 / length);
        double fade = decay > 0 ? Math.Exp(-1.0 / SampleRate / decay) : 1.0;
        double cutoff = fromCutoffHz;
        double level = amplitude;
        float k = OnePole(cutoff);
        float low = 0f;
        for (int i = 0; i < length; i++)
        {
            // The cut-off moves slowly; re-deriving the coefficient every 32 samples is inaudible.
            if ((i & 31) == 0)
            {
                k = OnePole(cutoff);
            }

            low += k * (noise.Next() - low);
            buffer[start + i] += (float)level * Gate(i, length, attack, release) * low;
            cutoff *= glide;
            level *= fade;
        }
    }

    /// <summary>Coefficient of a one-pole low-pass at a cut-off.</summary>
    public static float OnePole(double cutoffHz) => (float)(1.0 - Math.Exp(-2.0 * Math.PI * Math.Min(cutoffHz, SampleRate / 2.0) / SampleRate));

    private static float Gate(int i, int length, int attack, int release)
    {
        float e = i < attack ? (float)i / attack : 1f;
        int fromEnd = length - 1 - i;
        return fromEnd < release ? e * fromEnd / release : e;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; every sample ends in [-1, 1].</summary>
    public static float[] Normalise(float[] buffer, float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            max = Math.Max(max, Math.Abs(buffer[i]));
        }

        if (max > 0f)
        {
            float scale = peak / max;
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] = Math.Clamp(buffer[i] * scale, -1f, 1f);
            }
        }

        return buffer;
    }
}
