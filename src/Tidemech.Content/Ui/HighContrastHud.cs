using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// The HUD's plates and their texts in high contrast, while <see cref="ICueOptions.HighContrast"/>
/// asks for it: each plate fully opaque and near black, each text on it pure white, so every text
/// stands at least 7:1 against its plate. The plates keep their borders. Turned off, every plate and
/// text gets back the colour it had when the option came on, so the game's own look stays. Only
/// colours change, never what is active, so the option leaves play alike.
/// </summary>
public sealed class HighContrastHud : Behaviour
{
    /// <summary>The colour of every plate in high contrast.</summary>
    public static readonly Rgba Plate = new(0.02f, 0.02f, 0.03f, 1f);

    /// <summary>The colour of every text on a plate in high contrast.</summary>
    public static readonly Rgba Text = Rgba.White;

    private readonly List<Panel> _plates = new();
    private readonly List<Rgba> _plateColours = new();
    private readonly List<Label> _texts = new();
    private readonly List<Rgba> _textColours = new();
    private ICueOptions? _cues;
    private bool _on;

    /// <summary>Each plate with the texts drawn on it, in the order added.</summary>
    public IReadOnlyList<Panel> Plates => _plates;

    /// <summary>Every text on a plate, with <see cref="PlateOf"/> naming its plate.</summary>
    public IReadOnlyList<Label> Texts => _texts;

    /// <summary>Whether the plates are drawn in high contrast this frame.</summary>
    public bool On => _on;

    /// <summary>Adds a plate and every text drawn on it: its own object's and its children's, at any depth, but not those inside a panel or button of their own.</summary>
    public void Add(Panel plate)
    {
        _plates.Add(plate);
        _plateColours.Add(plate.Color);
        Collect(plate.Object);
    }

    /// <summary>The plate the text at <paramref name="index"/> of <see cref="Texts"/> is drawn on.</summary>
    public Panel PlateOf(int index)
    {
        for (SceneObject? o = _texts[index].Object; o != null; o = o.Parent)
        {
            Panel? panel = o.GetBehaviour<Panel>();
            if (panel != null && _plates.Contains(panel))
            {
                return panel;
            }
        }

        throw new InvalidOperationException(_texts[index].Object.Name + " is on no plate.");
    }

    protected override void OnStart() => _cues = Host.GetService<ICueOptions>();

    // Late, so the high-contrast colours hold over any that the HUD set earlier in the frame.
    protected override void OnLateUpdate()
    {
        bool on = _cues?.HighContrast == true;
        if (on)
        {
            if (!_on)
            {
                Remember();
            }

            Paint();
        }
        else if (_on)
        {
            Restore();
        }

        _on = on;
    }

    private void Collect(SceneObject o)
    {
        Label? label = o.GetBehaviour<Label>();
        if (label != null)
        {
            _texts.Add(label);
            _textColours.Add(label.Color);
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            SceneObject child = o.GetChild(i);
            // A panel or button inside a plate has a colour of its own, and its texts are drawn on that.
            if (child.GetBehaviour<Panel>() == null && child.GetBehaviour<Button>() == null)
            {
                Collect(child);
            }
        }
    }

    private void Remember()
    {
        for (int i = 0; i < _plates.Count; i++)
        {
            _plateColours[i] = _plates[i].Color;
        }

        for (int i = 0; i < _texts.Count; i++)
        {
            _textColours[i] = _texts[i].Color;
        }
    }

    private void Paint()
    {
        for (int i = 0; i < _plates.Count; i++)
        {
            _plates[i].Color = Plate;
        }

        for (int i = 0; i < _texts.Count; i++)
        {
            _texts[i].Color = Text;
        }
    }

    private void Restore()
    {
        for (int i = 0; i < _plates.Count; i++)
        {
            _plates[i].Color = _plateColours[i];
        }

        for (int i = 0; i < _texts.Count; i++)
        {
            _texts[i].Color = _textColours[i];
        }
    }
}
