/*
 * Replays a hand-built recording of one click and checks that the interface scale stored in its
 * stamp decides what the click hits. ClickAtTheRightEdge builds the frames and the stamp, and the
 * test steps a replay host until the recording is finished, then reads the page of the level
 * cards.
 */
using System.Numerics;
using Tidemech.Content.Ui;
using Tidemech.Desktop.Hosting;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Tests.Desktop;

/// <summary>A replay lays its screens out at the scale the run was recorded at, so a recorded click meets the button it met.</summary>
[Collection("Statics")]
public sealed class ReplayUiScaleTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    // A click near the right edge of the level cards, where at 150 % the next-page arrow stands.
    private static InputRecording ClickAtTheRightEdge(float uiScale)
    {
        var at = new Vector2(1208, 360);
        var frames = new List<InputFrame>();
        for (int i = 0; i < 5; i++)
        {
            frames.Add(InputFrame.Idle(1f / 30f));
        }

        // Press and release take a frame each at the same point, forming one complete click.
        frames.Add(new InputFrame(Array.Empty<string>(), Array.Empty<string>(), Vector2.Zero, Vector2.Zero, at, pointerHeld: true, pointerPressed: true, pointerReleased: false, delta: 1f / 30f));
        frames.Add(new InputFrame(Array.Empty<string>(), Array.Empty<string>(), Vector2.Zero, Vector2.Zero, at, pointerHeld: false, pointerPressed: false, pointerReleased: true, delta: 1f / 30f));
        // Idle frames after the release give the screen time to act on the click before the replay
        // ends.
        for (int i = 0; i < 10; i++)
        {
            frames.Add(InputFrame.Idle(1f / 30f));
        }

        return new InputRecording(1, 1f / 30f, SceneNames.LevelSelection, 1, frames, stamp: ReplayCompatibility.StampFor(1) with { UiScale = uiScale });
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(1.5f, 1)]
    public void TheRecordedScaleDecidesWhatARecordedClickPresses(float uiScale, int page)
    {
        GameStatics.Reset();
        InputRecording recording = ClickAtTheRightEdge(uiScale);
        Host host = ReplayHost.Create(recording, new Log(), new HeadlessOptionsPanel(), AdsMode.Off);
        Assert.Equal(uiScale, host.Ui.Scale);
        while (!ReplayHost.Finished(host))
        {
            // Each step lasts as long as the recording says, so the host's clock follows the
            // recorded one.
            host.RunFrame(ReplayHost.NextDelta(host));
        }

        // The same point turns to page 1 at scale 1.5 and leaves page 0 showing at scale 1.
        Assert.Equal(page, host.Scene.FindObjectOfType<CardPages>()!.Page);
    }
}
