using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Input;

/// <summary>
/// Keyboard and gamepad focus for menus. The focus moves to the nearest reachable button in the
/// pressed direction (reachable: a click at its centre would press it, so buttons under a dialog are
/// never focused) and a press goes through the same path as a click. A focus that stops being
/// pressable (hidden, destroyed with its scene, covered by a dialog, outside the screen's
/// <see cref="UiSystem.KeyScope"/>) is dropped, so no focus ring shows through a dialog and none
/// lands on the HUD around a tutorial. The first focus goes to the screen's
/// main button, the largest reachable one (PLAY, SELECT, START), ties in reading order, so a
/// first Enter or Tab never lands on a small corner button such as QUIT.
/// </summary>
public sealed class MenuFocus
{
    public Button? Current { get; private set; }

    /// <summary>Drops the focus if its button can no longer be pressed or a dialog now covers it; called every frame.</summary>
    public void Validate(Host host)
    {
        if (Current != null && (!Current.CanPress || !host.Ui.InKeyScope(Current) || host.Ui.HitTest(Current.Box.Center) != Current))
        {
            Current = null;
        }
    }

    public void Clear() => Current = null;

    /// <summary>Moves the focus in a direction of reference space (x right, y down); with no focus yet, focuses the main button.</summary>
    public Button? Move(Host host, Vector2 direction)
    {
        Validate(host);
        List<Button> candidates = Reachable(host);
        if (candidates.Count == 0)
        {
            Current = null;
            return null;
        }

        if (Current == null || !candidates.Contains(Current))
        {
            Current = First(candidates);
            return Current;
        }

        Vector2 from = Current.Box.Center;
        Vector2 dir = Vector2.Normalize(direction);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (Button b in candidates)
        {
            if (b == Current)
            {
                continue;
            }

            Vector2 d = b.Box.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);

            // Straight ahead beats diagonal: sideways distance weighs double.
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        if (best != null)
        {
            Current = best;
        }

        return Current;
    }

    /// <summary>Moves to the next reachable button in reading order (Tab), wrapping round; with no focus yet, focuses the main button.</summary>
    public Button? Next(Host host)
    {
        Validate(host);
        List<Button> candidates = Reachable(host);
        if (candidates.Count == 0)
        {
            Current = null;
            return null;
        }

        if (Current == null || !candidates.Contains(Current))
        {
            Current = First(candidates);
            return Current;
        }

        candidates.Sort(ReadingOrder);
        Current = candidates[(candidates.IndexOf(Current) + 1) % candidates.Count];
        return Current;
    }

    /// <summary>Presses the focused button as a click would; with no focus, focuses the first button instead. Returns whether a button was pressed.</summary>
    public bool Press(Host host)
    {
        Validate(host);
        if (Current == null)
        {
            Move(host, new Vector2(0, 1));
            return false;
        }

        return host.Ui.PressButton(Current);
    }

    private static List<Button> Reachable(Host host)
    {
        List<Button> all = host.Scene.FindObjectsOfType<Button>();
        all.RemoveAll(b => !b.CanPress || !host.Ui.InKeyScope(b) || host.Ui.HitTest(b.Box.Center) != b);
        return all;
    }

    private static Button First(List<Button> candidates)
    {
        Button first = candidates[0];
        foreach (Button b in candidates)
        {
            float area = Area(b);
            float firstArea = Area(first);
            if (area > firstArea || (area == firstArea && ReadingOrder(b, first) < 0))
            {
                first = b;
            }
        }

        return first;
    }

    private static float Area(Button b) => b.Box.Width * b.Box.Height;

    private static int ReadingOrder(Button a, Button b)
    {
        UiBox x = a.Box;
        UiBox y = b.Box;

        // Rows within a few pixels count as one row.
        if (MathF.Abs(x.Y - y.Y) > 8f)
        {
            return x.Y.CompareTo(y.Y);
        }

        return x.X.CompareTo(y.X);
    }
}
