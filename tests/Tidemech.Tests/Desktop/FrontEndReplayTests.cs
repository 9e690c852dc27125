using Tidemech.Content.Scenes;
using Tidemech.Desktop.Ads;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Settings;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Desktop;

/// <summary>
/// A run recorded in one front end replays to the same checksum in the other, for every scene.
/// The window's side is the window session's own set-up without the window: the same services
/// (its options panel, its ad presenter) installed the same way, the same host, the same frames;
/// the headless side is the program's own headless run.
/// </summary>
[Collection("Statics")]
public sealed class FrontEndReplayTests : IDisposable
{
    private const int Frames = 120;
    private const float Step = 0.05f;
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _data.Dispose();
    }

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (SceneEntry entry in GameSceneList.Create().Entries)
        {
            data.Add(entry.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void RecordedInTheWindowsSetUpItReplaysHeadlessToTheSameChecksum(string scene)
    {
        string file = _data.File("window.rec");
        PlayerClicks? clicks = scene == SceneNames.MainMenu ? new PlayerClicks().Click("Settings").Click("More Options").Click("Setting Back") : null;
        string recorded = WindowSetUp(scene, file, record: true, clicks);
        Assert.True(clicks == null || clicks.Idle, "the clicks did not all land: " + clicks?.Waiting);

        Assert.Equal(recorded, Headless("--headless", "--replay", file));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void RecordedHeadlessItReplaysInTheWindowsSetUpToTheSameChecksum(string scene)
    {
        string file = _data.File("headless.rec");
        string recorded = Headless("--headless", "--record", file, "--scene", scene, "--seed", "5", "--fixed-dt", "0.05", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(recorded, WindowSetUp(scene, file, record: false, null));
    }

    private string Headless(params string[] args)
    {
        GameStatics.Reset();
        var output = new StringWriter();
        Assert.Equal(0, new DesktopGame(OptionsParser.Parse(args), _data.Path).Run(output));
        return Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    // What a window session does before and while it plays, minus the drawing.
    private string WindowSetUp(string scene, string file, bool record, IInputSource? live)
    {
        GameStatics.Reset();
        var recordReplay = new RecordReplayOptions { RecordPath = record ? file : null, ReplayPath = record ? null : file };
        InputRecording? replay = recordReplay.LoadReplay();
        var options = new DesktopOptions { Scene = scene, Seed = replay?.Seed ?? 5, FixedDelta = replay?.FixedDelta ?? Step };
        var run = new RunSetup(options, recordReplay, replay);
        Host host = GameHostFactory.Create(options, _data.Path, out FileLogSink fileLog, new MemoryPreferenceStore());
        try
        {
            FrontEndServices.Install(host, run, new DesktopOptionsPanel(new DesktopSettings(), _ => { }), new DesktopAdPresenter());
            host.InputSource = run.Input(host, live);
            host.Boot(options.Scene);
            for (int frame = 0; record ? frame < Frames : !recordReplay.ReplayFinished; frame++)
            {
                host.RunFrame(recordReplay.FrameDelta(Step));
            }

            recordReplay.Finish();
            return "checksum " + StateChecksum.ComputeHex(host);
        }
        finally
        {
            fileLog.Dispose();
        }
    }
}
