using System.Globalization;
using System.Numerics;
using Tidemech.Content.Ui;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Bench;

/// <summary>
/// Plays a mission from what the HUD draws and nothing else: the objective marks and edge
/// pointers (shape, outline, place on screen, distance text), the compass (the bearing tab and the
/// pips), the map's picture with the robot's arrow and the objectives' pips, the crosshair's ring and note,
/// the water hint, and the buttons on screen. It picks the nearest objective by the distances the
/// marks write (the map's pips tell the distance of a mark that writes none), finds a way to it
/// over the map's picture (buildings, trees and rocks in the way, water swum), walks it with the
/// view turned to the objective, and fires when the crosshair shows a target held for a moment.
/// It holds fire and steps aside while the crosshair warns of a civilian car in the shell's way,
/// side-steps while it fires, and walks round a mark drawn as an outline (behind a wall) instead
/// of standing to shoot at it. It never looks at a scene object, a tag or a position: where the
/// HUD's pieces are and how they are drawn is all it knows.
/// </summary>
internal sealed class HudPilot : IInputSource
{
    private const float FireRange = 18f;
    private const float MaxTurn = 8f;
    private const float RefireAfter = 0.5f;
    private const float ReplanEvery = 0.5f;
    private const float StandLimit = 2.5f;
    private const float CloseRange = 8f;
    private const float VehicleCloseRange = 11f;
    private const float Threat = 14f;
    private const float NearPointer = 15f;
    private const float HoldAfterFire = 0.25f;
    private const float WalkOnFor = 1.5f;

    // How long the crosshair must have been clear of the civilian warning before a shot.
    private const float CivilianWait = 0.3f;

    // How far under a mark the objective's middle is, in metres: a soldier's chest, a vehicle's body.
    private const float SoldierDrop = 1.5f;
    private const float VehicleDrop = 3.4f;

    // About how far behind the robot the view stands, in metres.
    private const float CameraBehind = 5f;

    // The view's height as the game sets it by default, 70 degrees.
    private static readonly float TanV = MathF.Tan(35f * MathF.PI / 180f);

    private readonly HashSet<string> _keys = new(StringComparer.Ordinal);
    private readonly List<Button> _buttons = new();
    private readonly List<(int X, int Y)> _path = new();
    private int[] _cameFrom = Array.Empty<int>();
    private readonly Queue<int> _frontier = new();
    private float _fireIn;
    private float _replanIn;
    private float _transformIn;
    private int _target = -1;
    private (int X, int Y) _goalCell;
    private Vector2 _lastSpot;
    private float _stillFor;
    private float _backedFor;
    private float _blockedFor;
    private float _dodgeFor;
    private float _dodgeSide = 1f;
    private float _sightFor;
    private bool[] _vehicles = Array.Empty<bool>();
    private int _vehicleWidth;
    private int _steadyFrames;
    private float _civilianFor;
    private ObjectiveKind _targetKind;
    private int _showingSeen;
    private float _lastMetres;
    private float _metresPerPixel;
    private float _strafeFor;
    private float _strafeSide = 1f;
    private float _standingFor;
    private float _walkOnFor;
    private string _doneSeen = "";

    /// <summary>Set once the level-complete dialog was seen.</summary>
    public bool Won { get; private set; }


    /// <summary>Set once a failure dialog (mission failed, civilian hit) was seen.</summary>
    public bool Lost { get; private set; }

    public void Poll(Host host, InputState input)
    {
        _keys.Clear();
        input.Move = Vector2.Zero;
        input.Look = Vector2.Zero;
        if (!Answer(host))
        {
            Fly(host, input);
        }

        input.SetHeldKeys(_keys);
    }

    // Presses what the mission's dialogs offer: the briefing's START, the tutorials' GOT IT; marks the end.
    private bool Answer(Host host)
    {
        host.Scene.FindObjectsOfType(_buttons);
        foreach (Button b in _buttons)
        {
            if (!b.CanPress || host.Ui.HitTest(b.Box.Center) != b)
            {
                continue;
            }

            switch (b.Caption)
            {
                case "START":
                case "GOT IT":
                    host.Ui.PressButton(b);
                    return true;
                case "NEXT LEVEL":
                    Won = true;
                    return true;
                case "RETRY" when !Won:
                    // The pause dialog has a retry too; only an outcome dialog has no resume.
                    if (!Reachable(host, "RESUME"))
                    {
                        Lost = true;
                        return true;
                    }

                    break;
            }
        }

        return false;
    }

    private bool Reachable(Host host, string caption)
    {
        foreach (Button b in _buttons)
        {
            if (b.Caption == caption && b.CanPress && host.Ui.HitTest(b.Box.Center) == b)
            {
                return true;
            }
        }

        return false;
    }

    private void Fly(Host host, InputState input)
    {
        ObjectiveLayer? layer = host.Scene.FindObjectOfType<ObjectiveLayer>();
        CompassStrip? compass = host.Scene.FindObjectOfType<CompassStrip>();
        LevelMap? map = host.Scene.FindObjectOfType<LevelMap>();
        if (layer == null || compass == null || map == null || !map.Shown || host.Time.TimeScale == 0f)
        {
            return;
        }

        float dt = host.Time.UnscaledDeltaTime;
        _fireIn -= dt;
        _replanIn -= dt;
        _transformIn -= dt;
        _dodgeFor -= dt;
        Vector2 robot = MapPoint(map, map.Robot);
        Calibrate(map, layer.Marks, robot);
        int target = Choose(map, layer.Marks, robot, out float metres);
        if (target < 0 || target >= map.Pips.Count)
        {
            return;
        }

        ObjectiveMark mark = layer.Marks[target];
        float heading = float.Parse(compass.Bearing.Text, CultureInfo.InvariantCulture);
        (int X, int Y) robotCell = Cell(map, robot);
        (int X, int Y) goalCell = Cell(map, MapPoint(map, map.Pips[target]));
        if (target != _target || goalCell != _goalCell || _replanIn <= 0f || _path.Count == 0)
        {
            _target = target;
            _goalCell = goalCell;
            _replanIn = ReplanEvery;
            MarkVehicles(map, target);
            Plan(map.Picture, robotCell, goalCell);
        }

        // The crosshair's drawn states: the diamond ring over a target, the hold-fire note over a civilian car.
        CombatFeedback? feedback = host.Scene.FindObjectOfType<CombatFeedback>();
        bool onTarget = feedback != null && feedback.EnemyRing.Object.ActiveInHierarchy;
        bool onCivilian = feedback != null && feedback.CivilianNote.Object.ActiveInHierarchy;
        _sightFor = onTarget ? 0.6f : _sightFor - dt;
        _steadyFrames = onTarget ? _steadyFrames + 1 : 0;
        _civilianFor = onCivilian ? CivilianWait : _civilianFor - dt;

        // Shooting from where no shot gets through (a corner's edge): the count on the HUD does
        // not move, so the robot walks on for a while before it stands to shoot again.
        string done = host.Scene.FindByName("Targets Done")?.GetBehaviour<Label>()?.Text ?? "";
        _standingFor = _sightFor > 0f && done == _doneSeen ? _standingFor + dt : 0f;
        _doneSeen = done;
        _walkOnFor -= dt;

        // A car that stays in the way: side-steps do not clear it, walking on changes the angle.
        _blockedFor = onCivilian ? _blockedFor + dt : 0f;
        if (_standingFor > StandLimit || _blockedFor > StandLimit)
        {
            _blockedFor = 0f;
            _walkOnFor = WalkOnFor;
            _standingFor = 0f;
        }

        if (_walkOnFor > 0f)
        {
            _sightFor = 0f;
        }
        Walk(map, input, robot, robotCell, heading, mark, metres, dt);
        Aim(compass, input, mark, target, metres, onTarget, onCivilian);
        ChooseForm(host, map, robotCell);
    }

    // Keeps to the objective in hand while its mark shows the same shape and the count of the
    // objectives stays: a mark in view may not say its distance, so a nearer one could not be told.
    private int Choose(LevelMap map, IReadOnlyList<ObjectiveMark> marks, Vector2 robot, out float metres)
    {
        int showing = 0;
        foreach (ObjectiveMark m in marks)
        {
            showing += m.Showing ? 1 : 0;
        }

        bool keep = _target >= 0 && _target < marks.Count && marks[_target].Showing && marks[_target].Kind == _targetKind && showing == _showingSeen;
        _showingSeen = showing;
        int nearest = Nearest(marks, out float nearestMetres);
        if (!keep || (nearest >= 0 && marks[nearest].Kind == ObjectiveKind.Destination && nearest != _target))
        {
            _targetKind = nearest >= 0 ? marks[nearest].Kind : default;
            _lastMetres = nearestMetres;
            metres = nearestMetres;
            return nearest;
        }

        // A mark in view that is not the nearest writes no distance: the map's pips tell it.
        _lastMetres = MetresOf(marks[_target]) ?? MapMetres(map, _target, robot) ?? _lastMetres;

        metres = _lastMetres;
        return _target;
    }

    private static float? MetresOf(ObjectiveMark mark)
    {
        string text = mark.Distance.Text;
        return text.Length > 2 ? float.Parse(text.AsSpan(0, text.Length - 2), CultureInfo.InvariantCulture) : null;
    }

    // How many metres a pixel of the map's picture is, learnt from the marks that write their distance.
    private void Calibrate(LevelMap map, IReadOnlyList<ObjectiveMark> marks, Vector2 robot)
    {
        for (int i = 0; i < marks.Count && i < map.Pips.Count; i++)
        {
            float pixels = Vector2.Distance(MapPoint(map, map.Pips[i]), robot);
            if (marks[i].Showing && map.Pips[i].Visible && MetresOf(marks[i]) is float metres && metres > 12f && pixels > 3f)
            {
                _metresPerPixel = metres / pixels;
                return;
            }
        }
    }

    private float? MapMetres(LevelMap map, int target, Vector2 robot) =>
        _metresPerPixel > 0f && target < map.Pips.Count ? Vector2.Distance(MapPoint(map, map.Pips[target]), robot) * _metresPerPixel : null;

    // The nearest objective by the distance its mark writes; of the marks in view only the nearest says.
    private static int Nearest(IReadOnlyList<ObjectiveMark> marks, out float metres)
    {
        int best = -1;
        metres = float.MaxValue;
        float bestRank = float.MaxValue;
        for (int i = 0; i < marks.Count; i++)
        {
            ObjectiveMark m = marks[i];
            if (!m.Showing || m.Distance.Text.Length == 0)
            {
                continue;
            }

            float d = float.Parse(m.Distance.Text.AsSpan(0, m.Distance.Text.Length - 2), CultureInfo.InvariantCulture);

            // A goal completes the level by itself: it comes before every target but a soldier
            // close enough to be shooting at the robot, who is dealt with first.
            float rank = m.Kind == ObjectiveKind.Destination ? d - 10000f : m.Kind == ObjectiveKind.Soldier && d < Threat ? d - 20000f : d;
            if (rank < bestRank)
            {
                bestRank = rank;
                metres = d;
                best = i;
            }
        }

        return best;
    }

    private void Walk(LevelMap map, InputState input, Vector2 robot, (int X, int Y) robotCell, float heading, ObjectiveMark mark, float metres, float dt)
    {
        // The crosshair's ring shows over a soldier or a target vehicle: then there is a line of fire, and the robot stands and shoots.
        bool fighting = mark.Kind != ObjectiveKind.Destination && mark.InView && metres < FireRange && _sightFor > 0f;
        Vector2 cellSize = new(map.Picture.Size.X / map.Picture.PixelWidth, map.Picture.Size.Y / map.Picture.PixelHeight);
        Vector2 towards = Vector2.Zero;
        while (_path.Count > 0 && (_path[0] == robotCell || Vector2.Distance(Centre(_path[0], cellSize), robot) < cellSize.X * 0.7f))
        {
            _path.RemoveAt(0);
        }

        if (_path.Count > 0)
        {
            (int X, int Y) next = _path[Math.Min(1, _path.Count - 1)];
            towards = Centre(next, cellSize) - robot;
        }

        float close = mark.Kind == ObjectiveKind.TargetVehicle ? VehicleCloseRange : CloseRange;
        // A mark drawn as an outline is behind a wall: there is nothing to line up, the way round is walked.
        bool backOff = !mark.Behind && (mark.Kind == ObjectiveKind.Soldier ? metres < close : mark.Kind == ObjectiveKind.TargetVehicle && metres < close && !mark.InView);
        // A civilian car between the muzzle and the objective (the crosshair's warning): step
        // aside, one way for a while and then the other, until the way is clear.
        if (_civilianFor > 0f && mark.InView && metres < FireRange && _walkOnFor <= 0f)
        {
            Sidestep(dt);
            input.Move = new Vector2(_strafeSide, 0f);
            return;
        }

        if (backOff)
        {
            // Too near a soldier to line him up from behind the robot (or a vehicle's mark gone over
            // the robot's head): back away first, sideways when something behind holds the robot.
            _backedFor = Vector2.Distance(robot, _lastSpot) < cellSize.X * 0.05f ? _backedFor + dt : 0f;
            _lastSpot = robot;
            input.Move = _backedFor > 0.5f ? new Vector2(_strafeSide, -0.3f) : new Vector2(0f, -1f);
            return;
        }

        if (fighting)
        {
            // Side-steps while it shoots, so the soldiers' shots miss more often.
            Sidestep(dt);

            // Still while a shot is on its way, so the shell leaves from where the crosshair was checked.
            input.Move = _fireIn > RefireAfter - HoldAfterFire ? Vector2.Zero : new Vector2(_strafeSide, 0f);
            return;
        }

        if (towards.LengthSquared() < 1e-6f)
        {
            return;
        }

        // Map up is north: a bearing clockwise from up, then taken relative to the view.
        float bearing = MathF.Atan2(towards.X, -towards.Y) * 180f / MathF.PI;
        float relative = CompassStrip.Wrap(bearing - heading) * MathF.PI / 180f;
        Vector2 move = new(MathF.Sin(relative), MathF.Cos(relative));

        // Held in place (a wall's corner, a car): step aside for a moment, one side then the other.
        _stillFor = Vector2.Distance(robot, _lastSpot) < cellSize.X * 0.05f ? _stillFor + dt : 0f;
        _lastSpot = robot;
        if (_stillFor > 0.8f && _dodgeFor <= 0f)
        {
            _dodgeFor = 0.5f;
            _dodgeSide = -_dodgeSide;
            _stillFor = 0f;
        }

        if (_dodgeFor > 0f)
        {
            move = new Vector2(move.X + move.Y * _dodgeSide, move.Y - move.X * _dodgeSide);
        }

        input.Move = move.LengthSquared() > 1f ? Vector2.Normalize(move) : move;
    }

    private void Sidestep(float dt)
    {
        _strafeFor -= dt;
        if (_strafeFor <= 0f)
        {
            _strafeFor = 0.9f;
            _strafeSide = -_strafeSide;
        }
    }

    // Turns the view to the objective: by its mark while it is in view, else by its compass pip.
    private void Aim(CompassStrip compass, InputState input, ObjectiveMark mark, int target, float metres, bool onTarget, bool onCivilian)
    {
        if (!mark.InView)
        {
            // Far off the compass tells the bearing; near, the edge pointer's place does, as the
            // camera beside the robot sees it from elsewhere than the robot stands.
            float along = metres < NearPointer
                ? (mark.ScreenPoint.X - UiSystem.ReferenceWidth / 2f) / (UiSystem.ReferenceWidth / 2f) * 30f
                : target < compass.Pips.Count ? (compass.Pips[target].Box.Center.X - compass.Strip.Box.Center.X) / CompassStrip.PixelsPerDegree : 0f;
            // A pointer at the top or bottom edge with the bearing about right: the view tilts to it.
            float tilt = MathF.Abs(along) < 25f ? (mark.ScreenPoint.Y < 120f ? 2f : mark.ScreenPoint.Y > 600f ? -2f : 0f) : 0f;
            input.Look = new Vector2(Math.Clamp(along, -MaxTurn, MaxTurn), tilt);
            return;
        }

        float drop = mark.Kind == ObjectiveKind.TargetVehicle ? VehicleDrop : SoldierDrop;
        // The marks measure from the robot; the view sees from behind it.
        float dropPixels = drop / MathF.Max(metres + CameraBehind, 1f) / TanV * UiSystem.ReferenceHeight / 2f;
        Vector2 aim = mark.ScreenPoint + new Vector2(0, mark.Kind == ObjectiveKind.Destination ? 0f : dropPixels);
        Vector2 off = aim - new Vector2(UiSystem.ReferenceWidth / 2f, UiSystem.ReferenceHeight / 2f);
        float yaw = MathF.Atan(off.X / (UiSystem.ReferenceWidth / 2f) * TanV * UiSystem.ReferenceWidth / UiSystem.ReferenceHeight) * 180f / MathF.PI;
        float pitch = MathF.Atan(off.Y / (UiSystem.ReferenceHeight / 2f) * TanV) * 180f / MathF.PI;
        input.Look = new Vector2(Math.Clamp(yaw * 0.6f, -MaxTurn, MaxTurn), Math.Clamp(-pitch * 0.6f, -MaxTurn, MaxTurn));
        // Only on a target held for a few frames, and not just after a civilian car crossed the crosshair.
        if (mark.Kind != ObjectiveKind.Destination && _steadyFrames >= 4 && _civilianFor <= 0f && !onCivilian && metres < FireRange && _fireIn <= 0f)
        {
            _keys.Add(KeyNames.Fire);
            _fireIn = RefireAfter;
        }
    }

    // The water hint says the robot is in water: the dolphin swims it; on land the robot fights.
    private void ChooseForm(Host host, LevelMap map, (int X, int Y) robotCell)
    {
        if (_transformIn > 0f)
        {
            return;
        }

        bool inWater = host.Scene.FindByName("Water Overlay") is { ActiveInHierarchy: true };
        bool waterAhead = _path.Count > 0 && IsWater(map.Picture, _path[Math.Min(2, _path.Count - 1)]);
        bool dolphin = host.Scene.FindByName("Robot Button") is { ActiveInHierarchy: true };
        // Out of the water by the robot's own legs: at the shore, with land next on the way, it turns back.
        bool landNext = _path.Count > 0 && !IsWater(map.Picture, _path[0]);
        bool wantDolphin = inWater ? !landNext : waterAhead && !landNext;
        if (wantDolphin != dolphin)
        {
            _keys.Add(KeyNames.Transform);
            _transformIn = 1f;
        }
    }

    private static Vector2 MapPoint(LevelMap map, UiElement element) => element.Box.Center - new Vector2(map.Picture.Box.X, map.Picture.Box.Y);

    private static (int X, int Y) Cell(LevelMap map, Vector2 point)
    {
        PixelImage p = map.Picture;
        int x = Math.Clamp((int)(point.X / p.Size.X * p.PixelWidth), 0, p.PixelWidth - 1);
        int y = Math.Clamp((int)(point.Y / p.Size.Y * p.PixelHeight), 0, p.PixelHeight - 1);
        return (x, y);
    }

    private static Vector2 Centre((int X, int Y) cell, Vector2 cellSize) => new((cell.X + 0.5f) * cellSize.X, (cell.Y + 0.5f) * cellSize.Y);

    // The target vehicles stand in the way like walls: the cells round each one's map pip but the objective's own.
    private void MarkVehicles(LevelMap map, int target)
    {
        PixelImage p = map.Picture;
        if (_vehicles.Length != p.PixelWidth * p.PixelHeight)
        {
            _vehicles = new bool[p.PixelWidth * p.PixelHeight];
        }

        Array.Clear(_vehicles);
        for (int i = 0; i < map.Pips.Count; i++)
        {
            Polygon pip = map.Pips[i];
            if (i == target || !pip.Visible || pip.Sides != 4)
            {
                continue;
            }

            (int X, int Y) c = Cell(map, MapPoint(map, pip));
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int x = c.X + dx;
                    int y = c.Y + dy;
                    if (x >= 0 && y >= 0 && x < p.PixelWidth && y < p.PixelHeight)
                    {
                        _vehicles[y * p.PixelWidth + x] = true;
                    }
                }
            }
        }

        _vehicleWidth = p.PixelWidth;
    }

    private bool IsSolid(PixelImage p, (int X, int Y) c)
    {
        if (_vehicleWidth == p.PixelWidth && _vehicles.Length > 0 && _vehicles[c.Y * p.PixelWidth + c.X])
        {
            return true;
        }

        Rgba colour = p.GetPixel(c.X, c.Y);
        return Same(colour, LevelMap.ColourOf(Tidemech.Content.Levels.LevelTerrain.Building))
            || Same(colour, LevelMap.ColourOf(Tidemech.Content.Levels.LevelTerrain.Tree))
            || Same(colour, LevelMap.ColourOf(Tidemech.Content.Levels.LevelTerrain.Rock));
    }

    private static bool IsWater(PixelImage p, (int X, int Y) c) => Same(p.GetPixel(c.X, c.Y), LevelMap.ColourOf(Tidemech.Content.Levels.LevelTerrain.Water));

    private static bool Same(Rgba a, Rgba b) => MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;

    // Breadth first over the map's picture from the goal, eight ways, never cutting a solid corner;
    // cells beside a solid one are a last resort, so the way keeps off walls where there is room.
    private void Plan(PixelImage picture, (int X, int Y) from, (int X, int Y) goal)
    {
        _path.Clear();
        int w = picture.PixelWidth;
        int h = picture.PixelHeight;
        if (_cameFrom.Length != w * h)
        {
            _cameFrom = new int[w * h];
        }

        for (int pass = 0; pass < 2 && _path.Count == 0; pass++)
        {
            bool keepOff = pass == 0;
            Array.Fill(_cameFrom, -1);
            _frontier.Clear();
            int start = goal.Y * w + goal.X;
            _cameFrom[start] = start;
            _frontier.Enqueue(start);
            int end = from.Y * w + from.X;
            while (_frontier.Count > 0)
            {
                int at = _frontier.Dequeue();
                if (at == end)
                {
                    break;
                }

                int ax = at % w;
                int ay = at / w;
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = ax + dx;
                        int ny = ay + dy;
                        if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= w || ny >= h || _cameFrom[ny * w + nx] >= 0)
                        {
                            continue;
                        }

                        bool blocked = IsSolid(picture, (nx, ny)) || (dx != 0 && dy != 0 && (IsSolid(picture, (ax + dx, ay)) || IsSolid(picture, (ax, ay + dy))));
                        bool beside = keepOff && NextToSolid(picture, nx, ny) && (nx, ny) != from && (nx, ny) != goal;
                        if (blocked || beside)
                        {
                            continue;
                        }

                        _cameFrom[ny * w + nx] = at;
                        _frontier.Enqueue(ny * w + nx);
                    }
                }
            }

            if (_cameFrom[end] < 0)
            {
                continue;
            }

            for (int at = end; at != start; at = _cameFrom[at])
            {
                _path.Add((at % w, at / w));
            }

            _path.Add(goal);
        }
    }

    private bool NextToSolid(PixelImage p, int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx;
                int ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < p.PixelWidth && ny < p.PixelHeight && IsSolid(p, (nx, ny)))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
