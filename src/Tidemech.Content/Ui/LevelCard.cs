using System.Globalization;
using Tidemech.Game.Menus;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// One level's card on the level selection: its number, name and goal (fixed when the screen is
/// built) and, once the level has a record with the chosen model, the best time left and kills.
/// The record comes from <see cref="Record"/> when set, else from a host service implementing
/// <see cref="ILevelRecords"/> when the screen starts; with neither the line stays empty.
/// </summary>
public sealed class LevelCard : Behaviour
{
    public int Level { get; set; }

    /// <summary>The label the record is written into.</summary>
    public Label? RecordLine { get; set; }

    /// <summary>The record to show, when something other than a host service knows it.</summary>
    public LevelRecord? Record { get; set; }

    public static string RecordText(LevelRecord record) =>
        string.Format(CultureInfo.InvariantCulture, "Best: {0} s left, {1} {2}", record.SecondsLeft, record.Kills, record.Kills == 1 ? "kill" : "kills");

    protected override void OnStart()
    {
        Record ??= Host.GetService<ILevelRecords>()?.Best(Level, Preferences.GetInt(PreferenceKeys.Vehicle));
        if (RecordLine != null)
        {
            RecordLine.Text = Record is LevelRecord r ? RecordText(r) : "";
        }
    }
}
