using Raylib_cs;
using Tidemech.Platform.Ads;

namespace Tidemech.Tests.Desktop.Input;

/// <summary>
/// An interstitial and the options panel are never both in front: an ad that comes while the
/// panel is open (asked for by the pause the panel was opened from) is in front of it and takes
/// the keys, F10 does not open the panel over an ad, and Escape closes the ad the player sees.
/// </summary>
public class AdOverOptionsTests
{
    private static ShownAd Interstitial() => new("test", AdKind.Interstitial, "placement", 0f, (_, _) => { });

    private static void Tap(ScriptedInput input, KeyboardKey key)
    {
        input.Devices.Key(key);
        input.Step();
        input.Devices.Key(key, down: false);
        input.Step();
    }

    [Fact]
    public void AnAdThatComesOverTheOpenPanelIsClosedFirstAndThePanelStays()
    {
        var input = new ScriptedInput(ScriptedInput.Menu);
        Tap(input, KeyboardKey.F10);
        Assert.True(input.Panel.IsOpen);

        ShownAd ad = Interstitial();
        input.Ads.Present(ad);
        input.Ads.Tick(2f);
        Tap(input, KeyboardKey.Escape);
        Assert.False(ad.IsOpen);
        Assert.True(input.Panel.IsOpen, "Escape closed the panel behind the ad");

        Tap(input, KeyboardKey.Escape);
        Assert.False(input.Panel.IsOpen);
    }

    [Fact]
    public void F10DoesNotOpenThePanelOverAnAd()
    {
        var input = new ScriptedInput(ScriptedInput.Menu);
        ShownAd ad = Interstitial();
        input.Ads.Present(ad);
        Tap(input, KeyboardKey.F10);
        Assert.False(input.Panel.IsOpen);
        input.Ads.Tick(2f);
        Tap(input, KeyboardKey.Escape);
        Assert.False(ad.IsOpen);
        Tap(input, KeyboardKey.F10);
        Assert.True(input.Panel.IsOpen);
    }
}
