/*
 * Checks how consuming a key hides it from InputState's queries until it is released, whether key
 * state arrives as whole held sets, single press and release calls, or applied InputFrames. Each
 * test drives its own InputState by hand.
 */
using Tidemech.Platform.Input;

namespace Tidemech.Tests.Platform.Input;

public class InputStateTests
{
    [Fact]
    public void AConsumedKeyStaysHiddenUntilReleasedAndItsNextPressCounts()
    {
        var input = new InputState();
        input.SetHeldKeys(new[] { "escape", "w" });
        input.Consume("escape");
        Assert.False(input.WasKeyPressed("escape"));
        Assert.False(input.IsKeyHeld("escape"));
        Assert.True(input.IsKeyHeld("w"));

        // Sending the same set again is not a release, so the consumption must outlast it.
        input.SetHeldKeys(new[] { "escape", "w" });
        Assert.False(input.IsKeyHeld("escape"));

        // A set without escape releases it, so the set after that counts as a new press.
        input.SetHeldKeys(new[] { "w" });
        input.SetHeldKeys(new[] { "escape", "w" });
        Assert.True(input.WasKeyPressed("escape"));
        Assert.True(input.IsKeyHeld("escape"));
    }

    [Fact]
    public void ConsumingAKeyThatIsUpLeavesItsNextPressAlone()
    {
        var input = new InputState();
        // Escape is not held yet, so this must leave nothing behind to swallow the press below.
        input.Consume("escape");
        input.PressKey("escape");
        Assert.True(input.WasKeyPressed("escape"));
    }

    [Fact]
    public void AReleaseThroughEitherPathEndsTheConsumption()
    {
        var input = new InputState();
        input.PressKey("escape");
        input.Consume("escape");
        input.ReleaseKey("escape");
        input.EndFrame();
        input.PressKey("escape");
        Assert.True(input.IsKeyHeld("escape"));

        // Escape is still held from the press above, so this consumption takes hold; the frame
        // with empty key arrays must end it.
        input.Consume("escape");
        new InputFrame(Array.Empty<string>(), Array.Empty<string>(), default, default, default, false, false, false, 0.016f).ApplyTo(input);
        new InputFrame(new[] { "escape" }, new[] { "escape" }, default, default, default, false, false, false, 0.016f).ApplyTo(input);
        Assert.True(input.WasKeyPressed("escape"));
    }
}
