using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidemech.Content.Rig;
using Tidemech.Desktop.Ads;
using Tidemech.Desktop.Audio;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Rendering;
using Tidemech.Desktop.Settings;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;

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

    public int Run()
    {
        Host host = GameHostFactory.Create(_options, _dataFolder, out FileLogSink fileLog);
        try
        {
            var settingsFile = new DesktopSettingsFile(Path.Combine(_dataFolder, DesktopSettingsFile.FileName));
            DesktopSettings settings = settingsFile.Load(host.Log);

            return _options.Headless ? RunHeadless(host) : RunWindowed(host, settings, settingsFile);
        }
        finally
        {
            host.Preferences.Flush();
            fileLog.Dispose();
        }
    }

    private int RunHeadless(Host host)
    {
        AdNetworkServices.Install(host, _options.Ads, new HeadlessAdPresenter());
        if (_options.Autoplay)
        {
            host.InputSource = new Autoplayer();
        }

        host.Boot(_options.Scene);
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int frame = 0; _options.Frames is not int n || frame < n; frame++)
        {
            if (host.QuitRequested)
            {
                break;
            }

            float dt;
            if (_options.FixedDelta is float fixedDelta)
            {
                dt = fixedDelta;
            }
            else
            {
                // Pace an open-ended headless run at 60 frames a second rather than spinning.
                double target = last + 1.0 / 60.0;
                double now = clock.Elapsed.TotalSeconds;
                if (now < target && _options.Frames == null)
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

    private int RunWindowed(Host host, DesktopSettings settings, DesktopSettingsFile settingsFile)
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
        AdNetworkServices.Install(host, _options.Ads, _options.Autoplay ? new HeadlessAdPresenter() : presenter);
        ApplyWindowMode(settings.WindowMode);

        var fonts = new FontSet(text => host.Log.Warning(text));
        var text = new TextPainter(fonts);
        var world = new WorldRenderer();
        var ui = new UiRenderer(text);
        var overlays = new AdOverlayDrawer(text);
        UiViewport view = UiViewport.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var input = new RaylibInputSource(() => view, presenter, panel, settings);
        host.InputSource = _options.Autoplay ? new Autoplayer() : input;

        int exit = 0;
        try
        {
            host.Boot(_options.Scene);
            bool suspended = false;
            int frame = 0;
            while (!host.QuitRequested && !Raylib.WindowShouldClose())
            {
                view = UiViewport.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                HandleWindowKeys(settings, panel);
                bool background = _options.Frames == null && (Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused());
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

                float dt = _options.FixedDelta ?? (suspended ? ResumeDelta : Raylib.GetFrameTime());
                suspended = false;
                host.RunFrame(dt);
                frame++;
                bool last = _options.Frames is int n && frame >= n;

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
