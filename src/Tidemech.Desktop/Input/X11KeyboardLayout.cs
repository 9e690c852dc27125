using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tidemech.Desktop.Input;

/// <summary>
/// Reads the keyboard layout from the X server's keyboard extension (XKB), on a connection of our
/// own. The window library numbers keys by the XKB names of their places ("AD02" is the key right
/// of Tab's neighbour, W on a US keyboard), so each key code is looked up by its place's name and
/// the layout's symbol there, in the group in use, is what the key is called. Where there is no X
/// server, no keyboard extension or no name for a place, the layout is <see cref="KeyboardLayout.Unknown"/>
/// or that key keeps its US name; a symbol the UI font cannot draw keeps the US name too.
/// </summary>
internal static unsafe class X11KeyboardLayout
{
    private const string X11 = "libX11.so.6";
    private const uint UseCoreKeyboard = 0x0100;
    private const uint KeyNamesMask = 1 << 9;
    private const int NamesOffset = 48;
    private const int KeyNamesOffset = 456;

    // The font draws Latin-1 and Latin Extended-A; other symbols read as the US name.
    private const int LastDrawable = 0x17F;

    /// <summary>The keys that type, by the XKB name of their place.</summary>
    internal static readonly (KeyboardKey Key, string Place)[] Places =
    {
        (KeyboardKey.Grave, "TLDE"), (KeyboardKey.One, "AE01"), (KeyboardKey.Two, "AE02"), (KeyboardKey.Three, "AE03"),
        (KeyboardKey.Four, "AE04"), (KeyboardKey.Five, "AE05"), (KeyboardKey.Six, "AE06"), (KeyboardKey.Seven, "AE07"),
        (KeyboardKey.Eight, "AE08"), (KeyboardKey.Nine, "AE09"), (KeyboardKey.Zero, "AE10"), (KeyboardKey.Minus, "AE11"),
        (KeyboardKey.Equal, "AE12"), (KeyboardKey.Q, "AD01"), (KeyboardKey.W, "AD02"), (KeyboardKey.E, "AD03"),
        (KeyboardKey.R, "AD04"), (KeyboardKey.T, "AD05"), (KeyboardKey.Y, "AD06"), (KeyboardKey.U, "AD07"),
        (KeyboardKey.I, "AD08"), (KeyboardKey.O, "AD09"), (KeyboardKey.P, "AD10"), (KeyboardKey.LeftBracket, "AD11"),
        (KeyboardKey.RightBracket, "AD12"), (KeyboardKey.A, "AC01"), (KeyboardKey.S, "AC02"), (KeyboardKey.D, "AC03"),
        (KeyboardKey.F, "AC04"), (KeyboardKey.G, "AC05"), (KeyboardKey.H, "AC06"), (KeyboardKey.J, "AC07"),
        (KeyboardKey.K, "AC08"), (KeyboardKey.L, "AC09"), (KeyboardKey.Semicolon, "AC10"), (KeyboardKey.Apostrophe, "AC11"),
        (KeyboardKey.Backslash, "BKSL"), (KeyboardKey.Z, "AB01"), (KeyboardKey.X, "AB02"), (KeyboardKey.C, "AB03"),
        (KeyboardKey.V, "AB04"), (KeyboardKey.B, "AB05"), (KeyboardKey.N, "AB06"), (KeyboardKey.M, "AB07"),
        (KeyboardKey.Comma, "AB08"), (KeyboardKey.Period, "AB09"), (KeyboardKey.Slash, "AB10"),
    };

    // Dead keys type nothing by themselves; they are named by the mark they add.
    private static readonly Dictionary<nuint, string> DeadKeys = new()
    {
        [0xfe50] = "`",
        [0xfe51] = "´",
        [0xfe52] = "^",
        [0xfe53] = "~",
        [0xfe54] = "¯",
        [0xfe57] = "¨",
        [0xfe58] = "°",
        [0xfe5b] = "¸",
    };

    /// <summary>The layout the X server has now, or <see cref="KeyboardLayout.Unknown"/> where it cannot be told.</summary>
    public static KeyboardLayout Read()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return KeyboardLayout.Unknown;
        }

        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return KeyboardLayout.Unknown;
            }

            try
            {
                return ReadFrom(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return KeyboardLayout.Unknown;
        }
    }

    private static KeyboardLayout ReadFrom(IntPtr display)
    {
        byte* desc = XkbGetMap(display, 0, UseCoreKeyboard);
        if (desc == null)
        {
            return KeyboardLayout.Unknown;
        }

        try
        {
            byte* names = XkbGetNames(display, KeyNamesMask, desc) == 0 ? *(byte**)(desc + NamesOffset) : null;
            if (names == null)
            {
                return KeyboardLayout.Unknown;
            }

            byte* keyNames = *(byte**)(names + KeyNamesOffset);
            byte* state = stackalloc byte[32];
            if (keyNames == null || XkbGetState(display, UseCoreKeyboard, state) != 0)
            {
                return KeyboardLayout.Unknown;
            }

            int group = state[0];
            var codes = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int code = desc[12]; code <= desc[13]; code++)
            {
                string place = new string((sbyte*)(keyNames + 4 * code), 0, 4).TrimEnd('\0');
                codes.TryAdd(place, code);
            }

            var layout = new Dictionary<KeyboardKey, string>();
            foreach (var (key, place) in Places)
            {
                if (codes.TryGetValue(place, out int code) && SymbolText(XkbKeycodeToKeysym(display, (byte)code, group, 0)) is string text)
                {
                    layout[key] = text;
                }
            }

            return layout.Count > 0 ? new KeyboardLayout(layout) : KeyboardLayout.Unknown;
        }
        finally
        {
            XkbFreeKeyboard(desc, 0, 1);
        }
    }

    /// <summary>How a key with this X symbol reads on screen: its letter in capitals, its mark for a dead key, or null (the US name) for anything else.</summary>
    internal static string? SymbolText(nuint symbol)
    {
        if (DeadKeys.TryGetValue(symbol, out string? mark))
        {
            return mark;
        }

        // Latin-1 symbols are their own code points; the others carry theirs over 0x01000000.
        long point = symbol is (>= 0x21 and <= 0x7e) or (>= 0xa1 and <= 0xff) ? (long)symbol
            : (symbol & 0xff000000) == 0x01000000 ? (long)(symbol & 0x00ffffff) : -1;
        if (point < 0x21 || point > LastDrawable || (point >= 0x7f && point < 0xa1))
        {
            return null;
        }

        string text = char.ConvertFromUtf32((int)point);
        string upper = text.ToUpper(CultureInfo.InvariantCulture);
        return upper.Length == 1 && upper[0] <= LastDrawable ? upper : text;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern byte* XkbGetMap(IntPtr display, uint which, uint device);

    [DllImport(X11)]
    private static extern int XkbGetNames(IntPtr display, uint which, byte* desc);

    [DllImport(X11)]
    private static extern int XkbGetState(IntPtr display, uint device, byte* state);

    [DllImport(X11)]
    private static extern nuint XkbKeycodeToKeysym(IntPtr display, byte keycode, int group, int level);

    [DllImport(X11)]
    private static extern void XkbFreeKeyboard(byte* desc, uint which, int freeAll);
}
