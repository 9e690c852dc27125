using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Ads;
using Tidemech.Desktop.Audio;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Options;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Desktop.Rendering;
using Tidemech.Desktop.Settings;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The game in a window: opens the window and the audio device, then after every frame draws the
/// 3D view, the UI, ad overlays and the options panel. When the window goes to the background the
/// game pauses and says so on screen; it plays on at the next click or key press (which does
/// nothing else), unless a fixed frame count or a replay was asked for, which must finish
/// regardless. Between frames the session polls the window's events every couple of milliseconds
/// and hands each poll to the input, so a press longer than a poll is never lost; only the game's
/// own F12 writes a picture, into the data folder, with a line on screen saying where. The window, its GPU resources and the audio device go when the session ends.
/// </summary>
internal sealed partial class WindowSession
{
    private const float ResumeDelta = 1f / 60f;
    private const double FramePeriod = 1.0 / 60.0;
    private const double PollPeriod = 0.002;

    /// <summary>The folder of the data folder F12 pictures go into.</summary>
    public const string ScreenshotsFolderName = "screenshots";

    private readonly Host _host;
    private readonly RunSetup _run;
    private readonly DesktopSettings _settings;
    private readonly DesktopSettingsFile _settingsFile;
    private readonly string _dataFolder;
    private readonly RaylibAudioBackend? _audio;
    private readonly DesktopAdPresenter _presenter;
    private readonly DesktopOptionsPanel _panel;
    private readonly FontSet _fonts;
    private readonly TextPainter _text;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly AdOverlayDrawer _overlays;

    // Made once: the UI draws the banners just under the first dialog's back it meets.
    private readonly Action _drawBanners;
    private readonly RaylibInputSource _input;
    private readonly RaylibScreenshotDiversion? _raylibShots;
    private readonly X11RawButtons? _rawButtons;
    private UiViewport _view;
    private double _frameStart;
    private double _workStart;
    private double _stepEnd;
    private readonly FrameTimeLog? _frameTimes;
    private readonly FocusPause _focusPause = new();
    private readonly GameSpeedPacer _pacer = new();
    private readonly AttractMode? _attract;
    private readonly BestRunTheatre? _theatre;
    private readonly ReplayBar _bar;
    private readonly InputState _barInput = new();
    private readonly FreeCamera _freeCamera = new();
    private bool _freeCameraPlaced;
    private readonly FrameRateText _fps = new();
    private readonly object _fpsKey = new();
    /// <summary>Opens the window and plays in it until the game quits, the window closes or the run's frames are done.</summary>
    public static int Run(Host host, DesktopSettings settings, DesktopSettingsFile settingsFile, RunSetup run, string dataFolder)
    {
        string? noDisplay = DisplayCheck.Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());
        if (noDisplay != null)
        {
            Console.Error.WriteLine(noDisplay);
            return 2;
        }

        FrameTimeLog? frameTimes = null;
        if (run.Options.FrameTimes is string timesPath)
        {
            frameTimes = FrameTimeLog.Open(timesPath, host.Log.Warning, out string? problem);
            if (frameTimes == null)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
        }

        using FrameTimeLog? timesFile = frameTimes;
        AntiAliasing wanted = QualityProfiles.WindowAntiAliasing(settings.Quality, settings.AntiAliasing);
        if (!GameWindow.Open(WindowPlacement.StartSize(run.Options.Window, settings), wanted, out AntiAliasing antiAliasing, out string renderer))
        {
            Console.Error.WriteLine("The game window could not be opened; run with --headless to play without a window.");
            return 2;
        }

        host.Log.Info($"Renderer: {(renderer.Length == 0 ? "unknown" : renderer)}; anti-aliasing {antiAliasing}.");

        // The session paces frames itself, polling events while it waits.
        Raylib.SetTargetFPS(0);
        PlaceWindow(settings);

        var session = new WindowSession(host, settings, settingsFile, run, dataFolder, renderer, frameTimes);
        host.Log.Info($"Quality: {session._panel.Quality.Preset} ({session._panel.Quality.Summary}).");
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
    private WindowSession(Host host, DesktopSettings settings, DesktopSettingsFile settingsFile, RunSetup run, string dataFolder, string renderer, FrameTimeLog? frameTimes)
    {
        _frameTimes = frameTimes;
        _host = host;
        _run = run;
        _settings = settings;
        _settingsFile = settingsFile;
        _dataFolder = dataFolder;
        _audio = OpenAudio(host, settings);

        _presenter = new DesktopAdPresenter();
        _panel = new DesktopOptionsPanel(settings, s =>
        {
            ApplyWindowMode(s);
            ApplyVsync(s.Vsync);
            _world!.Quality = _panel!.Quality;
            _world.GlowStrength = s.ReduceFlashing ? FlashGate.Dimmed : 1f;
            settingsFile.Save(s, host.Log);
        }, host.Time)
        {
            RendererName = renderer,
        };
        FrontEndServices.Install(host, run, _panel, _presenter);
        ApplyWindowMode(settings);

        _fonts = new FontSet(text => host.Log.Warning(text));
        _text = new TextPainter(_fonts);
        _world = new WorldRenderer { Quality = _panel.Quality, HandOffInPieces = AntiAliasingChoice.IsSoftware(renderer), GlowStrength = settings.ReduceFlashing ? FlashGate.Dimmed : 1f };
        _ui = new UiRenderer(_text);
        _overlays = new AdOverlayDrawer(_text);
        _drawBanners = () => _overlays.DrawBanners(_presenter, _view);
        _raylibShots = RaylibScreenshotDiversion.Start(dataFolder, host.Log.Warning);
        _view = CurrentView();
        _rawButtons = X11RawButtons.TryOpen();
        _input = new RaylibInputSource(() => _view, _presenter, _panel, settings, new RaylibInputDevices(), _rawButtons);
        host.Log.Info(_panel.Keys.Layout.Known
            ? "Keyboard layout: read from the X server; keys are named as it names them."
            : "Keyboard layout: not told by this system; keys are named as on a US keyboard.");
        _bar = new ReplayBar(_text);
        if (run.Records != null)
        {
            // The best runs play back on a host of their own, with the view and control options each was played with.
            var replayPanel = new ReplayOptionsPanel(_panel, _panel);
            _theatre = new BestRunTheatre(run.Records, host.Log, r => ReplayHost.Create(r, new Log(), replayPanel, run.Options.Ads));
            host.AddService(_theatre);
        }

        // The UI's scale is known before the input is set up, so a recording's stamp carries it.
        ApplyUiScale();
        host.InputSource = run.Input(host, _input);

        // Only a player at the controls sees the attract run: a replayed, recorded or autoplayed
        // run's input must reach the game as it comes.
        if (run.Replay == null && !run.RecordReplay.IsRecording && !run.Options.Autoplay)
        {
            _attract = AttractMode.Shipped(host.Log);
            _input.EndsBackdrop = _attract.Dismiss;
        }
    }

    /// <summary>Whether the attract run may play behind the scene now: a scene that lets it, nothing over it.</summary>
    private bool AttractAllowed() =>
        _host.SceneList.Find(_host.Scene.CurrentName)?.AttractBackdrop == true && !_host.Ui.DialogShowing && !_panel.IsOpen && !_presenter.IsBlocking;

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
        int frame = 0;
        _frameStart = Raylib.GetTime();
        while (!_host.QuitRequested && !Raylib.WindowShouldClose())
        {
            _workStart = Raylib.GetTime();
            _stepEnd = _workStart;
            _view = CurrentView();
            ApplyUiScale();
            if (_run.RecordReplay.ReplayFinished || _run.StopRequested)
            {
                break;
            }

            // A fixed frame count or a replay must play to the end even in the background.
            if (options.Frames == null && _run.Replay == null)
            {
                bool background = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
                bool covered = !OverlayStack.FocusPauseMayBegin(_host.Ui.DialogShowing, _panel.IsOpen, _presenter.IsBlocking);
                bool gameRuns = CaptureRule.IsPlayScene(_host) && _host.Time.TimeScale > 0f;
                _focusPause.Update(background && (_focusPause.Paused || !covered), _input.TakeAnyPress, pressEnds: gameRuns);
            }

            if (_audio != null)
            {
                // A watched run plays silent, and the game's own sounds wait behind it.
                _audio.Suspended = _focusPause.Paused || _theatre?.Playing != null;
            }

            if (_focusPause.Paused)
            {
                _host.Audio.Backend.Update(_host.Audio.Listener, _host.Audio.Sources);
                Raylib.BeginDrawing();
                Draw();
                DrawPausedNotice();
                EndFrame();
                continue;
            }

            if (_theatre?.Playing is not null)
            {
                WatchFrame(_theatre);
                continue;
            }

            // A frame count or a replay runs every frame; live play steps at the game speed assist's pace.
            bool paced = options.Frames == null && _run.Replay == null && CaptureRule.IsPlayScene(_host) && _host.Time.TimeScale > 0f;
            if (!_pacer.StepThisFrame(_settings.GameSpeed, paced))
            {
                Raylib.BeginDrawing();
                Draw();
                DrawNotice();
                EndFrame();
                continue;
            }

            float dt = _run.RecordReplay.FrameDelta(options.FixedDelta ?? (frame == 0 ? ResumeDelta : Raylib.GetFrameTime()));
            _attract?.Update(dt, AttractAllowed(), _input.AnyInput);
            _host.RunFrame(dt);
            _stepEnd = Raylib.GetTime();
            frame++;
            StartWatching();
            HandleWindowKeys();
            HandlePads(options);
            bool last = (options.Frames is int n && frame >= n) || _run.RecordReplay.ReplayFinished;

            Raylib.BeginDrawing();
            Draw();
            if (last && options.Screenshot != null && !ScreenCapture.Save(options.Screenshot, _host.Log))
            {
                exit = 1;
            }

            if (_input.KeyPressed(KeyboardKey.F12))
            {
                // Raylib writes its own picture on F12 whatever the binding; the game's is the one kept.
                _raylibShots?.Clear();
            }

            if (_input.ActionPressed(KeyAction.Screenshot))
            {
                string? saved = SaveScreenshot();
                Notice(saved != null ? "Screenshot saved: " + saved : "The screenshot could not be saved (see the log).");
            }

            DrawNotice();
            EndFrame();
            if (frame == 1)
            {
                _host.Log.Info(StartupTime.FirstFrameLine(StartupTime.SinceStart()));
            }

            if (last)
            {
                break;
            }
        }

        return AskWhenProgressIsUnsaved(exit);
    }

    // A player leaving with progress that never reached the disk chooses what happens to it; runs
    // that must end by themselves (a frame count, a replay, a stop signal) end with the status that says so.
    private int AskWhenProgressIsUnsaved(int exit)
    {
        bool unattended = _run.Options.Frames != null || _run.Replay != null || _run.StopRequested;
        if (unattended)
        {
            return UnsavedProgress.EndOfRun(_host.Preferences, _dataFolder, exit);
        }

        _host.Preferences.FlushNow();
        if (_host.Preferences is not FilePreferenceStore store || UnsavedProgress.Describe(store, _dataFolder) == null)
        {
            return exit;
        }

        // The dialog centres itself in the window and grows with the UI scale as far as its 1120-pixel box fits.
        UiViewport Zoomed()
        {
            UiViewport v = CurrentView();
            return v with { Scale = v.Scale * MathF.Min(_host.Ui.Scale, (UiSystem.ReferenceWidth - 40f) / 1120f) };
        }

        int chosen = new UnsavedProgressDialog(store, _dataFolder, _text).Run(Zoomed, Draw, () => _run.StopRequested);
        return exit != 0 ? exit : chosen;
    }

    /// <summary>Ends the frame and waits out its period, polling the window's events meanwhile; the input gets every poll.</summary>
    private void EndFrame()
    {
        double drawn = Raylib.GetTime();
        Raylib.EndDrawing();
        _input.Sample();
        _frameTimes?.Add(new FrameTimes(_frameStart, _workStart, _stepEnd, drawn, Raylib.GetTime()));
        double end = _frameStart + FramePeriod;
        for (double now = Raylib.GetTime(); now < end; now = Raylib.GetTime())
        {
            Raylib.WaitTime(Math.Min(PollPeriod, end - now));
            Raylib.PollInputEvents();
            _input.Sample();
        }

        // A frame that ran long starts the next period now rather than racing to catch up.
        _frameStart = Math.Max(end, Raylib.GetTime());
    }

    // Into the data folder's screenshots folder, which is never a link to somewhere else.
    private string? SaveScreenshot()
    {
        try
        {
            string folder = DataFolder.Subfolder(_dataFolder, ScreenshotsFolderName, _host.Log.Warning);
            return ScreenCapture.SaveNew(folder, DateTime.Now, _host.Log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _host.Log.Error($"Could not make the screenshots folder in {_dataFolder}: {ex.Message}");
            return null;
        }
    }

    // The scale follows the setting and, on Auto, the window's size, from the frame after a change.
    private void ApplyUiScale()
    {
        _panel.SeeWindow(_view.WindowWidth, _view.WindowHeight);

        // A replay's clicks land where its buttons were: at the scale it was played at.
        _host.Ui.Scale = _run.Replay?.Stamp?.UiScale ?? _panel.UiScale;
    }

    private void Draw()
    {
        if (_theatre?.Playing is Host watched)
        {
            DrawWatched(watched);
            return;
        }

        Host? attract = _attract?.Playing;
        _world.ViewTurn = attract != null ? AttractMode.ViewTurn : 0f;
        _world.Draw(attract?.Scene ?? _host.Scene, _view.WindowWidth, _view.WindowHeight);
        if (attract != null)
        {
            // A pale sky over the top of the run keeps the menu's title and tagline as readable as on the menu's own sky.
            var veil = new Color(205, 225, 246, 185);
            int band = (int)(_view.WindowHeight * 0.33f);
            Raylib.DrawRectangle(0, 0, _view.WindowWidth, band, veil);
            Raylib.DrawRectangleGradientV(0, band, _view.WindowWidth, (int)(_view.WindowHeight * 0.12f), veil, veil with { A = 0 });
        }

        Vector2 pointer = _host.Input.PointerPosition;
        bool live = _input.PointerLive && !_presenter.IsBlocking && !_panel.IsOpen;
        _ui.Draw(_host.Scene, _view, pointer, _host.Input.PointerHeld, live, _input.Focus.Current, _drawBanners);
        // The ad in front takes the input before the options panel does, so it is drawn over it.
        _panel.Draw(_view, _text);
        _overlays.DrawFullScreen(_presenter, _view, pointer);
        DrawSaveNotice();
        if (_settings.ShowFps)
        {
            // In the UI's font, over a shade so it reads on sky and sand alike.
            float s = NoticeScale(78f);
            Raylib.DrawRectangleRounded(new Rectangle(4 * s, 2 * s, 78 * s, 20 * s), 0.4f, 8, new Color(0, 0, 0, 110));
            _text.Draw(_fpsKey, _fps.For(Raylib.GetFPS()), 10 * s, 2 * s, 72 * s, 20 * s, MathF.Round(15 * s), Tidemech.Platform.UI.TextAlign.Left, new Color(150, 235, 150, 255), false);
        }
    }

    // A pad that comes or goes is named for a moment; the one in use going in the middle of play pauses the game as the background does.
    private void HandlePads(DesktopOptions options)
    {
        if (_input.TakeNotice() is string notice)
        {
            Notice(notice);
        }

        if (_input.TakePauseReason() is string reason && options.Frames == null && _run.Replay == null)
        {
            _focusPause.PauseFor(reason);
        }
    }

    private void Close()
    {
        var before = (_settings.WindowWidth, _settings.WindowHeight, _settings.WindowX, _settings.WindowY);
        RememberWindow();
        if (before != (_settings.WindowWidth, _settings.WindowHeight, _settings.WindowX, _settings.WindowY))
        {
            _settingsFile.Save(_settings, _host.Log);
        }
        _host.Audio.Backend = new NullAudioBackend();
        _audio?.Dispose();

        // GPU resources go while the window (and its GL context) still exists.
        _world.Dispose();
        _fonts.Dispose();
        _raylibShots?.Dispose();
        _rawButtons?.Dispose();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.EnableCursor();
        Raylib.CloseWindow();
    }
}
