using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// The game's UI style in one place: canvases, dialogs, buttons, labels and bars as every screen
/// builds them, so all screens look alike.
/// </summary>
public static class UiKit
{
    public static readonly Rgba Accent = new(0.98f, 0.62f, 0.1f);
    public static readonly Rgba AccentDark = new(0.75f, 0.4f, 0.05f);
    public static readonly Rgba Secondary = new(0.2f, 0.5f, 0.85f);
    public static readonly Rgba Danger = new(0.85f, 0.2f, 0.2f);
    public static readonly Rgba Positive = new(0.2f, 0.72f, 0.35f);
    public static readonly Rgba DialogBack = new(0.07f, 0.09f, 0.13f, 1f);
    public static readonly Rgba Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Rgba Text = new(0.97f, 0.97f, 0.97f);
    public static readonly Rgba MutedText = new(0.75f, 0.78f, 0.85f);

    /// <summary>Dark text for lines set straight on the bright daytime sky, where light text washes out.</summary>
    public static readonly Rgba InkText = new(0.08f, 0.16f, 0.3f);

    /// <summary>
    /// The root goes on the UI layer and carries the sort order that ranks it against other
    /// canvases; the loading panel uses 100.
    /// </summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Layer = Layers.UI;
        obj.AddBehaviour<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>
    /// Returns the scene object rather than the panel behaviour, so that children can be attached
    /// to it; callers fetch the behaviour when they need to set a border or block the pointer.
    /// </summary>
    public static SceneObject Panel(SceneObject parent, string name, UiAnchor anchor, Vector2 offset, Vector2 size, Rgba color, float roundness = 0.12f)
    {
        SceneObject obj = parent.Scene.CreateObject(name, parent);
        Panel p = obj.AddBehaviour<Panel>();
        p.Anchor = anchor;
        p.Offset = offset;
        p.Size = size;
        p.Color = color;
        p.Roundness = roundness;
        return obj;
    }

    /// <summary>
    /// An unseen box of <paramref name="size"/> (at 100 %) that shrinks with everything in it to fit
    /// the screen less <paramref name="room"/> (reference pixels kept free at every scale, as for the
    /// ad banners), anchored within that room: a screen's content laid out as at 100 % grows with the
    /// UI scale as far as the screen holds it.
    /// </summary>
    public static SceneObject FitBox(SceneObject parent, string name, UiAnchor anchor, Vector2 size, UiInsets room = default)
    {
        SceneObject area = Panel(parent, name + " Room", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Rgba.Clear, 0f);
        area.GetBehaviour<Panel>()!.Insets = room;
        SceneObject box = Panel(area, name, anchor, Vector2.Zero, size, Rgba.Clear, 0f);
        box.GetBehaviour<Panel>()!.ShrinkToFit = true;
        return box;
    }

    /// <summary>A full-screen dim layer with a centred dialog box on it, which shrinks to fit the screen at a large UI scale; returns the dim layer (the object to show and hide) and the box.</summary>
    public static (SceneObject Root, SceneObject Box) Dialog(SceneObject parent, string name, string title, Vector2 size)
    {
        SceneObject root = Panel(parent, name, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Dim, 0f);
        root.GetBehaviour<Panel>()!.BlocksPointer = true;
        SceneObject box = Panel(root, name + " Box", UiAnchor.Center, Vector2.Zero, size, DialogBack);
        box.GetBehaviour<Panel>()!.Border = Accent;
        box.GetBehaviour<Panel>()!.ShrinkToFit = true;
        Label(box, "Title", title, UiAnchor.Top, new Vector2(0, 18), new Vector2(size.X - 40, 56), 40, Accent);
        return (root, box);
    }

    public static Label Label(SceneObject parent, string name, string text, UiAnchor anchor, Vector2 offset, Vector2 size, float fontSize, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        SceneObject obj = parent.Scene.CreateObject(name, parent);
        Label l = obj.AddBehaviour<Label>();
        l.Text = text;
        l.Anchor = anchor;
        l.Offset = offset;
        l.Size = size;
        l.FontSize = fontSize;
        // The default is filled in here because a static readonly colour cannot be the default
        // value of a parameter.
        l.Color = color ?? Text;
        l.Align = align;
        return l;
    }

    /// <summary>
    /// Binds the click to a method given by name on a behaviour, so renaming that method means
    /// changing the string passed here as well.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string caption, UiAnchor anchor, Vector2 offset, Vector2 size, Behaviour target, string method, Rgba? color = null, float fontSize = 30)
    {
        Button b = MakeButton(parent, name, caption, anchor, offset, size, color, fontSize);
        b.Bind(target, method);
        return b;
    }

    /// <summary>
    /// Binds the click to a delegate instead. The delegate runs later, so it may capture a variable
    /// that is only assigned once the button exists, as SceneButtons does.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string caption, UiAnchor anchor, Vector2 offset, Vector2 size, Action action, Rgba? color = null, float fontSize = 30)
    {
        Button b = MakeButton(parent, name, caption, anchor, offset, size, color, fontSize);
        b.Bind(action, name);
        return b;
    }

    /// <summary>
    /// The fill is stored as given, without clamping; 1 is a full bar, as on the loading panel.
    /// </summary>
    public static FillImage Bar(SceneObject parent, string name, UiAnchor anchor, Vector2 offset, Vector2 size, Rgba color, float fill)
    {
        SceneObject obj = parent.Scene.CreateObject(name, parent);
        FillImage f = obj.AddBehaviour<FillImage>();
        f.Anchor = anchor;
        f.Offset = offset;
        f.Size = size;
        f.Color = color;
        f.FillAmount = fill;
        return f;
    }

    /// <summary>The full-screen loading panel shown just before a load; built inactive, on its own top canvas.</summary>
    public static SceneObject LoadingPanel(Scene scene, string name = "Loading")
    {
        SceneObject canvas = Canvas(scene, name + " Canvas", 100);
        SceneObject root = Panel(canvas, name, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, new Rgba(0.04f, 0.06f, 0.1f, 0.97f), 0f);
        root.GetBehaviour<Panel>()!.BlocksPointer = true;
        Label(root, "Loading Text", "LOADING...", UiAnchor.Center, new Vector2(0, -20), new Vector2(600, 80), 56, Accent);
        Bar(root, "Loading Bar", UiAnchor.Center, new Vector2(0, 60), new Vector2(520, 18), Accent, 1f);
        // Switched off only after its children are built. The panel is returned, not its canvas,
        // so activating the returned object is enough to show it.
        root.SetActive(false);
        return root;
    }

    /// <summary>A screen title across the top of a canvas, between the corners' buttons (150 wide, 30 in) at any scale.</summary>
    public static Label Title(SceneObject canvas, string text, float fontSize = 64)
    {
        Label title = Label(canvas, "Screen Title", text, UiAnchor.Top, new Vector2(190, 24), new Vector2(900, 80), fontSize, Accent);
        title.FillsWidth = true;
        return title;
    }

    /// <summary>
    /// Shared by both button overloads. The button comes back without an action, so each caller
    /// must bind one.
    /// </summary>
    private static Button MakeButton(SceneObject parent, string name, string caption, UiAnchor anchor, Vector2 offset, Vector2 size, Rgba? color, float fontSize)
    {
        SceneObject obj = parent.Scene.CreateObject(name, parent);
        Button b = obj.AddBehaviour<Button>();
        b.Caption = caption;
        b.Anchor = anchor;
        b.Offset = offset;
        b.Size = size;
        b.Color = color ?? Accent;
        b.FontSize = fontSize;
        return b;
    }
}
