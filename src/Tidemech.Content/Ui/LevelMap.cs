using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// A small map of the level in a corner of the HUD, drawn from the level's own map grid one pixel
/// a cell (open ground, roads, water, buildings, trees and rocks each a colour), north (+z) up:
/// the robot as an arrow along its heading and a pip of each objective's shape where it stands.
/// The named key "map" (M unless rebound) hides and shows it, or shows it while held when the
/// front end's <see cref="IControlOptions"/> ask for that.
/// </summary>
public sealed class LevelMap : Behaviour
{
    /// <summary>The most room the map takes on the HUD, in reference pixels; it keeps the level's proportions inside it.</summary>
    public static readonly Vector2 Room = new(250, 170);

    private const float PipSize = 11f;

    private readonly List<Polygon> _pips = new();
    private SceneObject _frame = null!;
    private IControlOptions? _controls;
    private PixelImage _image = null!;
    private Polygon _robot = null!;
    private LevelDefinition? _level;

    /// <summary>Where the objectives come from.</summary>
    public ObjectiveLayer? Objectives { get; set; }

    /// <summary>The levels of the mission, one of which "Levelno" picks when the map starts (unless <see cref="Show"/> gave one).</summary>
    public IReadOnlyList<LevelDefinition>? Levels { get; set; }

    /// <summary>The map's picture of the level.</summary>
    public PixelImage Picture => _image;

    /// <summary>The robot's arrow, turned to its heading.</summary>
    public Polygon Robot => _robot;

    /// <summary>The objectives' pips, showing or not.</summary>
    public IReadOnlyList<Polygon> Pips => _pips;

    /// <summary>Whether the map shows (the key turns it on and off).</summary>
    public bool Shown => _frame.ActiveSelf;

    /// <summary>The map's frame, which the HUD moves as its top row is laid out.</summary>
    public Panel Frame => _frame.GetBehaviour<Panel>()!;

    public static LevelMap AddTo(SceneObject canvas, ObjectiveLayer objectives, Vector2 offset)
    {
        LevelMap map = canvas.AddBehaviour<LevelMap>();
        map.Objectives = objectives;
        map._frame = UiKit.Panel(canvas, "Level Map", UiAnchor.TopLeft, offset, Room, UiKit.DialogBack.WithAlpha(0.75f), 0.06f);
        map._frame.GetBehaviour<Panel>()!.Border = UiKit.MutedText.WithAlpha(0.6f);
        SceneObject picture = canvas.Scene.CreateObject("Map Picture", map._frame);
        map._image = picture.AddBehaviour<PixelImage>();
        map._image.Anchor = UiAnchor.Center;
        map._image.Tint = Rgba.White.WithAlpha(0.92f);
        SceneObject robot = canvas.Scene.CreateObject("Map Robot", picture);
        map._robot = robot.AddBehaviour<Polygon>();
        map._robot.Anchor = UiAnchor.TopLeft;
        map._robot.Size = new Vector2(11, 17);
        map._robot.Color = new Rgba(0.3f, 0.9f, 1f);
        map._robot.Border = Rgba.Black.WithAlpha(0.8f);
        return map;
    }

    /// <summary>The colour a map cell of a terrain is drawn in.</summary>
    public static Rgba ColourOf(LevelTerrain terrain) => terrain switch
    {
        LevelTerrain.Road => new Rgba(0.42f, 0.43f, 0.46f),
        LevelTerrain.Water => new Rgba(0.16f, 0.45f, 0.78f),
        LevelTerrain.Building => new Rgba(0.82f, 0.8f, 0.74f),
        LevelTerrain.Tree => new Rgba(0.12f, 0.36f, 0.14f),
        LevelTerrain.Rock => new Rgba(0.5f, 0.47f, 0.44f),
        _ => new Rgba(0.27f, 0.42f, 0.22f),
    };

    /// <summary>Draws this level's map (instead of the one "Levelno" picks).</summary>
    public void Show(LevelDefinition level)
    {
        _level = level;
        _image.Resize(level.Width, level.Height);
        for (int row = 0; row < level.Height; row++)
        {
            for (int column = 0; column < level.Width; column++)
            {
                _image.SetPixel(column, row, ColourOf(level.TerrainAt(new LevelCell(column, row))));
            }
        }

        _image.Changed();
        float scale = MathF.Min((Room.X - 10f) / level.Width, (Room.Y - 10f) / level.Height);
        _image.Size = new Vector2(level.Width * scale, level.Height * scale);
    }

    /// <summary>Where a world position lies on the map picture, from its top left corner, in reference pixels.</summary>
    public Vector2 PointOf(Vector3 world)
    {
        if (_level == null)
        {
            return Vector2.Zero;
        }

        Vector2 size = _level.WorldSize;
        return new Vector2((world.X / size.X + 0.5f) * _image.Size.X, (0.5f - world.Z / size.Y) * _image.Size.Y);
    }

    protected override void OnStart()
    {
        _controls = Host.GetService<IControlOptions>();
        if (_level == null && Levels is { Count: > 0 } levels)
        {
            int number = Math.Clamp(Preferences.GetInt(PreferenceKeys.Levelno), 1, levels.Count);
            Show(levels[number - 1]);
        }
    }

    protected override void OnUpdate()
    {
        if (_controls?.MapHeld ?? false)
        {
            _frame.SetActive(Host.Input.IsKeyHeld(KeyNames.Map));
        }
        else if (Host.Input.WasKeyPressed(KeyNames.Map))
        {
            _frame.SetActive(!_frame.ActiveSelf);
        }
    }

    protected override void OnLateUpdate()
    {
        if (_level == null || !_frame.ActiveSelf)
        {
            return;
        }

        SceneObject? player = Scene.FindWithTag(Tags.Player);
        if (player != null)
        {
            _robot.Offset = PointOf(player.Position) - _robot.Size / 2f;
            _robot.Rotation = CompassStrip.BearingOf(player.Forward);
        }

        PlacePips();
    }

    private void PlacePips()
    {
        IReadOnlyList<ObjectiveMarker> objectives = Objectives?.Objectives ?? Array.Empty<ObjectiveMarker>();
        while (_pips.Count < objectives.Count)
        {
            // Under the robot's arrow, so the robot stays in sight among them.
            SceneObject pip = Scene.CreateObject("Map Pip " + _pips.Count, _image.Object);
            Polygon shape = pip.AddBehaviour<Polygon>();
            shape.Anchor = UiAnchor.TopLeft;
            _pips.Add(shape);
            _robot.Object.SetParent(null, keepWorldPose: false);
            _robot.Object.SetParent(_image.Object, keepWorldPose: false);
        }

        for (int i = 0; i < _pips.Count; i++)
        {
            bool shown = i < objectives.Count;
            if (_pips[i].Object.ActiveSelf != shown)
            {
                _pips[i].Object.SetActive(shown);
            }

            if (shown)
            {
                ObjectiveStyle.Apply(_pips[i], objectives[i].Kind, PipSize, 1f, Objectives?.Colours);
                _pips[i].Offset = PointOf(objectives[i].Object.Position) - _pips[i].Size / 2f;
            }
        }
    }
}
