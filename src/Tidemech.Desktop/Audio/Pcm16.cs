namespace Tidemech.Desktop.Audio;

/// <summary>Converts float PCM in [-1, 1] to signed 16-bit samples, clamping what lies outside and silencing NaN.</summary>
public static class Pcm16
{
    public static void Convert(ReadOnlySpan<float> source, Span<short> target)
    {
        if (target.Length < source.Length)
        {
            throw new ArgumentException("The target holds fewer samples than the source.", nameof(target));
        }

        for (int i = 0; i < source.Length; i++)
        {
            float s = source[i];
            if (float.IsNaN(s))
            {
                s = 0f;
            }

            target[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
    }
}
