/*
 * Drives PressLatch the way a frame loop does: Sample reports the key's state at each poll, Press
 * adds a queued press, and BeginFrame turns what was gathered into the Pressed, Down and Released
 * answers for that frame. Questions about a frame are therefore only meaningful after its
 * BeginFrame. The cases vary the number of polls per frame, from none to four, since a press must
 * be neither lost nor counted twice.
 */
using Tidemech.Desktop.Input;

namespace Tidemech.Tests.Desktop;

/// <summary>Every press counts, however short: the latch keeps edges between frames, whatever the number of polls.</summary>
public class PressLatchTests
{
    private const int Code = 3;

    /// <summary>
    /// The expected number counts frames that report a press, not taps: true, false, true, false in
    /// one frame gives 1, while ten taps spread over ten frames give 10.
    /// </summary>
    public static TheoryData<string, bool[][], int> Runs => new()
    {
        // Each frame lists what the polls between it and the frame before saw.
        { "press and release inside one frame", new[] { new[] { true, false }, new bool[0], new bool[0] }, 1 },
        { "a long hold", new[] { new[] { true }, new[] { true, true }, new[] { true, false } }, 1 },
        { "two taps inside one frame", new[] { new[] { true, false, true, false }, new bool[0] }, 1 },
        { "ten quick taps, one a frame", Enumerable.Repeat(new[] { true, false }, 10).ToArray(), 10 },
        { "no polls at all between frames", new[] { new bool[0], new bool[0] }, 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void EachFrameWithAPressSeesExactlyOnePress(string what, bool[][] frames, int presses)
    {
        var latch = new PressLatch(8);
        int seen = 0;
        foreach (bool[] polls in frames)
        {
            foreach (bool down in polls)
            {
                latch.Sample(Code, down);
            }

            latch.BeginFrame();
            if (latch.Pressed(Code))
            {
                seen++;
                // Down must hold even when the last poll of the frame saw the key up, so code that
                // only reads Down also notices a short tap.
                Assert.True(latch.Down(Code), what + ": a press is down in its frame");
            }
        }

        Assert.Equal(presses, seen);
    }

    [Fact]
    public void AClickInsideOneFrameIsPressedDownAndReleasedInThatFrameOnly()
    {
        var latch = new PressLatch(8);
        latch.Sample(Code, true);
        latch.Sample(Code, false);
        latch.BeginFrame();
        Assert.True(latch.Pressed(Code) && latch.Down(Code) && latch.Released(Code));
        // No polls came in between, so this frame has nothing to report and the click must not
        // linger.
        latch.BeginFrame();
        Assert.False(latch.Pressed(Code) || latch.Down(Code) || latch.Released(Code));
    }

    [Fact]
    public void AQueuedPressCountsOnceEvenWhenNoPollSawTheKeyDown()
    {
        var latch = new PressLatch(8);
        latch.Press(Code);
        // The poll sees the key already up, so the press is known only from the queue; it still
        // counts, and its release falls in the same frame.
        latch.Sample(Code, false);
        Assert.True(latch.AnyPending);
        latch.BeginFrame();
        Assert.True(latch.Pressed(Code));
        Assert.True(latch.Released(Code));
        Assert.False(latch.AnyPending);

        // The queue and a poll both seeing one press make one press.
        latch.Press(Code);
        latch.Sample(Code, true);
        latch.BeginFrame();
        Assert.True(latch.Pressed(Code));
        // The last poll saw the key down and none has followed, so it is still held, but the press
        // itself belonged to the frame before.
        latch.BeginFrame();
        Assert.False(latch.Pressed(Code));
        Assert.True(latch.Down(Code));
    }

    /// <summary>
    /// A latch of 8 takes codes 0 to 7; -1 and 8 are the nearest on either side and must neither
    /// throw nor leave anything pending.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void CodesOutsideTheLatchAreIgnored(int code)
    {
        var latch = new PressLatch(8);
        latch.Press(code);
        latch.Sample(code, true);
        latch.BeginFrame();
        Assert.False(latch.Pressed(code));
        Assert.False(latch.AnyPending);
    }
}
