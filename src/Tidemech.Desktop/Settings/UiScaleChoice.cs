using System.Globalization;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Settings;

/// <summary>
/// The UI scale the player chose, in percent, or Auto (0): chosen from the window's size so the
/// smallest text the screens are read by (<see cref="BodyTextSize"/> at 100 %) is at least
/// <see cref="LeastBodyPixels"/> pixels high, never below 100 %. The choices go in steps of 25 %
/// from <see cref="UiSystem.MinScale"/> to <see cref="UiSystem.MaxScale"/>.
/// </summary>
public static class UiScaleChoice
{
    /// <summary>The setting's value for a scale chosen from the window.</summary>
    public const int Auto = 0;

    /// <summary>The smallest text a screen is meant to be read by (a level card's goal, a mark's distance), in reference pixels at 100 %.</summary>
    public const float BodyTextSize = 16f;

    /// <summary>How many pixels high body text is at least at the automatic scale.</summary>
    public const float LeastBodyPixels = 18f;

    public const int StepPercent = 25;

    public static int MinPercent => (int)MathF.Round(UiSystem.MinScale * 100f);

    public static int MaxPercent => (int)MathF.Round(UiSystem.MaxScale * 100f);

    /// <summary>A stored value brought into range: Auto stays Auto (so does anything below 1), the rest is kept within the choices' bounds.</summary>
    public static int Clamp(int percent) => percent <= Auto ? Auto : Math.Clamp(percent, MinPercent, MaxPercent);

    /// <summary>The scale in use for a setting in a window of this size.</summary>
    public static float Resolve(int percent, int windowWidth, int windowHeight) =>
        (Clamp(percent) == Auto ? AutoPercent(windowWidth, windowHeight) : Clamp(percent)) / 100f;

    /// <summary>The automatic choice: the least step from 100 % at which body text reaches <see cref="LeastBodyPixels"/> in the window.</summary>
    public static int AutoPercent(int windowWidth, int windowHeight)
    {
        float fit = MathF.Min(Math.Max(1, windowWidth) / UiSystem.ReferenceWidth, Math.Max(1, windowHeight) / UiSystem.ReferenceHeight);
        for (int percent = 100; percent < MaxPercent; percent += StepPercent)
        {
            if (BodyTextSize * fit * percent / 100f >= LeastBodyPixels - 0.01f)
            {
                return percent;
            }
        }

        return MaxPercent;
    }

    /// <summary>One step up or down from a setting: from Auto a step goes to the choice next to the automatic one; below the least choice comes Auto.</summary>
    public static int Step(int percent, int direction, int windowWidth, int windowHeight)
    {
        int from = Clamp(percent);
        if (from == Auto)
        {
            return direction > 0 ? Math.Min(MaxPercent, AutoPercent(windowWidth, windowHeight) + StepPercent) : Math.Max(MinPercent, AutoPercent(windowWidth, windowHeight) - StepPercent);
        }

        int next = from + Math.Sign(direction) * StepPercent;
        return next < MinPercent ? Auto : Math.Min(next, MaxPercent);
    }

    /// <summary>The row's value: "Auto (125%)" or "150%".</summary>
    public static string Text(int percent, int windowWidth, int windowHeight) =>
        Clamp(percent) == Auto
            ? "Auto (" + AutoPercent(windowWidth, windowHeight).ToString(CultureInfo.InvariantCulture) + "%)"
            : Clamp(percent).ToString(CultureInfo.InvariantCulture) + "%";
}
