using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Rendering;
using Tidemech.Platform.Engine;

namespace Tidemech.Desktop.Hosting;

// Watching a best run: while the theatre plays one, each real frame polls the window's input for
// the replay bar (the game's own frame does not run), plays the run's next frames and draws the
// run's view and HUD with the bar over them.
internal sealed partial class WindowSession
{
    private const float LookDegreesPerPixel = 0.2f;
    private const float PadLookDegrees = 140f;

    // After a frame of the game: a run asked for from a card starts now, or says why it cannot.
    private void StartWatching()
    {
        if (_theatre == null)
        {
            return;
        }

        _theatre.Update();
        if (_theatre.TakeNotice() is string notice)
        {
            Notice(notice);
        }

        if (_theatre.Playing != null)
        {
            _bar.Focus = ReplayControl.PauseResume;
            _freeCameraPlaced = false;
        }
    }

    private void WatchFrame(BestRunTheatre theatre)
    {
        _barInput.EndFrame();
        _input.Poll(_host, _barInput);
        HandleReplayControls(theatre);
        if (theatre.Playing != null)
        {
            theatre.Update();
            MoveFreeCamera(theatre);
        }

        if (theatre.TakeNotice() is string notice)
        {
            Notice(notice);
        }

        HandleWindowKeys();
        Raylib.BeginDrawing();
        Draw();
        DrawNotice();
        EndFrame();
    }

    private void HandleReplayControls(BestRunTheatre theatre)
    {
        if (_panel.IsOpen)
        {
            return;
        }

        ReplayControl? control = null;
        if (_input.KeyPressed(KeyboardKey.Escape) || _input.PadButtonPressed(GamepadButton.RightFaceRight))
        {
            control = ReplayControl.Exit;
        }
        else if (_input.KeyPressed(KeyboardKey.Space) || _input.PadButtonPressed(GamepadButton.MiddleRight))
        {
            control = ReplayControl.PauseResume;
        }
        else if (_input.KeyPressed(KeyboardKey.One) || _input.KeyPressed(KeyboardKey.Kp1))
        {
            control = ReplayControl.Half;
        }
        else if (_input.KeyPressed(KeyboardKey.Two) || _input.KeyPressed(KeyboardKey.Kp2))
        {
            control = ReplayControl.Normal;
        }
        else if (_input.KeyPressed(KeyboardKey.Three) || _input.KeyPressed(KeyboardKey.Kp3))
        {
            control = ReplayControl.Double;
        }
        else if (_input.KeyPressed(KeyboardKey.Four) || _input.KeyPressed(KeyboardKey.Kp4))
        {
            control = ReplayControl.Quadruple;
        }
        else if (_input.PadButtonPressed(GamepadButton.LeftTrigger1) || _input.PadButtonPressed(GamepadButton.RightTrigger1))
        {
            control = StepSpeed(theatre, _input.PadButtonPressed(GamepadButton.RightTrigger1) ? 1 : -1);
        }
        else if (_input.KeyPressed(KeyboardKey.R) || _input.PadButtonPressed(GamepadButton.RightFaceLeft))
        {
            control = ReplayControl.Restart;
        }
        else if (_input.KeyPressed(KeyboardKey.F) || _input.PadButtonPressed(GamepadButton.RightFaceUp))
        {
            control = ReplayControl.FreeCamera;
        }
        else if (_input.KeyPressed(KeyboardKey.Enter) || _input.KeyPressed(KeyboardKey.KpEnter) || _input.PadButtonPressed(GamepadButton.RightFaceDown))
        {
            control = _bar.Focus;
        }
        else if (_barInput.PointerPressed && _bar.At(Raylib.GetMousePosition()) is ReplayControl clicked)
        {
            _bar.Focus = clicked;
            control = clicked;
        }

        if (_input.KeyPressed(KeyboardKey.Left) || _input.PadButtonPressed(GamepadButton.LeftFaceLeft))
        {
            _bar.MoveFocus(-1);
        }
        else if (_input.KeyPressed(KeyboardKey.Right) || _input.KeyPressed(KeyboardKey.Tab) || _input.PadButtonPressed(GamepadButton.LeftFaceRight))
        {
            _bar.MoveFocus(1);
        }

        if (control is ReplayControl chosen)
        {
            theatre.Apply(chosen);
        }

        if (theatre.Playing == null)
        {
            // Back on the game's screen, the keys that left the run stay hidden from it until let go
            // (a held Escape would open the level selection's exit dialog).
            _host.Input.SetHeldKeys(_barInput.HeldKeys);
            foreach (string key in _barInput.HeldKeys)
            {
                _host.Input.Consume(key);
            }
        }
    }

    private static ReplayControl StepSpeed(BestRunTheatre theatre, int step)
    {
        int at = Math.Clamp(Platform.Input.ReplayPace.Speeds.ToList().IndexOf(theatre.Pace.Speed) + step, 0, Platform.Input.ReplayPace.Speeds.Count - 1);
        return ReplayControl.Half + at;
    }

    // WASD flies, Q and E go down and up, Shift goes faster; the right mouse button held or the
    // pad's right stick turns, its left stick flies.
    private void MoveFreeCamera(BestRunTheatre theatre)
    {
        if (!theatre.FreeCamera)
        {
            _freeCameraPlaced = false;
            return;
        }

        if (!_freeCameraPlaced && WorldRenderer.FindCamera(theatre.Playing!.Scene) is { } camera)
        {
            _freeCamera.StartFrom(camera.Object.Position, camera.Object.Forward);
            _freeCameraPlaced = true;
        }

        float seconds = Math.Min(Raylib.GetFrameTime(), 0.1f);
        var move = new Vector3(Axis(KeyboardKey.D, KeyboardKey.A), Axis(KeyboardKey.E, KeyboardKey.Q), Axis(KeyboardKey.W, KeyboardKey.S));
        var turn = Vector2.Zero;
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            Vector2 delta = Raylib.GetMouseDelta();
            turn += new Vector2(delta.X, -delta.Y) * LookDegreesPerPixel;
        }

        int pad = _input.ActivePad;
        if (pad >= 0)
        {
            move += new Vector3(Stick(pad, GamepadAxis.LeftX), 0f, -Stick(pad, GamepadAxis.LeftY));
            turn += new Vector2(Stick(pad, GamepadAxis.RightX), -Stick(pad, GamepadAxis.RightY)) * PadLookDegrees * seconds;
        }

        bool fast = _input.KeyDown(KeyboardKey.LeftShift) || _input.KeyDown(KeyboardKey.RightShift);
        _freeCamera.Update(move, turn, seconds, fast);
    }

    private float Axis(KeyboardKey plus, KeyboardKey minus) => (_input.KeyDown(plus) ? 1f : 0f) - (_input.KeyDown(minus) ? 1f : 0f);

    private static float Stick(int pad, GamepadAxis axis)
    {
        float value = Raylib.GetGamepadAxisMovement(pad, axis);
        return MathF.Abs(value) < 0.2f ? 0f : value;
    }

    private void DrawWatched(Host watched)
    {
        _world.ViewTurn = 0f;
        _world.FreeEye = _theatre!.FreeCamera && _freeCameraPlaced ? (_freeCamera.Position, _freeCamera.Forward) : null;
        _world.Draw(watched.Scene, _view.WindowWidth, _view.WindowHeight);
        _world.FreeEye = null;

        // The run's HUD as it was, out of the pointer's reach: the bar takes the player's input.
        _ui.Draw(watched.Scene, _view, new Vector2(-1000, -1000), false, false, null);
        // The bar grows with the UI scale as far as its row of buttons (972 pixels at 100 %) fits.
        _bar.Draw(_view with { Scale = NoticeScale(972f) }, _theatre, Raylib.GetMousePosition());
        _panel.Draw(_view, _text);
        DrawSaveNotice();
    }
}
