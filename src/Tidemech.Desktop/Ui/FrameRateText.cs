using System.Globalization;

namespace Tidemech.Desktop.Ui;

/// <summary>The frames-per-second counter's text ("60 FPS"), made again only when the count changes, so drawing it every frame allocates nothing.</summary>
internal sealed class FrameRateText
{
    private int _shown = -1;
    private string _text = "";

    public string For(int framesPerSecond)
    {
        if (framesPerSecond != _shown)
        {
            _shown = framesPerSecond;
            _text = framesPerSecond.ToString(CultureInfo.InvariantCulture) + " FPS";
        }

        return _text;
    }
}
