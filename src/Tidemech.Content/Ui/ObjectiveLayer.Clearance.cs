using System.Numerics;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

// Marks kept clear of the HUD's own pieces and of one another.
public sealed partial class ObjectiveLayer
{
    // How far a pointer moves at a time along its edge looking for room, and how far at most.
    private const float SlideStep = 12f;
    private const int MaxSlides = 60;
    private const int MaxPushes = 50;

    // How many times a crowded mark in view moves up its own height, at most.
    private const int MaxLifts = 10;

    // The part of a distance's box its text takes: a few digits and " m".
    private const float DistanceTextWidth = 50f;

    // Room kept between pointers.
    private const float Gap = 2f;

    private int[] _order = Array.Empty<int>();
    private readonly bool[] _ways = new bool[2];

    /// <summary>
    /// The HUD's own pieces the edge pointers keep off while those are drawn (the buttons, the
    /// map, the compass, the status panels), or that covers the shape or the distance of a pointer
    /// placed before it, slides along its edge, the nearer way first, until it is clear; with no
    /// room on the edge it moves in off the edge, past what it lay on. Where even that finds no
    /// room among the other pointers, it keeps clear of the HUD alone.
    /// </summary>
    public List<UiElement> KeepClear { get; } = new();

    private void KeepPointersClear(int count)
    {
        if (KeepClear.Count == 0)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            ObjectiveMark mark = _marks[i];
            if (!mark.Showing || mark.InView || !Blocked(i, spaced: true))
            {
                continue;
            }

            // Along the edge, the nearer way first; then off the edge, in past what it lies on,
            // where the view is open; clear of the other pointers if there is room, else of the HUD alone.
            Vector2 start = mark.Icon.Offset;
            if (!Slide(i, start, spaced: true) && !PushIn(i, start, spaced: true) && !Slide(i, start, spaced: false) && !PushIn(i, start, spaced: false))
            {
                mark.Icon.Offset = start;
            }
        }
    }

    private bool Slide(int i, Vector2 start, bool spaced)
    {
        Vector2 along = OnSide(start) ? Vector2.UnitY : Vector2.UnitX;
        float first = Vector2.Dot(start, along) > 0f ? -1f : 1f;
        bool[] open = _ways;
        open[0] = open[1] = true;
        for (int step = 1; step <= MaxSlides && (open[0] || open[1]); step++)
        {
            Vector2 by = along * (step * SlideStep * MarkZoom);
            if (TrySlide(i, start, by * first, spaced, ref open[0]) || TrySlide(i, start, -by * first, spaced, ref open[1]))
            {
                return true;
            }
        }

        return false;
    }

    private bool PushIn(int i, Vector2 start, bool spaced)
    {
        // In from its side, or from the top or the bottom; from a corner, either way.
        bool side = OnSide(start);
        bool across = MathF.Abs(MathF.Abs(start.Y) - Edge.Y) < 1f;
        return (side && PushIn(i, start, new Vector2(-MathF.Sign(start.X), 0f), spaced))
            || (across && PushIn(i, start, new Vector2(0f, -MathF.Sign(start.Y)), spaced));
    }

    private bool PushIn(int i, Vector2 start, Vector2 inward, bool spaced)
    {
        for (int step = 1; step <= MaxPushes; step++)
        {
            Vector2 at = start + inward * (step * SlideStep * MarkZoom);
            // Among other pointers not past the middle of the screen; clear of the HUD alone, a
            // little further (a large UI scale leaves little else).
            float limit = spaced ? 0f : MathF.Abs(Vector2.Dot(Edge, inward)) * 0.5f;
            if (Vector2.Dot(at, inward) > limit)
            {
                return false;
            }

            _marks[i].Icon.Offset = at;
            if (!Blocked(i, spaced))
            {
                return true;
            }
        }

        return false;
    }

    // One step along the edge; a step past the edge's end tries the end itself, once.
    private bool TrySlide(int i, Vector2 start, Vector2 by, bool spaced, ref bool open)
    {
        if (!open)
        {
            return false;
        }

        Vector2 at = Vector2.Clamp(start + by, -Edge, Edge);
        if (at != start + by)
        {
            open = false;
        }

        _marks[i].Icon.Offset = at;
        return !Blocked(i, spaced);
    }

    // On a piece of the HUD, or (when spaced) covering the shape or the distance of a pointer placed before it.
    private bool Blocked(int i, bool spaced)
    {
        ObjectiveMark mark = _marks[i];
        UiBox own = Footprint(mark);
        foreach (UiElement piece in KeepClear)
        {
            if (Drawn(piece) && Overlap(own, piece.Box))
            {
                return true;
            }
        }

        if (!spaced)
        {
            return false;
        }

        UiBox icon = Grown(mark.Icon.Box);
        UiBox text = Grown(DistanceText(mark));
        for (int j = 0; j < i; j++)
        {
            ObjectiveMark other = _marks[j];
            if (other.Showing && !other.InView && (Overlap(icon, other.Icon.Box) || Overlap(text, DistanceText(other)) || Overlap(icon, DistanceText(other)) || Overlap(text, other.Icon.Box)))
            {
                return true;
            }
        }

        return false;
    }

    private static UiBox Grown(UiBox box) => new(box.X - Gap, box.Y - Gap, box.Width + 2f * Gap, box.Height + 2f * Gap);

    /// <summary>Whether a piece of the HUD shows: visible, and a panel with something to draw (the joystick's panels are clear while the touch controls are off).</summary>
    public static bool Drawn(UiElement piece) => piece.Visible && (piece is not Panel p || p.Color.A > 0.01f || p.Border.A > 0.01f);

    /// <summary>What a pointer covers on the screen: its shape, its arrow and its distance's text.</summary>
    public static UiBox Footprint(ObjectiveMark mark)
    {
        UiBox box = Union(mark.Icon.Box, mark.Arrow.Box);
        return mark.Distance.Text.Length > 0 ? Union(box, DistanceText(mark)) : box;
    }

    /// <summary>The part of a mark's distance box its text takes: a few digits and " m".</summary>
    public static UiBox DistanceText(ObjectiveMark mark)
    {
        UiBox text = mark.Distance.Box;
        float width = MathF.Min(text.Width, DistanceTextWidth * mark.Distance.Zoom);
        return new UiBox(text.Center.X - width / 2f, text.Y, width, text.Height);
    }

    // Marks in view crowded together (soldiers in a group) would draw over one another: the
    // nearest keeps its place and each further one that touches a nearer one moves up above it.
    private void SeparateCrowdedMarks(int count)
    {
        if (_order.Length < count)
        {
            _order = new int[_marks.Count];
        }

        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (!_marks[i].InView)
            {
                continue;
            }

            // Insertion by distance, nearest first; a handful of marks, no allocation.
            int at = n++;
            while (at > 0 && _marks[_order[at - 1]].Metres > _marks[i].Metres)
            {
                _order[at] = _order[at - 1];
                at--;
            }

            _order[at] = i;
        }

        for (int k = 1; k < n; k++)
        {
            ObjectiveMark mark = _marks[_order[k]];
            for (int lift = 0; lift < MaxLifts && TouchesNearer(k); lift++)
            {
                mark.Icon.Offset -= new Vector2(0, mark.Icon.Box.Height + 2f);
            }
        }
    }

    private bool TouchesNearer(int k)
    {
        UiBox own = _marks[_order[k]].Icon.Box;
        for (int j = 0; j < k; j++)
        {
            if (Overlap(own, _marks[_order[j]].Icon.Box))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlap(UiBox a, UiBox b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static UiBox Union(UiBox a, UiBox b)
    {
        float x = MathF.Min(a.X, b.X);
        float y = MathF.Min(a.Y, b.Y);
        return new UiBox(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }
}
