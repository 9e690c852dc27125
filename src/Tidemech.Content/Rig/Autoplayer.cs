using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Game.Menus;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Rig;

/// <summary>
/// Plays the game through the same inputs a player has: pointer clicks on the menus' and dialogs'
/// buttons (a <see cref="MenuClicker"/>), and in a mission the move and look axes and the "fire"
/// and "transform" keys (a <see cref="MissionPilot"/>). After a level is complete it goes on to the
/// next; after a failure it retries.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    private readonly HashSet<string> _keys = new(StringComparer.Ordinal);
    private readonly MenuClicker _clicker = new();
    private readonly MissionPilot _pilot;

    // Filled afresh on each look, kept to spare a list a frame.
    private readonly List<Button> _buttons = new();
    private readonly List<GetButtonName> _levelButtons = new();
    private int _cooldown;
    private string _sceneSeen = "";
    private long _loadSeen = -1;

    public Autoplayer() => _pilot = new MissionPilot(_keys);

    /// <summary>Stop after the level-complete dialog of this level instead of going on (0: never).</summary>
    public int StopAfterLevel { get; set; }

    /// <summary>Set when <see cref="StopAfterLevel"/> was completed.</summary>
    public bool Finished { get; private set; }

    /// <summary>Levels completed so far, in order.</summary>
    public List<int> CompletedLevels { get; } = new();

    /// <summary>Set when a civilian-hit dialog was seen.</summary>
    public int CivilianHits { get; private set; }

    public int Failures { get; private set; }

    /// <summary>What the player is doing, for diagnostics.</summary>
    public string Status => _pilot.Status;

    public void Poll(Host host, InputState input)
    {
        _keys.Clear();
        input.Move = Vector2.Zero;
        input.Look = Vector2.Zero;
        if (host.Scene.LoadCount != _loadSeen)
        {
            _loadSeen = host.Scene.LoadCount;
            _sceneSeen = host.Scene.CurrentName;
            OnSceneLoaded(host);
        }

        if (_clicker.Release(input))
        {
            _cooldown = 6;
        }
        else if (_cooldown > 0)
        {
            _cooldown--;
        }
        else if (!Finished)
        {
            Decide(host, input);
        }

        input.SetHeldKeys(_keys);
    }

    private void OnSceneLoaded(Host host)
    {
        _cooldown = 3;
        LevelDefinition? level = null;
        if (_sceneSeen == SceneNames.Mission)
        {
            int number = Math.Clamp(host.Preferences.GetInt(PreferenceKeys.Levelno), 1, LevelLibrary.Count);
            level = LevelLibrary.Shared.Get(number);
        }

        _pilot.Begin(level);
    }

    private void Decide(Host host, InputState input)
    {
        switch (_sceneSeen)
        {
            case SceneNames.MainMenu:
            case SceneNames.MainMenuSpaced:
                Click(host, input, "MainMenus.Play");
                break;
            case SceneNames.VehicleSelection:
                Click(host, input, "vehicleSelections.SelectVehicle");
                break;
            case SceneNames.LevelSelection:
                ChooseLevel(host, input);
                break;
            case SceneNames.Mission:
                if (!HandleDialogs(host, input))
                {
                    _pilot.Fly(host, input);
                }

                break;
        }
    }

    private void Click(Host host, InputState input, string binding)
    {
        if (_clicker.Bound(host, binding) is Button b)
        {
            _clicker.Press(input, b);
        }
    }

    private void ChooseLevel(Host host, InputState input)
    {
        int unlock = host.Preferences.GetInt(PreferenceKeys.Unlock);
        string wanted = Math.Clamp(unlock, 1, LevelLibrary.Count).ToString(System.Globalization.CultureInfo.InvariantCulture);
        host.Scene.FindObjectsOfType(_levelButtons);
        foreach (GetButtonName b in _levelButtons)
        {
            if (b.Object.Name == wanted && b.GetBehaviour<Button>() is { CanPress: true } button)
            {
                _clicker.Press(input, button);
                return;
            }
        }
    }

    /// <summary>Answers the mission's dialogs: messages and tutorials, level complete, and retry after a failure.</summary>
    private bool HandleDialogs(Host host, InputState input)
    {
        host.Scene.FindObjectsOfType(_buttons);
        foreach (Button b in _buttons)
        {
            if (!b.CanPress || host.Ui.HitTest(b.Box.Center) != b)
            {
                continue;
            }

            switch (b.BindingName)
            {
                case "LevelHandler.messagedialogOk":
                case "UImanager.joytutorial":
                case "UImanager.tracktutoria":
                    _clicker.Press(input, b);
                    return true;
                case "UImanager.Next":
                    int level = host.Preferences.GetInt(PreferenceKeys.Levelno);
                    if (CompletedLevels.Count == 0 || CompletedLevels[^1] != level)
                    {
                        CompletedLevels.Add(level);
                    }

                    if (StopAfterLevel != 0 && level >= StopAfterLevel)
                    {
                        Finished = true;
                        return true;
                    }

                    _clicker.Press(input, b);
                    return true;
            }
        }

        SceneObject? civilian = host.Scene.FindByName("Civilian Dialog");
        SceneObject? failed = host.Scene.FindByName("Failed Dialog");
        if (civilian != null || failed != null)
        {
            Button? retry = _clicker.Bound(host, "UImanager.Reply");
            if (retry != null)
            {
                if (civilian != null)
                {
                    CivilianHits++;
                }
                else
                {
                    Failures++;
                }

                _clicker.Press(input, retry);
                return true;
            }
        }

        return false;
    }
}
