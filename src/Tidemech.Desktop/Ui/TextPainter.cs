/*
 * Lays out and draws UI text through raylib, keeping each owner's wrapped lines as ready-encoded
 * bytes with their measured widths. Draw asks LayoutFor for the layout, which is rebuilt through
 * Wrap, Add, Measure and Encode when the owner's cached one no longer fits, and then places the
 * lines in the box. Each use stamps the layout with the current generation. Sweep drops layouts
 * with an older stamp and starts the next generation, so it belongs after a frame's drawing, once
 * per frame.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Ui;

/// <summary>
/// Draws text into boxes: wrapped at spaces to the box width, explicit line breaks kept, aligned
/// left, centre or right and centred vertically. Layouts are cached per owner and redone only when
/// the text, size or width changes, so steady frames encode and allocate nothing.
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

    public TextPainter(FontSet fonts) => _fonts = fonts;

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

    /// <summary>Draws text in a screen rectangle at a font size already scaled to the screen.</summary>
    public void Draw(object owner, string text, float x, float y, float w, float h, float size, TextAlign align, Color color, bool shadow)
    {
        // An empty text leaves its owner's old layout unstamped, so the next sweep drops it.
        if (text.Length == 0)
        {
            return;
        }

        Layout layout = LayoutFor(owner, text, size, w);
        Font font = _fonts.Font;
        float spacing = _fonts.Spacing(size);
        float lineHeight = size * 1.15f;
        // Centres the block of lines, then the letters within their line. With h 60, size 20 and
        // one line, the line height is 23, so the top is 18.5 + 1.5 = 20 below y. A block taller
        // than the box runs over equally above and below.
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
            // Whole pixels keep the glyphs from being blurred across neighbouring ones.
            var pos = new Vector2(MathF.Round(lx), MathF.Round(top + i * lineHeight));
            fixed (byte* p = line)
            {
                if (shadow)
                {
                    // The shadow's offset grows with the text but stays at least one pixel: size
                    // 36 gives 2, size 12 gives 1.
                    float o = MathF.Max(1f, size / 18f);
                    Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(o, o), size, spacing, new Color(0, 0, 0, (int)(color.A * 0.55f)));
                }

                Raylib.DrawTextEx(font, (sbyte*)p, pos, size, spacing, color);
            }
        }
    }

    private Layout LayoutFor(object owner, string text, float size, float width)
    {
        // Alignment, colour, shadow and box height are applied while drawing, so a change in them
        // needs no new layout.
        if (_cache.TryGetValue(owner, out Layout? layout) && string.Equals(layout.Text, text, StringComparison.Ordinal) && layout.Size == size && layout.Width == width)
        {
            layout.Generation = _generation;
            return layout;
        }

        layout ??= new Layout();
        layout.Text = text;
        layout.Size = size;
        layout.Width = width;
        layout.Generation = _generation;
        layout.Lines.Clear();
        layout.Widths.Clear();
        // Dropping the carriage returns makes a Windows line ending count as one break. An empty
        // paragraph still adds an empty line and so keeps its height.
        foreach (string paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            Wrap(layout, paragraph, size, width);
        }

        _cache[owner] = layout;
        return layout;
    }

    private void Wrap(Layout layout, string paragraph, float size, float width)
    {
        string[] words = paragraph.Split(' ');
        var line = new StringBuilder();
        foreach (string word in words)
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            // The length test lets a word wider than the box stand on a line of its own and run
            // over; without it an empty line would be added before such a word.
            if (line.Length > 0 && Measure(candidate, size) > width)
            {
                Add(layout, line.ToString(), size);
                line.Clear();
                line.Append(word);
            }
            else
            {
                line.Clear();
                line.Append(candidate);
            }
        }

        // The last line is still in the builder when the words run out.
        Add(layout, line.ToString(), size);
    }

    private void Add(Layout layout, string line, float size)
    {
        // Lines and Widths are filled together, because Draw reads both with one index.
        layout.Lines.Add(Encode(line));
        layout.Widths.Add(Measure(line, size));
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

        public int Generation { get; set; }

        public List<byte[]> Lines { get; } = new();

        public List<float> Widths { get; } = new();
    }
}
