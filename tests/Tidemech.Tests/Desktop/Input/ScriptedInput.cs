using Tidemech.Desktop.Ads;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Settings;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Tests.Desktop.Input;

/// <summary>The desktop's input source over scripted devices, on a host with a play scene ("Play") and a menu ("Menu").</summary>
internal sealed class ScriptedInput
{
    public const string Play = "Play";
    public const string Menu = "Menu";

    /// <param name="menu">What the menu scene holds (nothing unless given).</param>
    public ScriptedInput(string scene = Play, KeyboardLayout? layout = null, DesktopSettings? settings = null, Action<Scene>? menu = null)
    {
        Settings = settings ?? new DesktopSettings();
        Devices.Layout = layout ?? KeyboardLayout.Unknown;
        Host = TestHosts.Create(new SceneList().Add(Play, _ => { }, capturesPointer: true).Add(Menu, menu ?? (_ => { }))).Host;
        Panel = new DesktopOptionsPanel(Settings, _ => { }, Host.Time);
        Host.AddService(Panel);
        Source = new RaylibInputSource(() => UiViewport.For(1280, 720), Ads, Panel, Settings, Devices);
        Host.InputSource = Source;
        Host.Boot(scene);
        Host.Step();
    }

    public ScriptedInputDevices Devices { get; } = new();

    /// <summary>The ads on show, as the window would draw them.</summary>
    public DesktopAdPresenter Ads { get; } = new();

    public DesktopSettings Settings { get; }

    public Host Host { get; }

    public DesktopOptionsPanel Panel { get; }

    public RaylibInputSource Source { get; }

    public InputState Input => Host.Input;

    /// <summary>Runs frames with the devices as they are.</summary>
    public ScriptedInput Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }
}
