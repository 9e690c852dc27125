using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>Keeps a label that names keys up to date: its text is made again whenever a key is rebound.</summary>
public sealed class BoundKeysText : Behaviour
{
    private IKeyLabels? _keys;
    private int? _version;

    public Label? Label { get; set; }

    /// <summary>The label's text for the keys as bound (null where no front end binds keys).</summary>
    public Func<IKeyLabels?, string> Text { get; set; } = _ => "";

    protected override void OnStart() => _keys = Host.GetService<IKeyLabels>();

    protected override void OnUpdate()
    {
        int version = _keys?.Version ?? 0;
        if (Label == null || _version == version)
        {
            return;
        }

        _version = version;
        Label.Text = Text(_keys);
    }
}
