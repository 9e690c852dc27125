/*
 * Checks the synthesised clips of SoundBank by measuring their samples, with no audio device
 * involved. Theories take a clip name from ClipNames and look the clip up through Named; facts
 * compare clips with each other or with freshly built banks. Loudness is judged by Rms and tone by
 * Brightness, so a change to how a clip is made shows up here as a number leaving its band. The
 * tests share only SoundBank.Shared, which they read and do not change, so they need no order
 * among themselves.
 */
using Tidemech.Content.Sounds;
using Tidemech.Platform.Audio;

namespace Tidemech.Tests.Content.Sounds;

public class SoundBankTests
{
    public static TheoryData<string> ClipNames => new(SoundBank.Shared.All.Select(c => c.Name));

    /// <summary>
    /// Single throws when no clip or more than one has the name, so a missing or doubled name fails
    /// the lookup itself.
    /// </summary>
    private static AudioClip Named(string name) => SoundBank.Shared.All.Single(c => c.Name == name);

    /// <summary>
    /// Squares are summed in double to keep precision over long clips. Average throws on an empty
    /// array, so a clip without samples fails rather than counting as silent.
    /// </summary>
    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    [Fact]
    public void TheBankHoldsEveryClipOnceUnderItsOwnName()
    {
        var bank = SoundBank.Shared;
        // The comparison is ordered, so moving a clip within the bank fails here as surely as
        // renaming one.
        Assert.Equal(
            new[] { "PlayerShot", "EnemyShot", "Blast", "Hit", "Transform", "WaterLoop", "UiClick", "HitMarker", "KillConfirm", "CivilianWarning", "ArmourHit", "LowArmour", "Incoming", "TracerWhip", "Recoil", "MenuMusic", "MissionMusic", "FreeRoamMusic" },
            bank.All.Select(c => c.Name));
        Assert.Same(bank.Transform, Named("Transform"));
        Assert.Equal(new[] { bank.WaterLoop, bank.MenuMusic, bank.MissionMusic, bank.FreeRoamMusic }, bank.Loops);
        Assert.Same(SoundBank.Shared, bank);
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClipIsAudibleBoundedMonoPcm(string name)
    {
        var clip = Named(name);

        Assert.Equal(44100, clip.SampleRate);
        Assert.NotEmpty(clip.Samples);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f, name + " sample " + s));
        // The peak check alone would accept silence; this floor on the average level rejects it.
        Assert.True(Rms(clip.Samples) > 0.03, name + " is too quiet: RMS " + Rms(clip.Samples));
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClipStartsAndEndsAtRest(string name)
    {
        var samples = Named(name).Samples;
        // A clip that begins or stops away from zero makes an audible click, so both end samples
        // must lie within 0.02 of it.
        Assert.InRange(Math.Abs(samples[0]), 0f, 0.02f);
        Assert.InRange(Math.Abs(samples[^1]), 0f, 0.02f);
    }

    [Fact]
    public void LoopsJoinWithoutAClick()
    {
        foreach (var loop in SoundBank.Shared.Loops)
        {
            var s = loop.Samples;
            // The step across the seam must be no larger than the clip's ordinary steps.
            var steps = new float[s.Length - 1];
            for (int i = 1; i < s.Length; i++)
            {
                steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
            }

            Array.Sort(steps);
            // Takes the 99th percentile of the sorted steps rather than the largest, so a few
            // sharp jumps inside the clip can't excuse a bad seam. With 1000 steps the index is
            // 990, which leaves nine entries above it. The 0.01 floor below spares very smooth
            // loops a failure over a tiny step.
            float typical = steps[(int)(steps.Length * 0.99)];
            Assert.True(Math.Abs(s[0] - s[^1]) <= Math.Max(typical, 0.01f), loop.Name + " clicks at the loop point");
        }
    }

    [Theory]
    [InlineData("MenuMusic", 8.0, 16.0)]
    [InlineData("MissionMusic", 8.0, 16.0)]
    [InlineData("FreeRoamMusic", 8.0, 16.0)]
    [InlineData("WaterLoop", 2.0, 8.0)]
    [InlineData("UiClick", 0.01, 0.2)]
    [InlineData("PlayerShot", 0.1, 1.0)]
    [InlineData("Blast", 0.5, 3.0)]
    [InlineData("TracerWhip", 0.05, 0.3)]
    [InlineData("Recoil", 0.05, 0.4)]
    public void ClipsLastAsLongAsTheirUse(string name, double minSeconds, double maxSeconds) =>
        Assert.InRange(Named(name).LengthSeconds, minSeconds, maxSeconds);

    [Fact]
    public void MusicLoopsAreAlive()
    {
        // A loop that is one held tone or mostly silence would pass the RMS floor; demand movement:
        // the loudness of its quarter-second windows must vary, and no window may be silent.
        foreach (var music in new[] { SoundBank.Shared.MenuMusic, SoundBank.Shared.MissionMusic, SoundBank.Shared.FreeRoamMusic })
        {
            // A quarter second at 44100 Hz is 11025 samples. The integer division in the next
            // statement drops a last partial window, so each measured level covers the same
            // length.
            int window = 44100 / 4;
            var levels = Enumerable.Range(0, music.Samples.Length / window)
                .Select(w => Rms(music.Samples.AsSpan(w * window, window).ToArray())).ToArray();
            Assert.True(levels.Min() > 0.02, music.Name + " has a silent stretch");
            // The ratio is taken only after the minimum has passed 0.02, so it can't divide by
            // zero. Levels of 0.10 and 0.12 give 1.2 and pass.
            Assert.True(levels.Max() / levels.Min() > 1.1, music.Name + " never changes in loudness");
        }
    }

    // Zero crossings per second: high for cracks and beeps, low for thumps.
    private static double Brightness(AudioClip clip)
    {
        int crossings = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
        {
            // Zero counts as not negative: -0.1, 0, 0.1 is one crossing, while 0.1, 0, 0.1 is
            // none.
            crossings += (clip.Samples[i - 1] < 0f) != (clip.Samples[i] < 0f) ? 1 : 0;
        }

        // Dividing by the length makes clips of different durations comparable. A pure tone
        // crosses twice a cycle, so 440 Hz reads as about 880.
        return crossings / clip.LengthSeconds;
    }

    [Fact]
    public void EachFeedbackOfAFightSoundsItsOwnAndNoneOutsoundsTheShot()
    {
        var bank = SoundBank.Shared;
        AudioClip[] fight = { bank.PlayerShot, bank.TracerWhip, bank.Recoil, bank.Hit, bank.HitMarker, bank.KillConfirm, bank.CivilianWarning, bank.ArmourHit, bank.Incoming, bank.LowArmour };
        for (int i = 0; i < fight.Length; i++)
        {
            for (int j = i + 1; j < fight.Length; j++)
            {
                double length = fight[i].LengthSeconds / fight[j].LengthSeconds;
                double brightness = Brightness(fight[i]) / Brightness(fight[j]);
                // Two clips are alike only if both ratios are near one. Lengths of 0.20 s and 0.22
                // s give 0.91, inside the band, so those clips must differ in brightness: 3000
                // against 2000 gives 1.5 and passes. The bounds are close to reciprocals of each
                // other, so it hardly matters which clip of the pair is divided by which.
                bool alike = length is > 0.85 and < 1.18 && brightness is > 0.8 and < 1.25;
                Assert.False(alike, $"{fight[i].Name} and {fight[j].Name} are hard to tell apart");
            }
        }

        double shotPeak = bank.PlayerShot.Samples.Max(MathF.Abs);
        Assert.All(new[] { bank.TracerWhip, bank.Recoil }, c => Assert.True(c.Samples.Max(MathF.Abs) < shotPeak, c.Name + " is louder than the shot it goes with"));
        Assert.True(Brightness(bank.TracerWhip) > 3 * Brightness(bank.Recoil), "the whip is the bright one, the kick the dull one");
    }

    [Fact]
    public void BuildingIsDeterministic()
    {
        var first = new SoundBank();
        var second = new SoundBank();

        for (int i = 0; i < first.All.Count; i++)
        {
            // Compares the sample values, not references, so any unseeded randomness or state
            // carried over between builds would show.
            Assert.Equal(first.All[i].Samples, second.All[i].Samples);
            Assert.Equal(first.All[i].Samples, SoundBank.Shared.All[i].Samples);
        }

        // Guards against two music clips built from the same material: their first four seconds,
        // 176400 samples, must differ somewhere.
        Assert.NotEqual(first.MenuMusic.Samples.Take(44100 * 4), first.MissionMusic.Samples.Take(44100 * 4));
    }
}
