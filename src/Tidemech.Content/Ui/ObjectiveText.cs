using System.Globalization;
using Tidemech.Content.Levels;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// Says what completes the level, from its own data: its target count, whether those are
/// soldiers only ("Kill 3 soldiers"), vehicles only or both ("Destroy 6 targets"), and its goal
/// when it has a destination ("… or reach the pier"). When the mission starts it writes that into
/// its labels (the briefing's objective line and the mission banner).
/// </summary>
public sealed class ObjectiveText : Behaviour
{
    /// <summary>What the goal is called when the level file does not say.</summary>
    public const string DefaultGoal = "reach the goal";

    /// <summary>The levels of the mission, one of which "Levelno" picks.</summary>
    public IReadOnlyList<LevelDefinition>? Levels { get; set; }

    /// <summary>The labels that say it.</summary>
    public List<Label> Labels { get; } = new();

    public static string Of(LevelDefinition level)
    {
        int count = level.Targets;
        string number = count.ToString(CultureInfo.InvariantCulture);
        bool soldiers = level.Soldiers.Count > 0;
        bool vehicles = level.TargetVehicles.Count > 0;
        string task = soldiers && !vehicles ? "Kill " + number + (count == 1 ? " soldier" : " soldiers")
            : vehicles && !soldiers ? "Destroy " + number + (count == 1 ? " vehicle" : " vehicles")
            : "Destroy " + number + (count == 1 ? " target" : " targets");
        if (level.Destinations.Count == 0)
        {
            return task;
        }

        return count <= 0 ? Capitalised(level.Goal ?? DefaultGoal) : task + " or " + (level.Goal ?? DefaultGoal);
    }

    protected override void OnStart()
    {
        if (Levels is not { Count: > 0 } levels)
        {
            return;
        }

        int number = Math.Clamp(Preferences.GetInt(PreferenceKeys.Levelno), 1, levels.Count);
        string text = Of(levels[number - 1]);
        foreach (Label label in Labels)
        {
            label.Text = text;
        }
    }

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
