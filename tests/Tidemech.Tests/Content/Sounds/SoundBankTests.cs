using Tidemech.Content.Sounds;
using Tidemech.Platform.Audio;

namespace Tidemech.Tests.Content.Sounds;

public class SoundBankTests
{
    public static TheoryData<string> ClipNames => new(SoundBank.Shared.All.Select(c => c.Name));

    private static AudioClip Named(string name) => SoundBank.Shared.All.Single(c => c.Name == name);

    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    [Fact]
    public void TheBankHoldsEveryClipOnceUnderItsOwnName()
    {
        var bank = SoundBank.Shared;
        Assert.Equal(
            new[] { "PlayerShot", "EnemyShot", "Blast", "Hit", "Transform", "WaterLoop", "UiClick", "HitMarker", "KillConfirm", "CivilianWarning", "ArmourHit", "LowArmour", "Incoming", "MenuMusic", "MissionMusic", "FreeRoamMusic" },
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
        Assert.True(Rms(clip.Samples) > 0.03, name + " is too quiet: RMS " + Rms(clip.Samples));
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClipStartsAndEndsAtRest(string name)
    {
        var samples = Named(name).Samples;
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
    public void ClipsLastAsLongAsTheirUse(string name, double minSeconds, double maxSeconds) =>
        Assert.InRange(Named(name).LengthSeconds, minSeconds, maxSeconds);

    [Fact]
    public void MusicLoopsAreAlive()
    {
        // A loop that is one held tone or mostly silence would pass the RMS floor; demand movement:
        // the loudness of its quarter-second windows must vary, and no window may be silent.
        foreach (var music in new[] { SoundBank.Shared.MenuMusic, SoundBank.Shared.MissionMusic, SoundBank.Shared.FreeRoamMusic })
        {
            int window = 44100 / 4;
            var levels = Enumerable.Range(0, music.Samples.Length / window)
                .Select(w => Rms(music.Samples.AsSpan(w * window, window).ToArray())).ToArray();
            Assert.True(levels.Min() > 0.02, music.Name + " has a silent stretch");
            Assert.True(levels.Max() / levels.Min() > 1.1, music.Name + " never changes in loudness");
        }
    }

    [Fact]
    public void BuildingIsDeterministic()
    {
        var first = new SoundBank();
        var second = new SoundBank();

        for (int i = 0; i < first.All.Count; i++)
        {
            Assert.Equal(first.All[i].Samples, second.All[i].Samples);
            Assert.Equal(first.All[i].Samples, SoundBank.Shared.All[i].Samples);
        }

        Assert.NotEqual(first.MenuMusic.Samples.Take(44100 * 4), first.MissionMusic.Samples.Take(44100 * 4));
    }
}
