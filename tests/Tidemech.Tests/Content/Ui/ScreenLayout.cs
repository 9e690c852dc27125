using System.Globalization;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;
using Tidemech.Tests.Desktop.Ui;

namespace Tidemech.Tests.Content.Ui;

/// <summary>
/// What a screen shows as the window would draw it, at the host's UI scale in a window of a given
/// size: every text set as the painter sets it (measured with the UI font's own widths), every
/// button and every solid panel (a HUD plate, a dialog box), taken in drawing order from the topmost dialog up (what lies under a dialog's back is
/// covered). <see cref="Problems"/> names texts, buttons or panels that overlap one another (a text inside
/// its own button or panel is by design, and so is a mark placed over an object in the world),
/// leave the window, or spill out of their own box.
/// </summary>
internal static class ScreenLayout
{
    private const float Slack = 1f;

    // The share of a line's height above the UI font's tallest capitals and accents.
    private const float AboveCapitals = 0.12f;

    public static List<string> Problems(Host host, int windowWidth, int windowHeight)
    {
        float fit = MathF.Min(windowWidth / UiSystem.ReferenceWidth, windowHeight / UiSystem.ReferenceHeight);
        float left = (windowWidth - UiSystem.ReferenceWidth * fit) / 2f;
        float top = (windowHeight - UiSystem.ReferenceHeight * fit) / 2f;
        var items = new List<Item>();
        foreach (Canvas canvas in Canvases(host.Scene))
        {
            Collect(canvas.Object, items, fit, left, top);
        }

        var problems = new List<string>();
        var window = new Rect(0, 0, windowWidth, windowHeight);
        foreach (Item item in items)
        {
            if (!window.Holds(item.Area))
            {
                problems.Add($"{item} leaves the window");
            }

            if (item.Own is Rect own && !own.Holds(item.Area))
            {
                problems.Add($"{item} spills out of its box {own}");
            }
        }

        for (int i = 0; i < items.Count; i++)
        {
            for (int j = i + 1; j < items.Count; j++)
            {
                if (items[i].Area.Overlaps(items[j].Area) && !Related(items[i].Object, items[j].Object) && !items[i].FromWorld && !items[j].FromWorld)
                {
                    problems.Add($"{items[i]} overlaps {items[j]}");
                }
            }
        }

        return problems;
    }

    private static IEnumerable<Canvas> Canvases(Scene scene) =>
        scene.FindObjectsOfType<Canvas>()
            .Where(c => c.Enabled && c.Object.ActiveInHierarchy && !Inside(c.Object))
            .OrderBy(c => c.SortOrder)
            .ThenBy(c => c.Object.CreationOrder);

    private static bool Inside(SceneObject obj)
    {
        for (SceneObject? up = obj.Parent; up != null; up = up.Parent)
        {
            if (up.GetBehaviour<Canvas>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private static void Collect(SceneObject obj, List<Item> items, float fit, float left, float top)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        foreach (Behaviour b in obj.Behaviours)
        {
            if (!b.Enabled)
            {
                continue;
            }

            switch (b)
            {
                case Panel p when UiSystem.IsDialogBack(p):
                    items.Clear();
                    break;
                case Panel p when p.Anchor != UiAnchor.Stretch && p.Color.A >= 0.5f:
                    items.Add(new Item(p.Object, "panel", ToScreen(p.Box, fit, left, top), null));
                    break;
                case Label l when l.Text.Length > 0 && l.Color.A > 0.05f:
                    items.Add(Text(l, l.Box, l.Text, l.FontSize, l.Zoom, l.Align, fit, left, top));
                    break;
                case Button button:
                    UiBox box = button.Box;
                    if (button.Color.A > 0f || button.Caption.Length > 0)
                    {
                        items.Add(new Item(button.Object, "button", ToScreen(box, fit, left, top), null));
                    }

                    if (button.Caption.Length > 0)
                    {
                        float inset = UiRenderer.CaptionInset * button.Zoom;
                        UiBox face = new(box.X + inset, box.Y, box.Width - 2 * inset, box.Height);
                        items.Add(Text(button, face, button.Caption, button.FontSize, button.Zoom, TextAlign.Center, fit, left, top));
                    }

                    break;
            }
        }

        foreach (SceneObject child in obj.Children)
        {
            Collect(child, items, fit, left, top);
        }
    }

    private static Item Text(UiElement owner, UiBox box, string text, float fontSize, float zoom, TextAlign align, float fit, float left, float top)
    {
        Rect area = ToScreen(UiRenderer.OnScreen(box), fit, left, top);
        float size = UiRenderer.TextSize(fontSize, zoom, fit);
        var lines = new List<string>();
        var widths = new List<float>();
        size = TextFit.Set(text, size, area.W, area.H, FontAdvances.Game.Width, lines, widths);
        float width = widths.Max();
        // From the top of a capital (the font's ascent leaves room above it) to the lowest descender.
        float height = TextFit.Height(lines.Count, size) - (TextFit.LineSpacing - 1f) * size - AboveCapitals * size;
        float x = align switch
        {
            TextAlign.Left => area.X,
            TextAlign.Right => area.X + area.W - width,
            _ => area.X + (area.W - width) / 2f,
        };
        float y = area.Y + (area.H - TextFit.Height(lines.Count, size) + (TextFit.LineSpacing - 1f) * size) / 2f + AboveCapitals * size;
        string shown = text.Length > 24 ? text[..24] + "…" : text;
        return new Item(owner.Object, $"text \"{shown.Replace('\n', ' ')}\"", new Rect(x, y, width, height), area);
    }

    private static Rect ToScreen(UiBox b, float fit, float left, float top) => new(left + b.X * fit, top + b.Y * fit, b.Width * fit, b.Height * fit);

    private static bool Related(SceneObject a, SceneObject b) => a == b || Above(a, b) || Above(b, a);

    private static bool Above(SceneObject ancestor, SceneObject obj)
    {
        for (SceneObject? o = obj.Parent; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct Rect(float X, float Y, float W, float H)
    {
        public bool Holds(Rect r) => r.X >= X - Slack && r.Y >= Y - Slack && r.X + r.W <= X + W + Slack && r.Y + r.H <= Y + H + Slack;

        public bool Overlaps(Rect r) =>
            MathF.Min(X + W, r.X + r.W) - MathF.Max(X, r.X) > Slack && MathF.Min(Y + H, r.Y + r.H) - MathF.Max(Y, r.Y) > Slack;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0},{Y:0} {W:0}×{H:0})");
    }

    private sealed record Item(SceneObject Object, string What, Rect Area, Rect? Own)
    {
        /// <summary>Placed at a point found from the world (a mark over an object): it goes where the object is, over whatever is there, so only the window bounds it.</summary>
        public bool FromWorld
        {
            get
            {
                for (SceneObject? o = Object; o != null; o = o.Parent)
                {
                    if (o.GetBehaviour<UiElement>() is { OffsetIsScreenPoint: true })
                    {
                        return true;
                    }
                }

                return false;
            }
        }

        public override string ToString() => $"{What} of '{Path(Object)}' at {Area}";

        private static string Path(SceneObject obj) => obj.Parent == null ? obj.Name : Path(obj.Parent) + "/" + obj.Name;
    }
}
