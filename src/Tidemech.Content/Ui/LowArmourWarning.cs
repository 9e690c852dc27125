using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>Below a quarter of the armour: the screen's edges pulse red, a warning shows under the armour bar and an alarm sounds at a steady pace of game time.</summary>
public sealed class LowArmourWarning
{
    /// <summary>
    /// The comparison is strict, so armour of exactly 0.25 gives no warning.
    /// </summary>
    public const float Threshold = 0.25f;

    private const float AlarmPeriod = 1.4f;
    private const float PulseRate = 5f;
    private const float Band = 34f;

    private readonly Panel[] _edges;
    private readonly Label _text;
    private float _pulse;
    private float _untilAlarm;

    /// <param name="panel">The armour panel, whose caption line "LOW ARMOUR" is written on (right of "ARMOUR"); without one, the text stands in the top-left corner.</param>
    public LowArmourWarning(SceneObject canvas, SceneObject? panel = null)
    {
        SceneObject root = UiKit.Panel(canvas, "Low Armour", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Rgba.Clear, 0f);
        _edges = new[]
        {
            Edge(root, "Top", UiAnchor.Top, new Vector2(UiSystem.ReferenceWidth, Band)),
            Edge(root, "Bottom", UiAnchor.Bottom, new Vector2(UiSystem.ReferenceWidth, Band)),
            Edge(root, "Left", UiAnchor.Left, new Vector2(Band, UiSystem.ReferenceHeight)),
            Edge(root, "Right", UiAnchor.Right, new Vector2(Band, UiSystem.ReferenceHeight)),
        };
        // On the armour panel, whatever the UI scale moves it to: below it the map stands.
        _text = panel != null
            ? UiKit.Label(panel, "Low Armour Text", "LOW ARMOUR", UiAnchor.TopRight, new Vector2(-12, 6), new Vector2(180, 24), 20, UiKit.Danger, TextAlign.Right)
            : UiKit.Label(root, "Low Armour Text", "LOW ARMOUR", UiAnchor.TopLeft, new Vector2(30, 94), new Vector2(320, 30), 24, UiKit.Danger, TextAlign.Left);
        _text.Object.SetActive(false);
        Root = root;
        root.SetActive(false);
    }

    public SceneObject Root { get; }

    /// <summary>"LOW ARMOUR", shown with the edges.</summary>
    public Label Text => _text;

    public bool Active => Root.ActiveSelf;

    /// <summary>Follows the armour level; true when the alarm is due in this frame.</summary>
    public bool Update(float armour, float unscaledDt, float gameDt, Rgba colour)
    {
        bool low = armour < Threshold;
        if (low != Root.ActiveSelf)
        {
            Root.SetActive(low);
            _text.Object.SetActive(low);
            _untilAlarm = 0f;
        }

        if (!low)
        {
            return false;
        }

        _pulse += unscaledDt * PulseRate;
        float alpha = 0.22f + 0.2f * (0.5f + 0.5f * MathF.Sin(_pulse));
        foreach (Panel edge in _edges)
        {
            edge.Color = colour.WithAlpha(alpha);
        }

        _text.Color = colour.WithAlpha(MathF.Min(1f, 0.6f + alpha));
        _untilAlarm -= gameDt;
        if (_untilAlarm > 0f || gameDt <= 0f)
        {
            return false;
        }

        _untilAlarm = AlarmPeriod;
        return true;
    }

    private static Panel Edge(SceneObject root, string name, UiAnchor anchor, Vector2 size) =>
        UiKit.Panel(root, "Edge " + name, anchor, Vector2.Zero, size, UiKit.Danger.WithAlpha(0.3f), 0f).GetBehaviour<Panel>()!;
}
