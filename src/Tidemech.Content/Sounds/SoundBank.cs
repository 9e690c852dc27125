using Tidemech.Platform.Audio;

namespace Tidemech.Content.Sounds;

/// <summary>
/// Every sound and music clip of the game, synthesised in code when the bank is built: 44.1 kHz
/// mono float PCM, every sample in [-1, 1], every clip audible and starting and ending at (or next
/// to) zero. The loops (<see cref="WaterLoop"/> and the three music loops) repeat without a seam.
/// Building is deterministic — two banks hold identical samples — and is done once per bank;
/// <see cref="Shared"/> is built on first use and then reused.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = Synth.SampleRate;

    private static readonly Lazy<SoundBank> SharedBank = new(() => new SoundBank());

    public SoundBank()
    {
        PlayerShot = Clip("PlayerShot", MakePlayerShot());
        EnemyShot = Clip("EnemyShot", MakeEnemyShot());
        Blast = Clip("Blast", MakeBlast());
        Hit = Clip("Hit", MakeHit());
        Transform = Clip("Transform", MakeTransform());
        WaterLoop = Clip("WaterLoop", MakeWaterLoop());
        UiClick = Clip("UiClick", MakeUiClick());
        HitMarker = Clip("HitMarker", MakeHitMarker());
        KillConfirm = Clip("KillConfirm", MakeKillConfirm());
        CivilianWarning = Clip("CivilianWarning", MakeCivilianWarning());
        ArmourHit = Clip("ArmourHit", MakeArmourHit());
        LowArmour = Clip("LowArmour", MakeLowArmour());
        Incoming = Clip("Incoming", MakeIncoming());
        TracerWhip = Clip("TracerWhip", MakeTracerWhip());
        Recoil = Clip("Recoil", MakeRecoil());
        MenuMusic = Clip("MenuMusic", ChiptuneComposer.Compose(new MusicStyle("MenuMusic", 120, 8, 60, false,
            new[] { 0, 7, 9, 5 }, new[] { false, false, true, false }, 2, Waveform.Pulse25, ChordStabs: true, Drums: 0.45f, Seed: 11)));
        MissionMusic = Clip("MissionMusic", ChiptuneComposer.Compose(new MusicStyle("MissionMusic", 140, 8, 57, true,
            new[] { 0, 8, 3, 10 }, new[] { true, false, false, false }, 2, Waveform.Square, ChordStabs: false, Drums: 0.9f, Seed: 23)));
        FreeRoamMusic = Clip("FreeRoamMusic", ChiptuneComposer.Compose(new MusicStyle("FreeRoamMusic", 128, 8, 62, false,
            new[] { 0, 9, 5, 7 }, new[] { false, true, false, false }, 2, Waveform.Triangle, ChordStabs: true, Drums: 0.6f, Seed: 37)));
        All = new[] { PlayerShot, EnemyShot, Blast, Hit, Transform, WaterLoop, UiClick, HitMarker, KillConfirm, CivilianWarning, ArmourHit, LowArmour, Incoming, TracerWhip, Recoil, MenuMusic, MissionMusic, FreeRoamMusic };
        Loops = new[] { WaterLoop, MenuMusic, MissionMusic, FreeRoamMusic };
    }

    /// <summary>The bank the game plays from.</summary>
    public static SoundBank Shared => SharedBank.Value;

    /// <summary>The robot's cannon: a falling square-wave zap over a thump and a noise crack.</summary>
    public AudioClip PlayerShot { get; }

    /// <summary>A soldier's rifle: a thinner, higher laser chirp.</summary>
    public AudioClip EnemyShot { get; }

    /// <summary>An explosion: a darkening noise burst over a sub-bass drop.</summary>
    public AudioClip Blast { get; }

    /// <summary>A shot striking something: a short crack.</summary>
    public AudioClip Hit { get; }

    /// <summary>The robot-dolphin change: a rising detuned sweep with a whoosh.</summary>
    public AudioClip Transform { get; }

    /// <summary>Lapping water, a seamless 4 s loop.</summary>
    public AudioClip WaterLoop { get; }

    /// <summary>A button press.</summary>
    public AudioClip UiClick { get; }

    /// <summary>A player shot struck a soldier or a vehicle: a bright metallic tick.</summary>
    public AudioClip HitMarker { get; }

    /// <summary>A kill or a destroyed target: a lower double tick with a rising chime.</summary>
    public AudioClip KillConfirm { get; }

    /// <summary>A civilian vehicle was hit: two falling warning tones.</summary>
    public AudioClip CivilianWarning { get; }

    /// <summary>An enemy shot struck the robot: a dull armour clang.</summary>
    public AudioClip ArmourHit { get; }

    /// <summary>Armour below a quarter: a short two-tone alarm, repeated while it lasts.</summary>
    public AudioClip LowArmour { get; }

    /// <summary>A soldier out of sight fired: a quick falling chirp.</summary>
    public AudioClip Incoming { get; }

    /// <summary>The menus' relaxed major-key loop (16 s).</summary>
    /// <summary>The tracer passing: a short whip-crack of bright noise over a falling whistle, quieter than the shot.</summary>
    public AudioClip TracerWhip { get; }

    /// <summary>The camera's kick: a low, dull thump under the shot.</summary>
    public AudioClip Recoil { get; }

    public AudioClip MenuMusic { get; }

    /// <summary>The missions' driving minor-key loop (about 13.7 s).</summary>
    public AudioClip MissionMusic { get; }

    /// <summary>The free-roam scene's loop (15 s).</summary>
    public AudioClip FreeRoamMusic { get; }

    /// <summary>Every clip of the bank.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>The clips meant to play looped.</summary>
    public IReadOnlyList<AudioClip> Loops { get; }

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);

    private static float[] MakePlayerShot()
    {
        var b = new float[Synth.Samples(0.32)];
        var noise = new NoiseSource(101);
        Synth.Tone(b, 0, b.Length, Waveform.Square, 880, 110, 0.45f, 40, Synth.Samples(0.05), decay: 0.09);
        Synth.Tone(b, 0, b.Length, Waveform.Sine, 140, 48, 0.6f, 40, Synth.Samples(0.05), decay: 0.12);
        Synth.Noise(b, 0, Synth.Samples(0.09), ref noise, 9000, 900, 0.6f, 10, Synth.Samples(0.02), decay: 0.03);
        return Synth.Normalise(b, 0.9f);
    }

    private static float[] MakeEnemyShot()
    {
        var b = new float[Synth.Samples(0.26)];
        var noise = new NoiseSource(202);
        Synth.Tone(b, 0, b.Length, Waveform.Pulse25, 1500, 380, 0.45f, 30, Synth.Samples(0.04), decay: 0.08, vibratoHz: 35, vibratoDepth: 0.04);
        Synth.Noise(b, 0, Synth.Samples(0.05), ref noise, 7000, 2000, 0.3f, 10, Synth.Samples(0.015), decay: 0.02);
        return Synth.Normalise(b, 0.8f);
    }

    private static float[] MakeBlast()
    {
        var b = new float[Synth.Samples(1.4)];
        var noise = new NoiseSource(303);
        Synth.Noise(b, 0, b.Length, ref noise, 5000, 150, 1f, 80, Synth.Samples(0.1), decay: 0.35);
        Synth.Noise(b, 0, Synth.Samples(0.5), ref noise, 12000, 3000, 0.35f, 20, Synth.Samples(0.05), decay: 0.08);
        Synth.Tone(b, 0, b.Length, Waveform.Sine, 90, 32, 0.8f, 60, Synth.Samples(0.1), decay: 0.3);
        return Synth.Normalise(b, 0.95f);
    }

    private static float[] MakeHit()
    {
        var b = new float[Synth.Samples(0.14)];
        var noise = new NoiseSource(404);
        Synth.Noise(b, 0, b.Length, ref noise, 6000, 1500, 0.7f, 10, Synth.Samples(0.02), decay: 0.025);
        Synth.Tone(b, 0, b.Length, Waveform.Triangle, 420, 160, 0.5f, 10, Synth.Samples(0.02), decay: 0.04);
        return Synth.Normalise(b, 0.85f);
    }

    private static float[] MakeTransform()
    {
        var b = new float[Synth.Samples(1.3)];
        var noise = new NoiseSource(505);
        int attack = Synth.Samples(0.08);
        int release = Synth.Samples(0.3);
        Synth.Tone(b, 0, b.Length, Waveform.Saw, 180, 720, 0.25f, attack, release, vibratoHz: 6, vibratoDepth: 0.02);
        Synth.Tone(b, 0, b.Length, Waveform.Saw, 181.5, 726, 0.25f, attack, release, vibratoHz: 6.3, vibratoDepth: 0.02);
        Synth.Tone(b, 0, b.Length, Waveform.Pulse25, 360, 1440, 0.12f, attack, release);
        Synth.Noise(b, 0, b.Length, ref noise, 600, 4000, 0.3f, attack * 2, release);
        return Synth.Normalise(b, 0.85f);
    }

    private static float[] MakeUiClick()
    {
        var b = new float[Synth.Samples(0.06)];
        Synth.Tone(b, 0, b.Length, Waveform.Sine, 1800, 1200, 0.6f, 22, Synth.Samples(0.005), decay: 0.012);
        Synth.Tone(b, 0, b.Length, Waveform.Square, 3600, 3600, 0.08f, 10, Synth.Samples(0.005), decay: 0.005);
        return Synth.Normalise(b, 0.7f);
    }

    private static float[] MakeHitMarker()
    {
        var b = new float[Synth.Samples(0.09)];
        Synth.Tone(b, 0, b.Length, Waveform.Square, 2600, 2200, 0.35f, 20, Synth.Samples(0.01), decay: 0.02);
        Synth.Tone(b, 0, b.Length, Waveform.Sine, 5200, 4800, 0.25f, 20, Synth.Samples(0.01), decay: 0.015);
        return Synth.Normalise(b, 0.75f);
    }

    private static float[] MakeKillConfirm()
    {
        var b = new float[Synth.Samples(0.32)];
        int tick = Synth.Samples(0.06);
        Synth.Tone(b, 0, tick, Waveform.Square, 1800, 1500, 0.35f, 20, Synth.Samples(0.01), decay: 0.02);
        Synth.Tone(b, Synth.Samples(0.07), tick, Waveform.Square, 1800, 1500, 0.35f, 20, Synth.Samples(0.01), decay: 0.02);
        Synth.Tone(b, Synth.Samples(0.1), Synth.Samples(0.22), Waveform.Triangle, 660, 1320, 0.5f, 60, Synth.Samples(0.06), decay: 0.12);
        return Synth.Normalise(b, 0.8f);
    }

    private static float[] MakeCivilianWarning()
    {
        var b = new float[Synth.Samples(0.6)];
        int tone = Synth.Samples(0.25);
        Synth.Tone(b, 0, tone, Waveform.Pulse25, 880, 860, 0.5f, 60, Synth.Samples(0.03));
        Synth.Tone(b, Synth.Samples(0.3), tone, Waveform.Pulse25, 587, 570, 0.5f, 60, Synth.Samples(0.05));
        return Synth.Normalise(b, 0.8f);
    }

    private static float[] MakeArmourHit()
    {
        var b = new float[Synth.Samples(0.3)];
        var noise = new NoiseSource(707);
        Synth.Tone(b, 0, b.Length, Waveform.Triangle, 310, 240, 0.5f, 20, Synth.Samples(0.05), decay: 0.08);
        Synth.Tone(b, 0, b.Length, Waveform.Sine, 467, 400, 0.3f, 20, Synth.Samples(0.05), decay: 0.06);
        Synth.Noise(b, 0, Synth.Samples(0.08), ref noise, 3000, 600, 0.5f, 10, Synth.Samples(0.02), decay: 0.03);
        return Synth.Normalise(b, 0.85f);
    }

    private static float[] MakeLowArmour()
    {
        var b = new float[Synth.Samples(0.36)];
        int tone = Synth.Samples(0.15);
        Synth.Tone(b, 0, tone, Waveform.Square, 988, 988, 0.3f, 40, Synth.Samples(0.02));
        Synth.Tone(b, Synth.Samples(0.18), tone, Waveform.Square, 740, 740, 0.3f, 40, Synth.Samples(0.02));
        return Synth.Normalise(b, 0.6f);
    }

    private static float[] MakeIncoming()
    {
        var b = new float[Synth.Samples(0.12)];
        Synth.Tone(b, 0, b.Length, Waveform.Saw, 1400, 500, 0.4f, 30, Synth.Samples(0.02), decay: 0.05);
        return Synth.Normalise(b, 0.6f);
    }

    private static float[] MakeTracerWhip()
    {
        var b = new float[Synth.Samples(0.16)];
        var noise = new NoiseSource(808);
        Synth.Noise(b, 0, Synth.Samples(0.07), ref noise, 14000, 3000, 0.8f, 6, Synth.Samples(0.02), decay: 0.018);
        Synth.Tone(b, Synth.Samples(0.005), Synth.Samples(0.15), Waveform.Sine, 3400, 650, 0.3f, 40, Synth.Samples(0.04), decay: 0.045);
        return Synth.Normalise(b, 0.5f);
    }

    private static float[] MakeRecoil()
    {
        var b = new float[Synth.Samples(0.22)];
        var noise = new NoiseSource(909);
        Synth.Tone(b, 0, b.Length, Waveform.Sine, 120, 38, 0.8f, 30, Synth.Samples(0.05), decay: 0.06);
        Synth.Tone(b, 0, b.Length, Waveform.Triangle, 75, 36, 0.35f, 30, Synth.Samples(0.05), decay: 0.05);
        Synth.Noise(b, 0, Synth.Samples(0.05), ref noise, 700, 160, 0.35f, 10, Synth.Samples(0.02), decay: 0.02);
        return Synth.Normalise(b, 0.55f);
    }

    // Filtered noise with a slow swell and a few bubbles. The filters run over the buffer twice so
    // their state at the start is the state at the end, the swell completes whole cycles, and the
    // result is turned to begin at a zero crossing: played looped it has no seam anywhere.
    private static float[] MakeWaterLoop()
    {
        int length = Synth.Samples(4.0);
        var white = new float[length];
        var noise = new NoiseSource(606);
        for (int i = 0; i < length; i++)
        {
            white[i] = noise.Next();
        }

        var b = new float[length];
        float kLow = Synth.OnePole(350);
        float kMid = Synth.OnePole(1400);
        float low = 0f, mid = 0f;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < length; i++)
            {
                low += kLow * (white[i] - low);
                mid += kMid * (white[i] - mid);
                double t = (double)i / length;
                float swell = (float)(0.65 + 0.25 * Math.Sin(2 * Math.PI * 2 * t) + 0.1 * Math.Sin(2 * Math.PI * 5 * t + 1.0));
                b[i] = swell * (1.6f * low + 0.5f * (mid - low));
            }
        }

        for (int n = 0; n < 9; n++)
        {
            int bubble = Synth.Samples(0.03 + 0.02 * ((n * 7) % 3));
            int at = (int)((long)(n * 2 + 1) * (length - bubble) / 19);
            Synth.Tone(b, at, bubble, Waveform.Sine, 500 + 90 * ((n * 5) % 7), 900 + 120 * ((n * 3) % 5), 0.06f, 40, Synth.Samples(0.01), decay: 0.02);
        }

        return StartAtZeroCrossing(Synth.Normalise(b, 0.6f));
    }

    private static float[] StartAtZeroCrossing(float[] loop)
    {
        int best = 0;
        float bestCost = float.MaxValue;
        for (int i = 0; i < loop.Length; i++)
        {
            float before = loop[(i + loop.Length - 1) % loop.Length];
            float at = loop[i];
            if ((before <= 0f && at >= 0f) || (before >= 0f && at <= 0f))
            {
                float cost = Math.Abs(before) + Math.Abs(at);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = i;
                }
            }
        }

        var rotated = new float[loop.Length];
        Array.Copy(loop, best, rotated, 0, loop.Length - best);
        Array.Copy(loop, 0, rotated, loop.Length - best, best);
        return rotated;
    }
}
