using System.Globalization;
using System.Numerics;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// The compass across the top of the HUD: the view's bearing (north is +z, the map's up; east +x)
/// in the tab under its middle, the points of the compass and a tick every 15 degrees passing
/// along it as the view turns, and a pip of each objective's shape at its bearing (pinned, fainter,
/// to the strip's end when it lies further round than the strip shows).
/// </summary>
public sealed class CompassStrip : Behaviour
{
    /// <summary>Degrees either side of the middle that the strip shows.</summary>
    public const float HalfSpan = 90f;

    /// <summary>The strip's width in reference pixels.</summary>
    public const float Width = 540f;

    /// <summary>Reference pixels per degree along the strip.</summary>
    public const float PixelsPerDegree = Width / 2f / HalfSpan * 0.94f;

    private const int TickEvery = 15;
    private const float PipSize = 16f;

    private static readonly string[] PointNames = { "N", "NE", "E", "SE", "S", "SW", "W", "NW" };
    private static readonly string[] BearingTexts = MakeBearingTexts();

    private readonly Panel[] _ticks = new Panel[360 / TickEvery];
    private readonly Label[] _points = new Label[PointNames.Length];
    private readonly List<Polygon> _pips = new();
    private SceneObject _strip = null!;
    private SceneObject? _camera;

    /// <summary>Where the objectives come from.</summary>
    public ObjectiveLayer? Objectives { get; set; }

    /// <summary>The bearing of the view, as the tab shows it ("045").</summary>
    public Label Bearing { get; private set; } = null!;

    /// <summary>The objectives' pips, showing or not; a pip's offset from the strip's middle is its bearing from the view times <see cref="PixelsPerDegree"/>.</summary>
    public IReadOnlyList<Polygon> Pips => _pips;

    /// <summary>The strip itself: pips and ticks are placed from its middle.</summary>
    public Panel Strip => _strip.GetBehaviour<Panel>()!;

    /// <summary>The tab under the strip's middle that writes the bearing.</summary>
    public Panel Tab { get; private set; } = null!;

    public static CompassStrip AddTo(SceneObject canvas, ObjectiveLayer objectives)
    {
        CompassStrip compass = canvas.AddBehaviour<CompassStrip>();
        compass.Objectives = objectives;
        compass.Build(canvas);
        return compass;
    }

    /// <summary>The bearing, 0 to 360 degrees clockwise from north (+z), that a flat direction points along.</summary>
    public static float BearingOf(Vector3 direction)
    {
        float degrees = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>An angle brought into −180 to 180 degrees.</summary>
    public static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    protected override void OnLateUpdate()
    {
        if (_camera == null || _camera.IsDestroyed || !_camera.ActiveInHierarchy)
        {
            _camera = Scene.FindWithTag(Tags.MainCamera);
        }

        if (_camera == null)
        {
            return;
        }

        float heading = BearingOf(_camera.Forward);
        Bearing.Text = BearingTexts[(int)MathF.Round(heading) % 360];
        PlaceTicks(heading);
        PlacePips(heading);
    }

    private void PlaceTicks(float heading)
    {
        for (int i = 0; i < _ticks.Length; i++)
        {
            float along = Wrap(i * TickEvery - heading);
            bool shown = MathF.Abs(along) <= HalfSpan;
            Show(_ticks[i].Object, shown);
            _ticks[i].Offset = new Vector2(along * PixelsPerDegree, -3);
            if (i % 3 == 0)
            {
                Label point = _points[i / 3];
                Show(point.Object, shown);
                point.Offset = new Vector2(along * PixelsPerDegree, 2);
            }
        }
    }

    private void PlacePips(float heading)
    {
        IReadOnlyList<ObjectiveMarker> objectives = Objectives?.Objectives ?? Array.Empty<ObjectiveMarker>();
        while (_pips.Count < objectives.Count)
        {
            SceneObject pip = Scene.CreateObject("Compass Pip " + _pips.Count, _strip);
            Polygon shape = pip.AddBehaviour<Polygon>();
            shape.Anchor = UiAnchor.Center;
            _pips.Add(shape);
        }

        Vector3 from = Objectives?.Viewer ?? _camera!.Position;
        for (int i = 0; i < _pips.Count; i++)
        {
            bool shown = i < objectives.Count;
            Show(_pips[i].Object, shown);
            if (!shown)
            {
                continue;
            }

            Vector3 d = objectives[i].Object.Position - from;
            float along = Wrap(BearingOf(d) - heading);
            bool pinned = MathF.Abs(along) > HalfSpan;
            ObjectiveStyle.Apply(_pips[i], objectives[i].Kind, PipSize, pinned ? 0.55f : 1f, Objectives?.Colours);
            _pips[i].Offset = new Vector2(Math.Clamp(along, -HalfSpan, HalfSpan) * PixelsPerDegree, 9);
        }
    }

    private void Build(SceneObject canvas)
    {
        _strip = UiKit.Panel(canvas, "Compass", UiAnchor.Top, new Vector2(0, 6), new Vector2(Width, 38), UiKit.DialogBack.WithAlpha(0.7f), 0.3f);
        for (int i = 0; i < _ticks.Length; i++)
        {
            bool major = i % 3 == 0;
            SceneObject tick = UiKit.Panel(_strip, "Tick " + i * TickEvery, UiAnchor.Bottom, Vector2.Zero, new Vector2(2, major ? 9 : 6), UiKit.MutedText.WithAlpha(major ? 0.9f : 0.6f), 0f);
            _ticks[i] = tick.GetBehaviour<Panel>()!;
            if (major)
            {
                bool cardinal = i % 6 == 0;
                _points[i / 3] = UiKit.Label(_strip, "Point " + PointNames[i / 3], PointNames[i / 3], UiAnchor.Top, Vector2.Zero, new Vector2(44, 22), cardinal ? 20 : 16, cardinal ? UiKit.Accent : UiKit.Text);
            }
        }

        SceneObject needle = Scene.CreateObject("Needle", _strip);
        Polygon arrow = needle.AddBehaviour<Polygon>();
        arrow.Anchor = UiAnchor.Bottom;
        arrow.Offset = new Vector2(0, 8);
        arrow.Size = new Vector2(14, 14);
        arrow.Color = UiKit.Text;
        SceneObject tab = UiKit.Panel(canvas, "Compass Bearing", UiAnchor.Top, new Vector2(0, 44), new Vector2(64, 24), UiKit.DialogBack.WithAlpha(0.8f), 0.3f);
        Tab = tab.GetBehaviour<Panel>()!;
        Bearing = UiKit.Label(tab, "Bearing", "000", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 18, UiKit.Text);
    }

    private static void Show(SceneObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }

    private static string[] MakeBearingTexts()
    {
        var texts = new string[360];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString("000", CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
