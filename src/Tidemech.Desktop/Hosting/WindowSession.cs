using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Ads;
using Tidemech.Desktop.Audio;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Rendering;
using Tidemech.Desktop.Settings;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The game in a window: opens the window and the audio device, then after every frame draws the
/// 3D view, the UI, ad overlays and the options panel. The game is suspended while the window is in
/// the background, unless a fixed frame count or a replay was asked for, which must finish
/// regardless. The window, its GPU resources and the audio device go when the session ends.
/// </summary>
internal sealed class WindowSession
{
    private const float ResumeDelta = 1f / 60f;

    private readonly Host _host;
    private readonly RunSetup _run;
    private readonly DesktopSettings _settings;
    private readonly string _dataFolder;
    private readonly RaylibAudioBackend? _audio;
    private readonly DesktopAdPresenter _presenter;
    private readonly DesktopOptionsPanel _panel;
    private readonly FontSet _fonts;
    private readonly TextPainter _text;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly AdOverlayDrawer _overlays;
    private readonly RaylibInputSource _input;
    private UiViewport _view;

    /// <summary>Opens the window and plays in it until the game quits, the window closes or the run's frames are done.</summary>
    public static int Run(Host host, DesktopSettings settings, DesktopSettingsFile settingsFile, RunSetup run, string dataFolder)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        if (!GameWindow.Open(run.Options.Window ?? WindowSize.Default, settings.AntiAliasing, out AntiAliasing antiAliasing, out string renderer))
        {
            Console.Error.WriteLine("The game window could not be opened; run with --headless to play without a window.");
            return 2;
        }

        host.Log.Info($"Renderer: {(renderer.Length == 0 ? "unknown" : renderer)}; anti-aliasing {antiAliasing}.");

        var session = new WindowSession(host, settings, settingsFile, run, dataFolder);
        try
        {
            return session.Play();
        }
        finally
        {
            session.Close();
        }
    }

    /// <summary>Builds everything the window draws with; the window must be open.</summary>
    private WindowSession(Host host, DesktopSettings settings, DesktopSettingsFile settingsFile, RunSetup run, string dataFolder)
    {
        _host = host;
        _run = run;
        _settings = settings;
        _dataFolder = dataFolder;
        _audio = OpenAudio(host, settings);

        _presenter = new DesktopAdPresenter();
        _panel = new DesktopOptionsPanel(settings, s =>
        {
            ApplyWindowMode(s.WindowMode);
            settingsFile.Save(s, host.Log);
        });
        FrontEndServices.Install(host, run, _panel, _presenter);
        ApplyWindowMode(settings.WindowMode);

        _fonts = new FontSet(text => host.Log.Warning(text));
        _text = new TextPainter(_fonts);
        _world = new WorldRenderer();
        _ui = new UiRenderer(_text);
        _overlays = new AdOverlayDrawer(_text);
        _view = CurrentView();
        _input = new RaylibInputSource(() => _view, _presenter, _panel, settings);
        host.InputSource = run.Input(host, _input);
    }

    private static RaylibAudioBackend? OpenAudio(Host host, DesktopSettings settings)
    {
        // raylib's own line about a missing device would double the warning below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            host.Log.Warning("No audio device found; the game runs silent.");
            return null;
        }

        var audio = new RaylibAudioBackend(settings);
        host.Audio.Backend = audio;
        return audio;
    }

    private int Play()
    {
        DesktopOptions options = _run.Options;
        int exit = 0;
        _host.Boot(options.Scene);
        bool suspended = false;
        int frame = 0;
        while (!_host.QuitRequested && !Raylib.WindowShouldClose())
        {
            _view = CurrentView();
            HandleWindowKeys();
            if (_run.RecordReplay.ReplayFinished || _run.StopRequested)
            {
                break;
            }

            // A fixed frame count or a replay must play to the end even in the background.
            bool background = options.Frames == null && _run.Replay == null && (Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused());
            if (_audio != null)
            {
                _audio.Suspended = background;
            }

            if (background)
            {
                suspended = true;
                _host.Audio.Backend.Update(_host.Audio.Listener, _host.Audio.Sources);
                Raylib.BeginDrawing();
                Draw();
                Raylib.EndDrawing();
                continue;
            }

            float dt = _run.RecordReplay.FrameDelta(options.FixedDelta ?? (suspended ? ResumeDelta : Raylib.GetFrameTime()));
            suspended = false;
            _host.RunFrame(dt);
            frame++;
            bool last = (options.Frames is int n && frame >= n) || _run.RecordReplay.ReplayFinished;

            Raylib.BeginDrawing();
            Draw();
            if (last && options.Screenshot != null && !ScreenCapture.Save(options.Screenshot, _host.Log))
            {
                exit = 1;
            }

            if (Raylib.IsKeyPressed(KeyboardKey.F12))
            {
                string name = $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
                ScreenCapture.Save(Path.Combine(_dataFolder, "screenshots", name), _host.Log);
            }

            Raylib.EndDrawing();
            if (last)
            {
                break;
            }
        }

        return exit;
    }

    private static UiViewport CurrentView() => UiViewport.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private void Draw()
    {
        _world.Draw(_host.Scene, _view.WindowWidth, _view.WindowHeight);
        Vector2 pointer = _host.Input.PointerPosition;
        bool live = _input.PointerLive && !_presenter.IsBlocking && !_panel.IsOpen;
        _ui.Draw(_host.Scene, _view, pointer, _host.Input.PointerHeld, live, _input.Focus.Current);
        _overlays.Draw(_presenter, _view, pointer);
        _panel.Draw(_view, _text, pointer);
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            // Through the panel so the change is applied and saved like any other setting.
            _panel.Adjust(0, _settings.WindowMode == WindowMode.Windowed ? 1 : -1);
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

    private void Close()
    {
        _host.Audio.Backend = new NullAudioBackend();
        _audio?.Dispose();

        // GPU resources go while the window (and its GL context) still exists.
        _world.Dispose();
        _fonts.Dispose();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.EnableCursor();
        Raylib.CloseWindow();
    }
}
