using System.Diagnostics;
using Tidemech.Desktop.Options;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// Runs the game's frames without a window: the same frames a window runs, nothing drawn. Time
/// steps come from a replay, a fixed step, or (open-ended) the wall clock at 60 frames a second.
/// </summary>
internal static class HeadlessLoop
{
    public static int Run(Host host, RunSetup run)
    {
        DesktopOptions options = run.Options;
        FrontEndServices.Install(host, run, new HeadlessOptionsPanel(), new HeadlessAdPresenter());
        host.InputSource = run.Input(host, null);

        host.Boot(options.Scene);
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int frame = 0; options.Frames is not int n || frame < n; frame++)
        {
            if (host.QuitRequested || run.RecordReplay.ReplayFinished || run.StopRequested)
            {
                break;
            }

            float dt;
            if (run.Replay != null)
            {
                dt = run.RecordReplay.FrameDelta(run.Replay.FixedDelta);
            }
            else if (options.FixedDelta is float fixedDelta)
            {
                dt = fixedDelta;
            }
            else
            {
                // Pace an open-ended headless run at 60 frames a second rather than spinning.
                double target = last + 1.0 / 60.0;
                double now = clock.Elapsed.TotalSeconds;
                if (now < target && options.Frames == null)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(target - now));
                    now = clock.Elapsed.TotalSeconds;
                }

                dt = (float)(now - last);
                last = now;
            }

            host.RunFrame(dt);
        }

        return 0;
    }
}
