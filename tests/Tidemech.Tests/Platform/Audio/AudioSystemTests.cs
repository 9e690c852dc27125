/*
 * Checks playback bookkeeping without a sound device: sources keep their own time, and a backend
 * is only told what to do. Source builds a scene with one speaker and a fixed 0.1 s frame, so a
 * number of frames reads directly as tenths of a second. Tests start clips or one-shots, step the
 * host and compare times, counts and effective volume. RecordingBackend is attached only where the
 * calls passed on to the device matter.
 */
using Tidemech.Platform.Audio;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Audio;

public class AudioSystemTests
{
    /// <summary>
    /// Keeps the calls in order as text. Update is left out of the list, so that only starts, stops
    /// and pause changes have to be matched.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = new();

        public void Play(AudioSource source) => Calls.Add("play " + source.Clip);

        public void Stop(AudioSource source) => Calls.Add("stop " + source.Clip);

        public void PlayOneShot(AudioSource source, AudioClip clip) => Calls.Add("oneshot " + clip);

        public void Update(AudioListener listener, IReadOnlyList<AudioSource> sources)
        {
        }

        public void ListenerPaused(bool paused) => Calls.Add(paused ? "paused" : "resumed");
    }

    // One second of silence at a low rate keeps the buffers small.
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 100)], 100);

    /// <summary>
    /// The callback sets the source up while the scene is being built, before the source starts,
    /// which is what lets PlayOnCreate take effect.
    /// </summary>
    private static (Host Host, AudioSource Source, CapturingLogSink Log) Source(Action<AudioSource> setUp)
    {
        AudioSource source = null!;
        var (host, log) = TestHosts.WithScene(scene =>
        {
            source = scene.CreateObject("Speaker").AddBehaviour<AudioSource>();
            setUp(source);
        }, fixedDelta: 0.1f);
        return (host, source, log);
    }

    [Fact]
    public void PlaybackAdvancesOnRealTimeAndEndsOrLoops()
    {
        var (host, once, _) = Source(s => s.Clip = Clip("shot", 1f));
        AudioSource looped = host.Scene.CreateObject("Music").AddBehaviour<AudioSource>();
        looped.Clip = Clip("music", 1f);
        looped.Loop = true;
        once.Play();
        looped.Play();
        // Game time stands still, yet five frames still advance playback by 0.5 s, so music goes
        // on while the game is frozen.
        host.Time.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(0.5f, once.PlaybackTime, 4);

        // Twelve frames make 1.2 s. The one-off 1 s clip has ended, and the looped one has wrapped
        // to 0.2 s.
        host.Step(7);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.2f, looped.PlaybackTime, 3);
    }

    [Fact]
    public void APausedListenerHoldsEverythingAndTellsTheBackend()
    {
        var backend = new RecordingBackend();
        var (host, source, _) = Source(s => s.Clip = Clip("music", 10f));
        host.Audio.Backend = backend;
        source.Play();
        source.PlayOneShot(Clip("beep", 0.3f));
        host.Step(2);
        host.Audio.Listener.Paused = true;
        // Setting the same value twice must reach the backend once, which the single "paused"
        // entry below confirms.
        host.Audio.Listener.Paused = true;
        // Two seconds pass while paused. The clip stays at 0.2 s, and the 0.3 s one-shot, with 0.1
        // s left, is held as well.
        host.Step(20);
        Assert.Equal(0.2f, source.PlaybackTime, 4);
        Assert.Single(source.OneShots);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, host.Audio.EffectiveVolume(source));

        host.Audio.Listener.Paused = false;
        // Two more frames bring the clip to 0.4 s and carry the one-shot past its end. It runs out
        // without a stop call to the backend.
        host.Step(2);
        Assert.Equal(0.4f, source.PlaybackTime, 4);
        Assert.Empty(source.OneShots);
        Assert.Equal(new[] { "play music", "oneshot beep", "paused", "resumed" }, backend.Calls);
    }

    [Fact]
    public void AOneShotPlaysOverTheClipAndEndsOnItsOwn()
    {
        var (host, source, _) = Source(s =>
        {
            s.Clip = Clip("water", 2f);
            s.Loop = true;
        });
        source.Play();
        host.Step(3);
        source.PlayOneShot(Clip("transform", 0.5f));
        // The same clip is started twice on purpose: one-shots overlap and do not replace each
        // other or the main clip.
        source.PlayOneShot(Clip("transform", 0.5f));
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.PlaybackTime, 4);
        // Four frames bring the one-shots to 0.4 s of 0.5 s, so both remain; the fifth ends them.
        // The main clip has then run 3 + 4 + 1 frames, or 0.8 s.
        host.Step(4);
        Assert.Equal(2, source.OneShots.Count);
        host.Step();
        Assert.Empty(source.OneShots);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.8f, source.PlaybackTime, 4);
        Assert.Equal(2, source.OneShotCount);
        Assert.Equal(1, source.PlayCount);
    }

    [Fact]
    public void MuteSilencesWithoutStoppingAndStopEndsEverything()
    {
        var (host, source, _) = Source(s =>
        {
            s.Clip = Clip("water", 5f);
            s.Volume = 0.5f;
        });
        host.Audio.Listener.Volume = 0.5f;
        source.Play();
        // Mute changes only the effective volume, so time keeps advancing and the sound returns at
        // the right place. Unmuted, the volume is source times listener, 0.5 × 0.5 = 0.25.
        source.Mute = true;
        host.Step(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.PlaybackTime, 4);
        Assert.Equal(0f, host.Audio.EffectiveVolume(source));
        source.Mute = false;
        Assert.Equal(0.25f, host.Audio.EffectiveVolume(source));

        source.PlayOneShot(Clip("beep", 1f));
        // Stop ends the one-shot along with the clip and returns the playback time to zero.
        source.Stop();
        Assert.False(source.IsBusy);
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void PlayOnCreateStartsWithTheObjectAndDisablingStops()
    {
        var (host, source, _) = Source(s =>
        {
            s.Clip = Clip("music", 5f);
            s.PlayOnCreate = true;
        });
        Assert.True(source.IsPlaying);
        Assert.Contains(source, host.Audio.Sources);

        // Disabling the object stops the source, and enabling it counts as a new start. That
        // second start is why PlayCount reaches 2.
        source.Object.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Object.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, source.PlayCount);

        host.Scene.Destroy(source.Object);
        // The source is checked after a frame, once the destruction has been carried out and the
        // source has left the system's list.
        host.Step();
        Assert.DoesNotContain(source, host.Audio.Sources);
    }

    [Fact]
    public void PlayWithoutAClipPlaysNothing()
    {
        var (host, source, _) = Source(_ => { });
        source.Play();
        host.Step();
        Assert.False(source.IsPlaying);
        // PlayCount counts requests, so it rises even though there was no clip to play.
        Assert.Equal(1, source.PlayCount);
    }

    [Fact]
    public void TheNoDeviceWarningIsWrittenOnce()
    {
        var (host, _, log) = Source(_ => { });
        // Repeated calls must not flood the log, so the warning is remembered after the first one.
        host.Audio.NoDeviceWarning();
        host.Audio.NoDeviceWarning();
        host.Audio.NoDeviceWarning();
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text == "No audio device: the game runs silent.");
    }
}
