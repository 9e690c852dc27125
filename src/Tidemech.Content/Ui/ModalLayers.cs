using Tidemech.Platform.Engine;

namespace Tidemech.Content.Ui;

/// <summary>
/// Keeps the HUD's modal layers (dialogs, the briefing, the tutorials, the first-mission hint)
/// from drawing over one another: of the layers that are open (their root active), only the one of
/// highest rank is drawn and takes the pointer and keys (of equal ranks, the one open longest, so a
/// dialog in front of the player is not swapped for another); the others wait, still open, behind it, and
/// show again as soon as it closes; the menu focus stays on the buttons of the layer drawn. Each layer's root hangs under a holder of its own, and a layer
/// waits by its holder being switched off, so the open flags the mission's rules set stay theirs.
/// Layers are arranged late in every frame, before anything is drawn.
/// </summary>
public sealed class ModalLayers : Behaviour
{
    private readonly List<(int Rank, SceneObject Holder, SceneObject Root, bool TakesKeys)> _layers = new();

    // When each layer was last seen opening, by the count of arrangements; 0 while it is closed.
    private readonly List<long> _openedAt = new();
    private long _arrangement;

    /// <summary>The root of the layer drawn now, or null when none is open.</summary>
    public SceneObject? Top { get; private set; }

    /// <summary>A holder for a layer's root, under a canvas, in the canvas's drawing order.</summary>
    public static SceneObject Holder(SceneObject canvas, string name) => canvas.Scene.CreateObject(name + " Layer", canvas);

    /// <summary>
    /// Adds a layer; among the open ones the highest rank is drawn. While a layer that takes keys
    /// is on top, the menu focus and the fire and transform keys reach only its buttons
    /// (<see cref="Platform.UI.UiSystem.KeyScope"/>); one that does not (a hint over play) leaves them to the HUD.
    /// </summary>
    public void Add(SceneObject root, int rank, bool takesKeys = true)
    {
        SceneObject holder = root.Parent ?? throw new ArgumentException("a layer's root hangs under its holder", nameof(root));
        int at = 0;
        while (at < _layers.Count && _layers[at].Rank >= rank)
        {
            at++;
        }

        _layers.Insert(at, (rank, holder, root, takesKeys));
        _openedAt.Insert(at, 0);
    }

    /// <summary>Whether a layer is open but waits behind another.</summary>
    public bool Waiting(SceneObject root) => root.ActiveSelf && root != Top;

    protected override void OnLateUpdate() => Arrange();

    protected override void OnDisabled() => Host.Ui.KeyScope = null;

    protected override void OnDestroyed() => Host.Ui.KeyScope = null;

    /// <summary>Shows the open layer of highest rank and holds back the others.</summary>
    public void Arrange()
    {
        _arrangement++;
        int top = -1;
        for (int i = 0; i < _layers.Count; i++)
        {
            SceneObject root = _layers[i].Root;
            bool open = root.ActiveSelf && !root.IsDestroyed;
            _openedAt[i] = !open ? 0 : _openedAt[i] == 0 ? _arrangement : _openedAt[i];
            if (open && (top < 0 || (_layers[i].Rank == _layers[top].Rank && _openedAt[i] < _openedAt[top])))
            {
                top = i;
            }
        }

        Top = top < 0 ? null : _layers[top].Root;
        Host.Ui.KeyScope = top >= 0 && _layers[top].TakesKeys ? Top : null;
        for (int i = 0; i < _layers.Count; i++)
        {
            // A closed layer's holder stays on, so a layer that opens is drawn at once unless a higher one is open.
            bool on = i == top || _openedAt[i] == 0;
            SceneObject holder = _layers[i].Holder;
            if (holder.ActiveSelf != on)
            {
                holder.SetActive(on);
            }
        }
    }
}
