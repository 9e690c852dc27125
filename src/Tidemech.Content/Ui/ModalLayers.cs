using Tidemech.Platform.Engine;

namespace Tidemech.Content.Ui;

/// <summary>
/// Keeps the HUD's modal layers (dialogs, the briefing, the tutorials, the first-mission hint)
/// from drawing over one another: of the layers that are open (their root active), only the one of
/// highest rank is drawn and takes the pointer and keys (of equal ranks, the one open longest, so a
/// dialog in front of the player is not swapped for another); the others wait, still open, behind it, and
/// show again as soon as it closes. Each layer's root hangs under a holder of its own, and a layer
/// waits by its holder being switched off, so the open flags the mission's rules set stay theirs.
/// Layers are arranged late in every frame, before anything is drawn.
/// </summary>
public sealed class ModalLayers : Behaviour
{
    private readonly List<(int Rank, SceneObject Holder, SceneObject Root)> _layers = new();

    // When each layer was last seen opening, by the count of arrangements; 0 while it is closed.
    private readonly List<long> _openedAt = new();
    private long _arrangement;

    /// <summary>The root of the layer drawn now, or null when none is open.</summary>
    public SceneObject? Top { get; private set; }

    /// <summary>A holder for a layer's root, under a canvas, in the canvas's drawing order.</summary>
    public static SceneObject Holder(SceneObject canvas, string name) => canvas.Scene.CreateObject(name + " Layer", canvas);

    /// <summary>Adds a layer; among the open ones the highest rank is drawn.</summary>
    public void Add(SceneObject root, int rank)
    {
        SceneObject holder = root.Parent ?? throw new ArgumentException("a layer's root hangs under its holder", nameof(root));
        int at = 0;
        while (at < _layers.Count && _layers[at].Rank >= rank)
        {
            at++;
        }

        _layers.Insert(at, (rank, holder, root));
        _openedAt.Insert(at, 0);
    }

    /// <summary>Whether a layer is open but waits behind another.</summary>
    public bool Waiting(SceneObject root) => root.ActiveSelf && root != Top;

    protected override void OnLateUpdate() => Arrange();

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
