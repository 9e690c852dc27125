using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidemech.Content.Rig;
using Tidemech.Content.Scenes;
using Tidemech.Desktop.Ads;
using Tidemech.Desktop.Audio;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Rendering;
using Tidemech.Desktop.Settings;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// One run of the game: builds the host, then drives it either in a window (drawing the 3D view,
/// the UI, ad overlays and the options panel after every frame) or headless (the same frames,
/// nothing drawn). In a window the game is suspended while the window is in the background, unless
/// a fixed frame count was asked for, which must finish regardless.
/// </summary>
internal sealed class DesktopGame
{
    private const float ResumeDelta = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly string _dataFolder;

    public DesktopGame(DesktopOptions options, string dataFolder)
    {
        _options = options;
        _dataFolder = dataFolder;
    }

    public int Run() => Run(Console.Out);

    /// <param name="output">Where a recorded or replayed run prints its closing "checksum HEX" line.</param>
    public int Run(TextWriter output)
    {
        RecordReplayOptions recordReplay = OptionsParser.RecordReplay(_options);
        InputRecording? replay;
        try
        {
            replay = recordReplay.LoadReplay();
        }
        catch (InputRecordingException e)
        {
            Console.Error.WriteLine("The recording cannot be replayed: " + e.Message);
            return 2;
        }

        DesktopOptions options = _options;
        if (replay != null)
        {
            string? scene = replay.StartScene.Length == 0 ? null : replay.StartScene;
            if (scene != null && GameSceneList.Create().IndexOf(scene) < 0)
            {
                Console.Error.WriteLine($"The recording {recordReplay.ReplayPath} starts in '{scene}', which is no scene of the game.");
                return 2;
            }

            options = options with
            {
                Seed = replay.Seed,
                FixedDelta = replay.FixedDelta,
                Scene = scene,
                Level = replay.Level is >= 1 and <= OptionsParser.HighestLevel ? replay.Level : null,
            };
        }

        // A recording carries no preferences, so both ends start from fresh ones; the player's own
        // saved progress would make the replay take another path (and is left untouched).
        IPreferenceStore? preferences = recordReplay.IsRecording || recordReplay.IsReplaying ? new MemoryPreferenceStore() : null;
        Host host = GameHostFactory.Create(options, _dataFolder, out FileLogSink fileLog, preferences);
        try
        {
            var settingsFile = new DesktopSettingsFile(Path.Combine(_dataFolder, DesktopSettingsFile.FileName));
            DesktopSettings settings = settingsFile.Load(host.Log);

            var run = new RunSetup(options, recordReplay, replay);
            int exit = options.Headless ? RunHeadless(host, run) : RunWindowed(host, settings, settingsFile, run);
            if (recordReplay.IsRecording)
            {
                try
                {
                    recordReplay.Finish();
                }
                catch (InputRecordingException e)
                {
                    Console.Error.WriteLine("The recording could not be saved: " + e.Message);
                    exit = exit == 0 ? 1 : exit;
                }
            }

            if (recordReplay.IsRecording || recordReplay.IsReplaying)
            {
                output.WriteLine("checksum " + StateChecksum.ComputeHex(host));
                output.Flush();
            }

            return exit;
        }
        finally
        {
            host.Preferences.Flush();
            fileLog.Dispose();
        }
    }

    private sealed record RunSetup(DesktopOptions Options, RecordReplayOptions RecordReplay, InputRecording? Replay)
    {
        public string StartScene => Options.Scene ?? "";

        public int Level => Options.Level ?? 0;

        // Ad overlays are closed by hand outside the game's input, so a run that must replay the
        // same way gets ads that close on their own.
        public bool AdsCloseThemselves => Options.Autoplay || RecordReplay.IsRecording || RecordReplay.IsReplaying;

        public IInputSource? Input(Host host, IInputSource? live) =>
            RecordReplay.Attach(host, Options.Autoplay ? new Autoplayer() : live, Replay, StartScene, Level);
    }

    private static int RunHeadless(Host host, RunSetup run)
    {
        DesktopOptions options = run.Options;
        AdNetworkServices.Install(host, options.Ads, new HeadlessAdPresenter());
        host.InputSource = run.Input(host, null);

        host.Boot(options.Scene);
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int frame = 0; options.Frames is not int n || frame < n; frame++)
        {
            if (host.QuitRequested || run.RecordReplay.ReplayFinished)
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

    private int RunWindowed(Host host, DesktopSettings settings, DesktopSettingsFile settingsFile, RunSetup run)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        WindowSize start = _options.Window ?? WindowSize.Default;
        Raylib.InitWindow(start.Width, start.Height, "Tidemech");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened; run with --headless to play without a window.");
            return 2;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
        Raylib.SetTargetFPS(60);

        RaylibAudioBackend? audio = null;
        // raylib's own line about a missing device would double the warning below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady())
        {
            audio = new RaylibAudioBackend(settings);
            host.Audio.Backend = audio;
        }
        else
        {
            host.Log.Warning("No audio device found; the game runs silent.");
        }

        var presenter = new DesktopAdPresenter();
        var panel = new DesktopOptionsPanel(settings, s =>
        {
            ApplyWindowMode(s.WindowMode);
            settingsFile.Save(s, host.Log);
        });
        host.AddService(panel);
        // The autoplayer cannot press an overlay's close button, so its ads close on their own.
        AdNetworkServices.Install(host, _options.Ads, run.AdsCloseThemselves ? new HeadlessAdPresenter() : presenter);
        ApplyWindowMode(settings.WindowMode);

        var fonts = new FontSet(text => host.Log.Warning(text));
        var text = new TextPainter(fonts);
        var world = new WorldRenderer();
        var ui = new UiRenderer(text);
        var overlays = new AdOverlayDrawer(text);
        UiViewport view = UiViewport.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var input = new RaylibInputSource(() => view, presenter, panel, settings);
        host.InputSource = run.Input(host, input);

        int exit = 0;
        try
        {
            host.Boot(run.Options.Scene);
            bool suspended = false;
            int frame = 0;
            while (!host.QuitRequested && !Raylib.WindowShouldClose())
            {
                view = UiViewport.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                HandleWindowKeys(settings, panel);
                if (run.RecordReplay.ReplayFinished)
                {
                    break;
                }

                // A fixed frame count or a replay must play to the end even in the background.
                bool background = _options.Frames == null && run.Replay == null && (Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused());
                if (audio != null)
                {
                    audio.Suspended = background;
                }

                if (background)
                {
                    suspended = true;
                    host.Audio.Backend.Update(host.Audio.Listener, host.Audio.Sources);
                    Raylib.BeginDrawing();
                    DrawFrame(host, world, ui, overlays, presenter, panel, input, text, view);
                    Raylib.EndDrawing();
                    continue;
                }

                float dt = run.RecordReplay.FrameDelta(run.Options.FixedDelta ?? (suspended ? ResumeDelta : Raylib.GetFrameTime()));
                suspended = false;
                host.RunFrame(dt);
                frame++;
                bool last = (_options.Frames is int n && frame >= n) || run.RecordReplay.ReplayFinished;

                Raylib.BeginDrawing();
                DrawFrame(host, world, ui, overlays, presenter, panel, input, text, view);
                if (last && _options.Screenshot != null && !SaveScreen(_options.Screenshot, host))
                {
                    exit = 1;
                }

                if (Raylib.IsKeyPressed(KeyboardKey.F12))
                {
                    string name = $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
                    SaveScreen(Path.Combine(_dataFolder, "screenshots", name), host);
                }

                Raylib.EndDrawing();
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            host.Audio.Backend = new Tidemech.Platform.Audio.NullAudioBackend();
            audio?.Dispose();

            // GPU resources go while the window (and its GL context) still exists.
            world.Dispose();
            fonts.Dispose();
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.CloseAudioDevice();
            }

            Raylib.EnableCursor();
            Raylib.CloseWindow();
        }

        return exit;
    }

    private static void DrawFrame(Host host, WorldRenderer world, UiRenderer ui, AdOverlayDrawer overlays, DesktopAdPresenter presenter, DesktopOptionsPanel panel, RaylibInputSource input, TextPainter text, UiViewport view)
    {
        world.Draw(host.Scene, view.WindowWidth, view.WindowHeight);
        Vector2 pointer = host.Input.PointerPosition;
        bool live = input.PointerLive && !presenter.IsBlocking && !panel.IsOpen;
        ui.Draw(host.Scene, view, pointer, host.Input.PointerHeld, live, input.Focus.Current);
        overlays.Draw(presenter, view, pointer);
        panel.Draw(view, text, pointer);
    }

    private static void HandleWindowKeys(DesktopSettings settings, DesktopOptionsPanel panel)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            // Through the panel so the change is applied and saved like any other setting.
            panel.Adjust(0, settings.WindowMode == WindowMode.Windowed ? 1 : -1);
        }
    }

    private static void ApplyWindowMode(WindowMode mode)
    {
        bool want = mode == WindowMode.Fullscreen;
        if (want != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG, creating the folder.</summary>
    private static bool SaveScreen(string path, Host host)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // 2D drawing is batched until the frame ends; flush it so the picture holds the UI too.
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
            {
                host.Log.Info($"Screenshot saved to {full}");
            }
            else
            {
                host.Log.Error($"Could not write the screenshot {full}.");
            }

            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            host.Log.Error($"Could not write the screenshot {path}: {ex.Message}");
            return false;
        }
    }
}
