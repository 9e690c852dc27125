using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// One objective's mark as the HUD draws it: the kind's shape above the objective while it is in
/// view, or at the screen's edge with an arrow out towards it and its distance while it is not.
/// What a player reads off the screen is all it holds: the shape (an outline while the objective is
/// behind something solid), where it is, the arrow, the text.
/// </summary>
public sealed class ObjectiveMark
{
    // How much of its fill a mark behind something solid keeps.
    private const float BehindFill = 0.2f;

    internal ObjectiveMark(SceneObject parent, int index)
    {
        SceneObject icon = parent.Scene.CreateObject("Objective Mark " + index, parent);
        Icon = icon.AddBehaviour<Polygon>();
        Icon.Anchor = UiAnchor.Center;
        Icon.OffsetIsScreenPoint = true;
        SceneObject arrow = parent.Scene.CreateObject("Arrow", icon);
        Arrow = arrow.AddBehaviour<Polygon>();
        Arrow.Anchor = UiAnchor.Center;
        Arrow.Sides = 3;
        Arrow.Size = new Vector2(18, 26);
        Distance = UiKit.Label(icon, "Distance", "", UiAnchor.Center, Vector2.Zero, new Vector2(90, 24), 19, UiKit.Text);
        icon.SetActive(false);
    }

    /// <summary>The kind's shape: above the objective, or at the edge.</summary>
    public Polygon Icon { get; }

    /// <summary>Shown at the edge only, pointing from the shape out towards the objective.</summary>
    public Polygon Arrow { get; }

    /// <summary>The distance in metres ("42 m"); empty on a mark in view that is neither the nearest nor the goal.</summary>
    public Label Distance { get; }

    /// <summary>The kind its shape shows.</summary>
    public ObjectiveKind Kind { get; private set; }

    /// <summary>Whether the mark is drawn.</summary>
    public bool Showing => Icon.Object.ActiveSelf;

    /// <summary>Whether it marks the objective in view (false: a pointer at the edge).</summary>
    public bool InView => Showing && !Arrow.Object.ActiveSelf;

    /// <summary>
    /// Whether the mark is drawn as an outline with a faint fill: something solid (a building, a
    /// wall, a tree) stands between the view and the objective. It is still there to be found,
    /// round the corner rather than in the line of fire.
    /// </summary>
    public bool Behind { get; private set; }

    /// <summary>How far the objective is, in metres, as of this frame.</summary>
    public float Metres { get; internal set; }

    /// <summary>The shape's centre in reference pixels.</summary>
    public Vector2 ScreenPoint => Icon.Box.Center;

    internal void Hide()
    {
        if (Icon.Object.ActiveSelf)
        {
            Icon.Object.SetActive(false);
        }
    }

    internal void ShowInView(ObjectiveKind kind, Vector2 offset, float size, float alpha, string distance, CueColours colours, bool behind)
    {
        Show(kind, offset, size, alpha, colours);
        Behind = behind;
        if (behind)
        {
            Icon.Color = Icon.Color.WithAlpha(alpha * BehindFill);
            Icon.Border = colours.Objective(kind).WithAlpha(MathF.Max(alpha, 0.8f));
        }

        SetActive(Arrow.Object, false);
        Distance.Offset = new Vector2(0, -size / 2f - 14f);
        Distance.Text = distance;
        Distance.Color = UiKit.Text.WithAlpha(MathF.Max(alpha, 0.85f));
    }

    internal void ShowAtEdge(ObjectiveKind kind, Vector2 offset, Vector2 towards, float alpha, string distance, CueColours colours)
    {
        float size = ObjectiveStyle.Size(kind) * 0.85f;
        Show(kind, offset, size, alpha, colours);
        Behind = false;
        SetActive(Arrow.Object, true);
        Arrow.Offset = towards * (size / 2f + 14f);
        Arrow.Rotation = MathF.Atan2(towards.X, -towards.Y) * 180f / MathF.PI;
        Arrow.Color = colours.Objective(kind).WithAlpha(alpha);
        Arrow.Border = ObjectiveStyle.Rim.WithAlpha(alpha);

        // The distance sits on the inner side, away from the edge.
        Distance.Offset = -towards * (size / 2f + 30f);
        Distance.Text = distance;
        Distance.Color = UiKit.Text.WithAlpha(MathF.Max(alpha, 0.85f));
    }

    private void Show(ObjectiveKind kind, Vector2 offset, float size, float alpha, CueColours colours)
    {
        SetActive(Icon.Object, true);
        Kind = kind;
        ObjectiveStyle.Apply(Icon, kind, size, alpha, colours);
        Icon.Offset = offset;
    }

    private static void SetActive(SceneObject obj, bool active)
    {
        if (obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }
}
