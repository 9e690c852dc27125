using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// Marks which of a row of choice buttons holds the value stored under a preference key: that
/// button is drawn in the accent colour with a mark before its caption, the others plainly.
/// </summary>
public sealed class ChoiceMarks : Behaviour
{
    public const string Mark = "> ";

    private int _shown = int.MinValue;

    public string Key { get; set; } = "";

    public Button[] Choices { get; set; } = Array.Empty<Button>();

    public string[] Captions { get; set; } = Array.Empty<string>();

    public Rgba Plain { get; set; } = UiKit.Secondary;

    protected override void OnUpdate()
    {
        int value = Preferences.GetInt(Key);
        if (value == _shown)
        {
            return;
        }

        _shown = value;
        for (int i = 0; i < Choices.Length; i++)
        {
            bool current = i == value;
            Choices[i].Caption = current ? Mark + Captions[i] : Captions[i];
            Choices[i].Color = current ? UiKit.Accent : Plain;
        }
    }
}
