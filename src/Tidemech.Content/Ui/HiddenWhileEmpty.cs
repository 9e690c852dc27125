using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>Draws its panel only while its label has text, so a message box with nothing to say is not an empty frame.</summary>
public sealed class HiddenWhileEmpty : Behaviour
{
    private Panel? _panel;
    private Rgba _color;
    private Rgba _border;

    public Label? Text { get; set; }

    protected override void OnStart()
    {
        _panel = GetBehaviour<Panel>();
        if (_panel != null)
        {
            _color = _panel.Color;
            _border = _panel.Border;
        }
    }

    protected override void OnUpdate()
    {
        if (_panel == null || Text == null)
        {
            return;
        }

        bool empty = Text.Text.Length == 0;
        _panel.Color = empty ? Rgba.Clear : _color;
        _panel.Border = empty ? Rgba.Clear : _border;
    }
}
