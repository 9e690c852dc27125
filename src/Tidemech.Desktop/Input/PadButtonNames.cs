using Raylib_cs;

namespace Tidemech.Desktop.Input;

/// <summary>
/// The names of a pad's buttons as its family prints them. The window library numbers the buttons by
/// their place (the face button at the bottom, the right trigger, ...), so one binding is the same
/// place on every pad and only its name changes: the bottom face button is "A" on an Xbox-style pad,
/// "Cross" on a PlayStation-style one and "B" on a Nintendo-style one. The family is told from the
/// name the pad reports; a name that says nothing of its maker is taken for the Xbox style, which
/// most pads on a computer copy.
/// </summary>
public static class PadButtonNames
{
    private static readonly string[] PlayStationWords = { "playstation", "dualshock", "dualsense", "sony", "ps3", "ps4", "ps5" };
    private static readonly string[] NintendoWords = { "nintendo", "switch", "joy-con", "joycon", "wii", "gamecube" };

    /// <summary>The family a pad's reported name belongs to.</summary>
    public static PadFamily FamilyOf(string padName)
    {
        string name = padName.ToLowerInvariant();
        if (PlayStationWords.Any(name.Contains) || name.Trim() == "wireless controller")
        {
            return PadFamily.PlayStation;
        }

        return NintendoWords.Any(name.Contains) ? PadFamily.Nintendo : PadFamily.Xbox;
    }

    /// <summary>How a button reads on screen on a pad of this family: "A", "Cross", "RT", "R2", "ZR".</summary>
    public static string Label(GamepadButton button, PadFamily family) => button switch
    {
        GamepadButton.LeftFaceUp => "D-pad up",
        GamepadButton.LeftFaceRight => "D-pad right",
        GamepadButton.LeftFaceDown => "D-pad down",
        GamepadButton.LeftFaceLeft => "D-pad left",
        GamepadButton.RightFaceDown => Pick(family, "A", "Cross", "B"),
        GamepadButton.RightFaceRight => Pick(family, "B", "Circle", "A"),
        GamepadButton.RightFaceLeft => Pick(family, "X", "Square", "Y"),
        GamepadButton.RightFaceUp => Pick(family, "Y", "Triangle", "X"),
        GamepadButton.LeftTrigger1 => Pick(family, "LB", "L1", "L"),
        GamepadButton.LeftTrigger2 => Pick(family, "LT", "L2", "ZL"),
        GamepadButton.RightTrigger1 => Pick(family, "RB", "R1", "R"),
        GamepadButton.RightTrigger2 => Pick(family, "RT", "R2", "ZR"),
        GamepadButton.MiddleLeft => Pick(family, "Back", "Share", "Minus"),
        GamepadButton.Middle => Pick(family, "Guide", "PS", "Home"),
        GamepadButton.MiddleRight => Pick(family, "Start", "Options", "Plus"),
        GamepadButton.LeftThumb => Pick(family, "L3", "L3", "LS"),
        GamepadButton.RightThumb => Pick(family, "R3", "R3", "RS"),
        _ => button.ToString(),
    };

    private static string Pick(PadFamily family, string xbox, string playStation, string nintendo) => family switch
    {
        PadFamily.PlayStation => playStation,
        PadFamily.Nintendo => nintendo,
        _ => xbox,
    };
}
