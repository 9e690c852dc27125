/*
 * Runs its own draw-and-input loop on the calling thread until a choice yields an exit status or a
 * stop is requested. Each pass draws first, and Draw hands back the button rectangles that Handle
 * then tests the pointer against, so a click is judged by what was just on screen. Two fields
 * select the screen: a non-null _typing shows the folder field, otherwise _saved leaves only QUIT,
 * otherwise the three choices show. A change of screen must also set _focus, because it indexes
 * the buttons of the current screen. The dialog must run while the window and the text painter are
 * still alive.
 */
using Raylib_cs;
using Tidemech.Desktop.Settings;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// Asked when the player quits while progress could not be saved: try again, save it in another
/// folder (typed in, a suggestion given), or quit without saving. Keyboard (arrows, Tab, Enter),
/// mouse and pad (D-pad, A) all work; it draws over the game's last frame, dimmed. Returns the
/// run's exit status: 0 once the progress is on a disk, <see cref="DesktopGame.ProgressNotSaved"/>
/// when the player left it.
/// </summary>
internal sealed class UnsavedProgressDialog
{
    private const double FramePeriod = 1.0 / 60.0;

    private static readonly string[] Choices = { "TRY AGAIN", "SAVE ELSEWHERE", "QUIT WITHOUT SAVING" };
    private static readonly string[] TypingChoices = { "SAVE HERE", "BACK" };

    private readonly FilePreferenceStore _store;
    private readonly string _folder;
    private readonly TextPainter _text;
    /// <summary>
    /// One key object per piece of text drawn, kept for the dialog's lifetime instead of being made
    /// anew each frame.
    /// </summary>
    private readonly object _titleKey = new();
    private readonly object _bodyKey = new();
    private readonly object _fieldKey = new();
    /// <summary>
    /// One key per button, so this array must be at least as long as the longest row of labels, now
    /// three.
    /// </summary>
    private readonly object[] _choiceKeys = { new(), new(), new() };
    /// <summary>
    /// Keys taken from raylib's queue in this frame; Run refills it before Handle, and Pressed
    /// reads only this list.
    /// </summary>
    private readonly List<KeyboardKey> _keys = new();
    private int _focus;
    /// <summary>
    /// The folder text being edited, or null when the field is closed; an empty string still means
    /// the field is open.
    /// </summary>
    private string? _typing;
    private string _message = "";
    /// <summary>
    /// Set once a copy has been written to another folder; from then on choosing a button ends the
    /// dialog with 0.
    /// </summary>
    private bool _saved;

    public UnsavedProgressDialog(FilePreferenceStore store, string folder, TextPainter text)
    {
        _store = store;
        _folder = folder;
        _text = text;
    }

    /// <summary>Where a copy is offered to go: a folder of its own in the player's home folder.</summary>
    public static string SuggestedFolder(string home, DateTime now) =>
        Path.Combine(home, "Tidemech progress " + now.ToString("yyyy-MM-dd HHmm", System.Globalization.CultureInfo.InvariantCulture));

    /// <param name="view">The window's layout now.</param>
    /// <param name="drawBehind">Draws the game's last frame under the dialog.</param>
    /// <param name="stopRequested">A stop asked for from outside (a signal): the dialog gives up and the run ends unsaved.</param>
    public int Run(Func<UiViewport> view, Action drawBehind, Func<bool> stopRequested)
    {
        // The game may have hidden or captured the cursor, and the buttons need it.
        Raylib.EnableCursor();
        _message = UnsavedProgress.Describe(_store, _folder) ?? "";
        while (!stopRequested())
        {
            double start = Raylib.GetTime();
            UiViewport v = view();
            Raylib.BeginDrawing();
            drawBehind();
            Boxes boxes = Draw(v);
            Raylib.EndDrawing();

            // Every key that went down since the last frame, even one let go again before it.
            _keys.Clear();
            // Reading takes a key off the queue and 0 means it is empty. This comes after
            // EndDrawing, which polls the window's events, so the keys are the newest ones.
            for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            {
                _keys.Add((KeyboardKey)key);
            }

            int? exit = Handle(boxes);
            if (exit is int status)
            {
                return status;
            }

            // Waits out the rest of the frame: after 10 ms of work about 6.7 ms remain, and a
            // frame that ran long waits 0 rather than a negative time.
            Raylib.WaitTime(Math.Max(0, FramePeriod - (Raylib.GetTime() - start)));
        }

        // A stop request still gets one last flush; the status is 0 only if that leaves nothing to
        // report.
        return UnsavedProgress.EndOfRun(_store, _folder, 0);
    }

    private bool Pressed(KeyboardKey key) => _keys.Contains(key);

    private bool Confirmed => Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);

    private bool Cancelled => Pressed(KeyboardKey.Escape) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight);

    /// <summary>
    /// Returns null to keep the dialog open, or the exit status. The typing branch returns null
    /// even after a successful save, so the player gets to read where the copy went before
    /// quitting.
    /// </summary>
    private int? Handle(Boxes boxes)
    {
        if (_typing != null)
        {
            int? clicked = Clicked(boxes);
            Type(clicked);
            return null;
        }

        int? chosen = Clicked(boxes);
        // Checked after Clicked has moved the focus, so an arrow and Enter in the same frame
        // choose the newly focused button; Enter also wins over a click.
        if (Confirmed)
        {
            chosen = _focus;
        }

        return chosen is int c ? Choose(c) : null;
    }

    // Moves the focus by arrows, Tab, D-pad and the pointer; the button clicked, if any.
    private int? Clicked(Boxes boxes)
    {
        int count = boxes.Choices.Length;
        if (Pressed(KeyboardKey.Right) || Pressed(KeyboardKey.Tab) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight))
        {
            _focus = (_focus + 1) % count;
        }

        if (Pressed(KeyboardKey.Left) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft))
        {
            // Adding count before the subtraction keeps the remainder from going negative: from 0
            // of 3 buttons, (0 + 3 - 1) % 3 gives 2, the last one.
            _focus = (_focus + count - 1) % count;
        }

        int? chosen = null;
        System.Numerics.Vector2 mouse = Raylib.GetMousePosition();
        for (int i = 0; i < count; i++)
        {
            // Hovering takes the focus only while the mouse moves or clicks; otherwise a pointer
            // resting on a button would undo each arrow key press.
            if (Raylib.CheckCollisionPointRec(mouse, boxes.Choices[i]) && (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero))
            {
                _focus = i;
                if (Raylib.IsMouseButtonPressed(MouseButton.Left))
                {
                    chosen = i;
                }
            }
        }

        return chosen;
    }

    private int? Choose(int choice)
    {
        // After a copy is saved the only button is QUIT, so the switch below, which numbers the
        // three original choices, must not be reached.
        if (_saved)
        {
            return 0;
        }

        switch (choice)
        {
            case 0:
                _store.FlushNow();
                if (!_store.HasUnsavedChanges)
                {
                    return 0;
                }

                _message = (UnsavedProgress.Describe(_store, _folder) ?? "") + " Trying again did not help.";
                return null;
            case 1:
                _typing = SuggestedFolder(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), DateTime.Now);
                _message = "Type the folder to save in, then press Enter or SAVE HERE (Escape or BACK goes back).";
                // The typing screen has two buttons, so the focus returns to the first rather than
                // keeping an index from the row of three.
                _focus = 0;
                return null;
            default:
                return DesktopGame.ProgressNotSaved;
        }
    }

    // Typing: letters go into the field; Enter or SAVE HERE saves, Escape or BACK goes back.
    private void Type(int? clicked)
    {
        // Characters come from a queue of Unicode code points, separate from the key queue, so
        // they follow the keyboard layout. A code point above U+FFFF becomes two chars in the
        // string.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            _typing += char.ConvertFromUtf32(c);
        }

        // The repeat check lets a held Backspace go on deleting; the length check keeps the slice
        // below from throwing on an empty field.
        if ((Pressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && _typing!.Length > 0)
        {
            _typing = _typing[..^1];
        }

        // Going back is tested first, so Escape and Enter in the same frame save nothing.
        bool back = Cancelled || clicked == 1;
        if (back)
        {
            _typing = null;
            // Puts the focus back on SAVE ELSEWHERE, the button that opened the field.
            _focus = 1;
            _message = UnsavedProgress.Describe(_store, _folder) ?? "";
        }
        else if (Confirmed || clicked == 0)
        {
            SaveIn(_typing!.Trim());
        }
    }

    /// <summary>
    /// Writes a copy while holding the target folder's lock, which is released when the method
    /// returns. If the lock is refused or one of the listed exceptions is thrown, _typing stays
    /// set, so the player can correct the path and try again; other exceptions leave the dialog.
    /// </summary>
    private void SaveIn(string folder)
    {
        try
        {
            string full = DataFolder.Resolve(folder);
            using DataFolderLock? held = DataFolderLock.TryAcquire(full, out string reason, out _);
            if (held == null)
            {
                _message = "That folder cannot be used: " + reason;
                return;
            }

            _store.SaveCopy(Path.Combine(full, FilePreferenceStore.DefaultFileName));
            // The state changes only after SaveCopy has returned, so a failed copy cannot show the
            // saved screen. The focus goes to 0 because QUIT stands alone there.
            _typing = null;
            _saved = true;
            _focus = 0;
            _message = $"Your progress is saved in {full}. To play on with it, start the game with --data-dir \"{full}\".";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _message = $"It could not be saved there ({FilePreferenceStore.ProblemOf(e)}); try another folder.";
        }
    }

    private readonly record struct Boxes(Rectangle[] Choices);

    /// <summary>
    /// Lays out in units of the view's scale: a box of 1120 by 440, centred by taking half of each
    /// from the window's middle. Nothing is kept between frames, so a resized window is followed at
    /// the next one.
    /// </summary>
    private Boxes Draw(UiViewport v)
    {
        float s = v.Scale;
        Raylib.DrawRectangle(0, 0, v.WindowWidth, v.WindowHeight, new Color(0, 0, 0, 170));
        var box = new Rectangle(v.WindowWidth * 0.5f - 560 * s, v.WindowHeight * 0.5f - 220 * s, 1120 * s, 440 * s);
        Raylib.DrawRectangleRounded(box, 0.08f, 8, new Color(PanelFrame.Back.R, PanelFrame.Back.G, PanelFrame.Back.B, (byte)255));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.08f, 8, MathF.Max(1.5f, 3f * s), PanelFrame.Accent);
        string title = _saved ? "PROGRESS SAVED" : "YOUR PROGRESS IS NOT SAVED";
        _text.Draw(_titleKey, title, box.X, box.Y + 16 * s, box.Width, 60 * s, MathF.Round(40 * s), TextAlign.Center, PanelFrame.Accent, true);
        _text.Draw(_bodyKey, _message, box.X + 40 * s, box.Y + 86 * s, box.Width - 80 * s, 150 * s, MathF.Round(24 * s), TextAlign.Center, Color.White, false);
        if (_typing != null)
        {
            var field = new Rectangle(box.X + 40 * s, box.Y + 250 * s, box.Width - 80 * s, 56 * s);
            Raylib.DrawRectangleRec(field, new Color(40, 48, 64, 255));
            Raylib.DrawRectangleLinesEx(field, MathF.Max(1f, 2f * s), PanelFrame.Accent);
            _text.Draw(_fieldKey, _typing + "_", field.X + 12 * s, field.Y, field.Width - 24 * s, field.Height, MathF.Round(24 * s), TextAlign.Left, Color.White, false);
        }

        string[] labels = _typing != null ? TypingChoices : _saved ? new[] { "QUIT" } : Choices;
        int count = labels.Length;
        float width = 330 * s;
        float gap = 20 * s;
        // Centres the row whatever its count: at scale 1, three buttons take 3 * 330 + 2 * 20 =
        // 1030 of 1120, leaving 45 on each side, and two take 680, leaving 220.
        float left = box.X + (box.Width - count * width - (count - 1) * gap) / 2f;
        var rects = new Rectangle[count];
        for (int i = 0; i < count; i++)
        {
            rects[i] = new Rectangle(left + i * (width + gap), box.Y + box.Height - 110 * s, width, 70 * s);
            bool focused = i == _focus;
            Raylib.DrawRectangleRounded(rects[i], 0.25f, 8, focused ? PanelFrame.Accent : new Color(52, 62, 82, 255));
            string label = labels[i];
            _text.Draw(_choiceKeys[i], label, rects[i].X, rects[i].Y, rects[i].Width, rects[i].Height, MathF.Round(26 * s), TextAlign.Center, focused ? Color.Black : Color.White, false);
        }

        return new Boxes(rects);
    }
}
