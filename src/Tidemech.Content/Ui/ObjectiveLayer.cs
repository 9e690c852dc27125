using System.Globalization;
using System.Numerics;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Ui;

/// <summary>
/// The HUD layer that shows the player where every objective is: for each active
/// <see cref="ObjectiveMarker"/> in the scene, its kind's shape above it while it is in view
/// (smaller and fainter the further it is, an outline while something solid stands in the way; the
/// nearest one in view and the goal also say how far), or a pointer
/// at the screen's edge in its direction with its distance in metres. It reads the camera tagged
/// "MainCamera" and measures from the object tagged "Player" (the camera when there is none), so
/// any scene's HUD can carry it: <see cref="AddTo"/> on its canvas, before the dialogs so they cover it.
/// Whether a mark in view is behind something solid costs a cast from the camera (<see cref="SightLine"/>),
/// so a frame looks again for at most <see cref="SightChecksAFrame"/> marks: first those that have just
/// come into view (up to <see cref="FreshChecksAFrame"/> of them), then the others in turn, so each of
/// <c>n</c> marks in view looks again at least once every <c>ceil(n / (SightChecksAFrame -
/// FreshChecksAFrame))</c> frames and keeps its last look in between (a lag a player cannot tell). Nothing is cast while the marks are switched off.
/// </summary>
public sealed partial class ObjectiveLayer : Behaviour
{
    /// <summary>Nearer than this a mark shows at full size and strength.</summary>
    public const float NearMetres = 25f;

    /// <summary>From this far on a mark shows at its smallest and faintest.</summary>
    public const float FarMetres = 160f;

    /// <summary>How far inside the screen's edge a pointer sits, in reference pixels.</summary>
    public const float EdgeInset = 64f;

    private const float ViewMargin = 16f;

    /// <summary>How many marks in view look again a frame whether something solid hides their objective.</summary>
    public const int SightChecksAFrame = 16;

    /// <summary>Of those, how many may go to marks that have just come into view, before the others' turns.</summary>
    public const int FreshChecksAFrame = 8;

    /// <summary>How far apart pointers on one edge are kept, in reference pixels.</summary>
    private const float EdgeSpacing = 34f;

    /// <summary>How far apart pointers along the top or bottom edge are kept: room for their distances side by side.</summary>
    private const float EdgeSpacingAcross = 64f;
    private const float FarScale = 0.7f;
    private const float FarAlpha = 0.45f;

    private static readonly string[] MetreTexts = new string[1000];

    private readonly List<ObjectiveMarker> _markers = new();
    private readonly List<ObjectiveMark> _marks = new();
    private readonly EdgeSpread _spread = new(Half, EdgeInset, EdgeSpacing, EdgeSpacingAcross);
    private Vector2[] _edgePoints = [];
    private bool[] _atEdge = [];
    private float[] _zooms = [];
    private ICueOptions? _cues;
    private SceneObject _holder = null!;
    private SceneObject? _camera;
    private Camera? _lens;
    private int _frame;
    private int _sightTurn;
    private int _freshChecks;
    private int _turnChecks;
    private int _lastTurn = -1;

    /// <summary>The marks, showing or not; those past the number of objectives are hidden.</summary>
    public IReadOnlyList<ObjectiveMark> Marks => _marks;

    /// <summary>The objectives marked this frame (active markers), for the compass and the map.</summary>
    public IReadOnlyList<ObjectiveMarker> Objectives => _markers;

    /// <summary>The object holding every mark: switched off, no mark is drawn.</summary>
    public SceneObject Holder => _holder;

    /// <summary>The mark of the nearest objective of a kind this frame, or null when there is none.</summary>
    public ObjectiveMark? NearestOf(ObjectiveKind kind)
    {
        ObjectiveMark? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _markers.Count && i < _marks.Count; i++)
        {
            float d = Vector3.DistanceSquared(Viewer, _markers[i].Object.Position);
            if (_markers[i].Kind == kind && d < bestDistance)
            {
                best = _marks[i];
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>Where distances are measured from this frame.</summary>
    public Vector3 Viewer { get; private set; }

    /// <summary>Adds the layer to a HUD canvas; its marks draw where the canvas's later children can cover them.</summary>
    public static ObjectiveLayer AddTo(SceneObject canvas)
    {
        ObjectiveLayer layer = canvas.AddBehaviour<ObjectiveLayer>();
        layer._holder = canvas.Scene.CreateObject("Objective Marks", canvas);
        return layer;
    }

    /// <summary>"42 m": a distance as the marks write it.</summary>
    public static string MetresText(float metres)
    {
        int whole = (int)MathF.Round(MathF.Max(0f, metres));
        if (whole >= MetreTexts.Length)
        {
            return whole.ToString(CultureInfo.InvariantCulture) + " m";
        }

        return MetreTexts[whole] ??= whole.ToString(CultureInfo.InvariantCulture) + " m";
    }

    /// <summary>How big (1 near, down to 0.7 far) and how strong (1 near, down to 0.45 far) a mark is at a distance.</summary>
    public static (float Scale, float Alpha) Fade(float metres)
    {
        float t = Math.Clamp((metres - NearMetres) / (FarMetres - NearMetres), 0f, 1f);
        return (1f + (FarScale - 1f) * t, 1f + (FarAlpha - 1f) * t);
    }

    /// <summary>The colours the marks, the compass and the map draw objectives in: the player's palette (<see cref="ICueOptions"/>) as of this frame.</summary>
    public CueColours Colours { get; private set; } = CueColours.Default;

    protected override void OnStart()
    {
        _cues = Host.GetService<ICueOptions>();

        // Room for every objective the level starts with, so play grows nothing.
        Scene.FindObjectsOfType(_markers);
        Grow(_markers.Count);
    }

    protected override void OnLateUpdate() => Refresh();

    /// <summary>Places every mark for this frame's view; the layer runs it late in each frame.</summary>
    public void Refresh()
    {
        Colours = CueColours.For(_cues?.Palette ?? CuePalette.Default);
        Scene.FindObjectsOfType(_markers);
        if (_camera == null || _camera.IsDestroyed || !_camera.ActiveInHierarchy)
        {
            _camera = Scene.FindWithTag(Tags.MainCamera);
            _lens = _camera?.GetBehaviour<Camera>();
        }

        if (_camera == null)
        {
            HideFrom(0);
            return;
        }

        SceneObject? player = Scene.FindWithTag(Tags.Player);
        Viewer = player?.Position ?? _camera.Position;
        Grow(_markers.Count);
        float fieldOfView = _lens?.FieldOfView ?? 60f;
        int nearest = NearestInView(fieldOfView);
        _frame++;
        _freshChecks = FreshChecksAFrame;
        _turnChecks = SightChecksAFrame - FreshChecksAFrame;
        _lastTurn = -1;

        // The marks are placed starting where the last frame's turns stopped, so every mark in view gets its turn.
        int count = _markers.Count;
        int first = count == 0 ? 0 : _sightTurn % count;
        for (int k = 0; k < count; k++)
        {
            int i = (first + k) % count;
            Place(_marks[i], _markers[i], i, fieldOfView, i == nearest);
        }

        if (_lastTurn >= 0)
        {
            _sightTurn = _lastTurn + 1;
        }

        HideFrom(_markers.Count);
        SpreadAlongEdges(_markers.Count);
        KeepPointersClear(_markers.Count);
        SeparateCrowdedMarks(_markers.Count);
    }

    // Pointers to objectives in about the same direction would cover one another: each one that
    // lands too near an earlier one moves along its edge until it has room (see EdgeSpread).
    private void SpreadAlongEdges(int count)
    {
        for (int i = 0; i < count; i++)
        {
            ObjectiveMark mark = _marks[i];
            _atEdge[i] = mark.Showing && !mark.InView;
            _edgePoints[i] = mark.Icon.Offset;
            _zooms[i] = mark.Icon.Zoom;
        }

        _spread.Apply(_edgePoints.AsSpan(0, count), _atEdge.AsSpan(0, count), _zooms.AsSpan(0, count));
        for (int i = 0; i < count; i++)
        {
            if (_atEdge[i])
            {
                _marks[i].Icon.Offset = _edgePoints[i];
            }
        }
    }

    private int NearestInView(float fieldOfView)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _markers.Count; i++)
        {
            Vector3 top = Top(_markers[i]);
            float d = Vector3.Distance(Viewer, _markers[i].Object.Position);
            if (d < bestDistance && InView(top, fieldOfView, out _))
            {
                best = i;
                bestDistance = d;
            }
        }

        return best;
    }

    private void Place(ObjectiveMark mark, ObjectiveMarker marker, int index, float fieldOfView, bool nearest)
    {
        float metres = Vector3.Distance(Viewer, marker.Object.Position);
        mark.Metres = metres;
        (float scale, float alpha) = Fade(metres);
        Vector3 top = Top(marker);
        if (InView(top, fieldOfView, out Vector2 offset))
        {
            // Of the marks in view only the nearest says how far, and the goal, of which there is one.
            bool says = nearest || marker.Kind == ObjectiveKind.Destination;
            mark.ShowInView(marker.Kind, offset, ObjectiveStyle.Size(marker.Kind) * scale, alpha, says ? MetresText(metres) : "", Colours, Hidden(marker, index));
        }
        else
        {
            Vector2 towards = offset.LengthSquared() > 1e-6f ? Vector2.Normalize(offset) : Behind(top, fieldOfView);
            mark.ShowAtEdge(marker.Kind, ViewDirection.EdgePoint(towards, EdgeInset * mark.Icon.Zoom), towards, MathF.Max(alpha, 0.8f), MetresText(metres), Colours);
        }

        // A mark behind cover keeps its kind's colour as its outline, which is what says it is behind.
        if (_cues?.HighContrast == true)
        {
            if (!mark.Behind)
            {
                mark.Icon.Border = ObjectiveStyle.DarkRim;
            }

            mark.Arrow.Border = ObjectiveStyle.DarkRim;
        }
    }

    // A mark that has just come into view looks at once while the frame has fresh checks left (else
    // it shows its last look, or in the open when it has none); one in view since the last frame
    // looks again when its turn comes.
    private bool Hidden(ObjectiveMarker marker, int index)
    {
        bool known = marker.SightLayer == this;
        bool fresh = !known || marker.SightInView != _frame - 1;
        if (_holder.ActiveInHierarchy)
        {
            marker.SightInView = _frame;
            if (fresh ? _freshChecks-- > 0 : _turnChecks-- > 0)
            {
                Look(marker);
                _lastTurn = fresh ? _lastTurn : index;
                return marker.SightBehind;
            }
        }

        return known && marker.SightBehind;
    }

    private void Look(ObjectiveMarker marker)
    {
        marker.SightLayer = this;
        marker.SightBehind = SightLine.Behind(Host.Physics, _camera!.Position, marker);
    }

    // A point ahead of the camera gives its own direction on the screen, even off it; one behind
    // takes the direction the view would turn to.
    private bool InView(Vector3 point, float fieldOfView, out Vector2 offset)
    {
        if (!ViewDirection.Project(_camera!, fieldOfView, point, out offset))
        {
            return false;
        }

        return MathF.Abs(offset.X) <= Half.X - ViewMargin && MathF.Abs(offset.Y) <= Half.Y - ViewMargin;
    }

    private Vector2 Behind(Vector3 point, float fieldOfView)
    {
        ViewDirection.OnScreen(_camera!, fieldOfView, point, out Vector2 towards);
        return towards;
    }

    // Where a pointer's centre runs along the edges: the inset grows with the UI scale, as the pointer does.
    private Vector2 Edge => Half - new Vector2(EdgeInset * MarkZoom);

    // How much larger than written the marks are drawn: the UI scale, as far as the canvas lets it.
    private float MarkZoom => _marks.Count > 0 ? _marks[0].Icon.Zoom : 1f;

    private bool OnSide(Vector2 at) => MathF.Abs(MathF.Abs(at.X) - Edge.X) < 1f;

    private static Vector2 Half => new(Platform.UI.UiSystem.ReferenceWidth / 2f, Platform.UI.UiSystem.ReferenceHeight / 2f);

    private static Vector3 Top(ObjectiveMarker marker) => marker.Object.Position + new Vector3(0, marker.Height, 0);

    private void Grow(int count)
    {
        while (_marks.Count < count)
        {
            _marks.Add(new ObjectiveMark(_holder, _marks.Count));
        }

        if (_edgePoints.Length < count)
        {
            Array.Resize(ref _edgePoints, _marks.Count);
            Array.Resize(ref _atEdge, _marks.Count);
            Array.Resize(ref _zooms, _marks.Count);
            _spread.Reserve(_marks.Count);
        }
    }

    private void HideFrom(int first)
    {
        for (int i = first; i < _marks.Count; i++)
        {
            _marks[i].Hide();
        }
    }
}
