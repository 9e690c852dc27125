using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Rendering;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Ui;

/// <summary>
/// Draws every active canvas over the 3D view, lower sort order first (ties in creation order),
/// each tree depth first in child order so later children cover earlier ones. Boxes come from the
/// reference space through a <see cref="UiViewport"/>; hovered buttons light up, held ones sink.
/// </summary>
internal sealed class UiRenderer
{
    private const int Segments = 8;

    /// <summary>The room a button's caption keeps from either side of the button, at 100 %.</summary>
    internal const float CaptionInset = 6f;

    private readonly TextPainter _text;
    private readonly PixelImagePainter _images = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _found = new();
    private UiViewport _view;
    private Action? _beneathDialogs;
    private Button? _hovered;
    private bool _held;

    public UiRenderer(TextPainter text) => _text = text;

    /// <param name="beneathDialogs">Draws what belongs over the screens but under their dialogs (the ad banners): run just before the first dialog's back, or after everything when none shows.</param>
    public void Draw(Scene scene, UiViewport view, Vector2 pointer, bool pointerHeld, bool pointerLive, Button? focused, Action? beneathDialogs = null)
    {
        _view = view;
        _beneathDialogs = beneathDialogs;
        _hovered = pointerLive ? scene.Host.Ui.HitTest(pointer) : null;
        _held = pointerHeld;
        CollectCanvases(scene);
        foreach (Canvas c in _canvases)
        {
            DrawTree(c.Object);
        }

        DrawBeneathDialogs();
        if (focused != null && focused.Visible)
        {
            var (x, y, w, h) = view.ToScreen(focused.Box);
            float grow = 5f * view.Scale;
            var rect = new Rectangle(x - grow, y - grow, w + 2 * grow, h + 2 * grow);
            Raylib.DrawRectangleRoundedLinesEx(rect, 0.25f, Segments, MathF.Max(2f, 3f * view.Scale), Color.White);
        }

        _canvases.Clear();
        _text.Sweep();
        _images.Sweep();
    }

    /// <summary>
    /// The enabled canvases on active objects that no other canvas holds (one inside another is
    /// drawn with it), in the order they were made, then stably by sort order. Taken from the
    /// scene's list of canvases rather than a walk of every object, which in a mission is thousands.
    /// </summary>
    private void CollectCanvases(Scene scene)
    {
        scene.FindObjectsOfType(_found);
        _canvases.Clear();
        foreach (Canvas c in _found)
        {
            // A nested canvas is reached by the walk of the outer one's tree; collecting it here
            // as well would draw it twice.
            if (c.Enabled && !InsideAnotherCanvas(c.Object))
            {
                _canvases.Add(c);
            }
        }

        // Insertion sort: stable (ties keep creation order) and allocation-free for a handful of canvases.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            // The strict comparison keeps ties in place. Sort orders 2, 0, 2 become 0, 2, 2 with
            // the first 2 still ahead of the second.
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private void DrawBeneathDialogs()
    {
        Action? draw = _beneathDialogs;
        _beneathDialogs = null;
        draw?.Invoke();
    }

    private static bool InsideAnotherCanvas(SceneObject obj)
    {
        // The search starts at the parent, so a canvas does not count as being inside itself. It
        // does not look at Enabled, so a canvas under a disabled one is not collected on its own.
        for (SceneObject? up = obj.Parent; up != null; up = up.Parent)
        {
            if (up.GetBehaviour<Canvas>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private void DrawTree(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Behaviour> behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (!behaviours[i].Enabled)
            {
                continue;
            }

            switch (behaviours[i])
            {
                case Panel p:
                    if (UiSystem.IsDialogBack(p))
                    {
                        DrawBeneathDialogs();
                    }

                    DrawPanel(p);
                    break;
                case FillImage f:
                    DrawFill(f);
                    break;
                case Button b:
                    DrawButton(b);
                    break;
                case Label l:
                    DrawLabel(l.Box, l, l.Text, l.FontSize, l.Zoom, l.Align, l.Color, l.Shadow);
                    break;
                case Polygon g:
                    DrawPolygon(g);
                    break;
                case PixelImage image:
                    _images.Draw(image, _view);
                    break;
            }
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawTree(children[i]);
        }
    }

    private void DrawPanel(Panel p)
    {
        var (x, y, w, h) = _view.ToScreen(p.Box);
        var rect = new Rectangle(x, y, w, h);
        // A transparent fill is skipped while the border is still drawn, which allows a panel that
        // is only an outline.
        if (p.Color.A > 0f)
        {
            Fill(rect, p.Roundness, Colors.ToColor(p.Color));
        }

        if (p.Border.A > 0f)
        {
            Raylib.DrawRectangleRoundedLinesEx(rect, Math.Clamp(p.Roundness, 0f, 1f), Segments, MathF.Max(1.5f, 3f * _view.Scale), Colors.ToColor(p.Border));
        }
    }

    private void DrawPolygon(Polygon g)
    {
        var (x, y, w, h) = _view.ToScreen(g.Box);
        int sides = Math.Clamp(g.Sides, 3, 32);
        Vector2 centre = new(x + w / 2f, y + h / 2f);
        float step = MathF.Tau / sides;
        float turn = g.Rotation * MathF.PI / 180f;
        (float sin, float cos) = MathF.SinCos(turn);
        Color fill = Colors.ToColor(g.Color);
        Color border = Colors.ToColor(g.Border);
        float thick = MathF.Max(1.5f, 2.5f * _view.Scale);
        Vector2 previous = Corner(centre, w / 2f, h / 2f, 0f, sin, cos);
        for (int i = 1; i <= sides; i++)
        {
            Vector2 next = Corner(centre, w / 2f, h / 2f, step * i, sin, cos);
            if (g.Color.A > 0f)
            {
                // Corners run clockwise on screen; raylib wants each triangle the other way round.
                Raylib.DrawTriangle(centre, next, previous, fill);
            }

            if (g.Border.A > 0f)
            {
                Raylib.DrawLineEx(previous, next, thick, border);
            }

            previous = next;
        }
    }

    // A corner of the shape drawn upright in its box (the first one at the top), then turned clockwise.
    private static Vector2 Corner(Vector2 centre, float halfWidth, float halfHeight, float angle, float sin, float cos)
    {
        float lx = MathF.Sin(angle) * halfWidth;
        float ly = -MathF.Cos(angle) * halfHeight;
        return new Vector2(centre.X + lx * cos - ly * sin, centre.Y + lx * sin + ly * cos);
    }

    private void DrawFill(FillImage f)
    {
        var (x, y, w, h) = _view.ToScreen(f.Box);
        float roundness = 0.5f;
        Fill(new Rectangle(x, y, w, h), roundness, Colors.ToColor(f.Background));
        // An amount that is not a finite number draws as an empty bar, and the rest is held
        // between 0 and 1.
        float amount = float.IsFinite(f.FillAmount) ? Math.Clamp(f.FillAmount, 0f, 1f) : 0f;
        if (amount > 0f)
        {
            // Short fills are widened so the rounded shape stays visible. In a bar of 200 by 20,
            // an amount of 0.02 gives 16 pixels instead of 4, and 0.05 gives 20 instead of 10;
            // from 0.1 on the width is the true share.
            Fill(new Rectangle(x, y, MathF.Max(w * amount, MathF.Min(h, w * amount * 4f)), h), roundness, Colors.ToColor(f.Color));
        }
    }

    private void DrawButton(Button b)
    {
        var (x, y, w, h) = _view.ToScreen(b.Box);
        bool hovered = b == _hovered && b.CanPress;
        bool pressed = hovered && _held;
        Rgba face = b.Color;
        if (!b.Interactable)
        {
            float grey = (face.R + face.G + face.B) / 3f;
            face = new Rgba(grey * 0.6f, grey * 0.6f, grey * 0.6f, face.A * 0.8f);
        }
        else if (pressed)
        {
            face = Colors.Scale(face, 0.78f);
        }
        else if (hovered)
        {
            face = Rgba.Lerp(face, Rgba.White.WithAlpha(face.A), 0.22f);
        }

        float sink = pressed ? 2f * _view.Scale : 0f;
        float depth = 4f * _view.Scale;
        if (face.A > 0f)
        {
            // A darker lip under the face gives the button its raised look; pressing sinks the face onto it.
            Fill(new Rectangle(x, y + depth, w, h), 0.3f, Colors.ToColor(Colors.Scale(face, 0.6f)));
            Fill(new Rectangle(x, y + sink, w, h), 0.3f, Colors.ToColor(face));
        }

        if (b.Caption.Length > 0)
        {
            UiBox box = b.Box;
            float zoom = b.Zoom;
            DrawLabel(new UiBox(box.X + CaptionInset * zoom, box.Y + sink / _view.Scale, box.Width - 2 * CaptionInset * zoom, box.Height), b, b.Caption, b.FontSize, zoom, TextAlign.Center, Colors.ToColor(b.TextColor), true);
        }
    }

    /// <summary>The font size a text of an element is asked at on the screen: its written size (at least the smallest), times its zoom and the window's scale.</summary>
    internal static float TextSize(float fontSize, float zoom, float viewScale) => MathF.Round(MathF.Max(fontSize, TextPainter.MinReferenceSize) * zoom * viewScale);

    private void DrawLabel(UiBox box, object owner, string text, float fontSize, float zoom, TextAlign align, Rgba color, bool shadow) =>
        DrawLabel(box, owner, text, fontSize, zoom, align, Colors.ToColor(color), shadow);

    /// <summary>The part of a text's box on the screen, which the text is set in: a box grown past the screen's edge at a large scale keeps its text on the screen.</summary>
    internal static UiBox OnScreen(UiBox box)
    {
        float x = MathF.Max(box.X, 0f);
        float y = MathF.Max(box.Y, 0f);
        float right = MathF.Min(box.X + box.Width, UiSystem.ReferenceWidth);
        float bottom = MathF.Min(box.Y + box.Height, UiSystem.ReferenceHeight);
        return right > x && bottom > y ? new UiBox(x, y, right - x, bottom - y) : box;
    }

    private void DrawLabel(UiBox box, object owner, string text, float fontSize, float zoom, TextAlign align, Color color, bool shadow)
    {
        box = OnScreen(box);
        float x = _view.OffsetX + box.X * _view.Scale;
        float y = _view.OffsetY + box.Y * _view.Scale;
        float size = TextSize(fontSize, zoom, _view.Scale);
        _text.Draw(owner, text, x, y, box.Width * _view.Scale, box.Height * _view.Scale, size, align, color, shadow);
    }

    private static void Fill(Rectangle rect, float roundness, Color color)
    {
        if (roundness <= 0f)
        {
            Raylib.DrawRectangleRec(rect, color);
        }
        else
        {
            Raylib.DrawRectangleRounded(rect, Math.Clamp(roundness, 0f, 1f), Segments, color);
        }
    }
}
