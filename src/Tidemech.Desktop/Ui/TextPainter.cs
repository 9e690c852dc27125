using System.Numerics;
using System.Text;
using Raylib_cs;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Ui;

/// <summary>
/// Draws text into boxes: set by <see cref="TextFit"/> (wrapped at spaces to the box width,
/// explicit line breaks kept, shrunk when it must be to fit), aligned left, centre or right and
/// centred vertically. Layouts are cached per owner and redone only when the text, size or box
/// changes, so steady frames encode and allocate nothing.
/// </summary>
internal sealed unsafe class TextPainter
{
    /// <summary>No letter is drawn smaller than this many pixels at 720 lines.</summary>
    public const float MinReferenceSize = 12f;

    private readonly FontSet _fonts;
    /// <summary>
    /// Keyed by the owner's identity, not its Equals. An owner stands for one text: two texts drawn
    /// under one owner would overwrite each other's layout and be wrapped again on every draw.
    /// </summary>
    private readonly Dictionary<object, Layout> _cache = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Kept between sweeps so that collecting the owners to drop needs no new list.
    /// </summary>
    private readonly List<object> _stale = new();
    private int _generation;

    private readonly List<string> _lines = new();
    private readonly Func<string, float, float> _measure;

    public TextPainter(FontSet fonts)
    {
        _fonts = fonts;
        _measure = Measure;
    }

    /// <summary>Forgets layouts not used since the last call (owners from an unloaded scene).</summary>
    public void Sweep()
    {
        foreach (var (owner, layout) in _cache)
        {
            // A layout drawn since the last sweep carries the current number; anything else was
            // not drawn in that time.
            if (layout.Generation != _generation)
            {
                _stale.Add(owner);
            }
        }

        foreach (object o in _stale)
        {
            _cache.Remove(o);
        }

        _stale.Clear();
        _generation++;
    }

    /// <summary>
    /// Draws text in a screen rectangle at a font size already scaled to the screen, set by
    /// <see cref="TextFit"/>: wrapped to the width and shrunk, when it must be, to fit the box.
    /// </summary>
    public void Draw(object owner, string text, float x, float y, float w, float h, float size, TextAlign align, Color color, bool shadow)
    {
        if (text.Length == 0)
        {
            return;
        }

        Layout layout = LayoutFor(owner, text, size, w, h);
        Font font = _fonts.Font;
        size = layout.SetSize;
        float spacing = _fonts.Spacing(size);
        float lineHeight = size * TextFit.LineSpacing;
        float top = y + (h - lineHeight * layout.Lines.Count) / 2f + (lineHeight - size) / 2f;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            byte[] line = layout.Lines[i];
            float lw = layout.Widths[i];
            float lx = align switch
            {
                TextAlign.Left => x,
                TextAlign.Right => x + w - lw,
                _ => x + (w - lw) / 2f,
            };
            var pos = new Vector2(MathF.Round(lx), MathF.Round(top + i * lineHeight));
            fixed (byte* p = line)
            {
                if (shadow)
                {
                    float o = MathF.Max(1f, size / 18f);
                    Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(o, o), size, spacing, new Color(0, 0, 0, (int)(color.A * 0.55f)));
                }

                Raylib.DrawTextEx(font, (sbyte*)p, pos, size, spacing, color);
            }
        }
    }

    private Layout LayoutFor(object owner, string text, float size, float width, float height)
    {
        if (_cache.TryGetValue(owner, out Layout? layout) && string.Equals(layout.Text, text, StringComparison.Ordinal) && layout.Size == size && layout.Width == width && layout.Height == height)
        {
            layout.Generation = _generation;
            return layout;
        }

        layout ??= new Layout();
        layout.Text = text;
        layout.Size = size;
        layout.Width = width;
        layout.Height = height;
        layout.Generation = _generation;
        layout.SetSize = TextFit.Set(text, size, width, height, _measure, _lines, layout.Widths);
        layout.Lines.Clear();
        foreach (string line in _lines)
        {
            layout.Lines.Add(Encode(line));
        }

        _cache[owner] = layout;
        return layout;
    }

    private float Measure(string text, float size)
    {
        byte[] bytes = Encode(text);
        fixed (byte* p = bytes)
        {
            // Uses the same font, size and spacing as Draw, or the wrapping and alignment would
            // not match what is drawn.
            return Raylib.MeasureTextEx(_fonts.Font, (sbyte*)p, size, _fonts.Spacing(size)).X;
        }
    }

    private static byte[] Encode(string s)
    {
        // The extra byte stays zero and ends the string for raylib, which reads up to the first
        // zero. It also means the array is never empty, so pinning it gives a real pointer.
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    private sealed class Layout
    {
        public string Text { get; set; } = "";

        public float Size { get; set; }

        public float Width { get; set; }

        public float Height { get; set; }

        /// <summary>The size the text is set at: the asked one, or smaller when it had to shrink to fit.</summary>
        public float SetSize { get; set; }

        public int Generation { get; set; }

        public List<byte[]> Lines { get; } = new();

        public List<float> Widths { get; } = new();
    }
}
