using System.Globalization;
using Tidemech.Game.Menus;
using Tidemech.Game.Records;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// One level's card on the level selection: its number, name and goal (fixed when the screen is
/// built) and, once the level has a record with the chosen model, the best time left and kills,
/// a completed mark (and "assist on" when assists helped), and "WATCH BEST RUN" where a front end
/// can play that run back (<see cref="IBestRunViewer"/>). The record comes from
/// <see cref="Record"/> when set, else from a host service implementing <see cref="ILevelRecords"/>
/// when the screen starts; with neither the line stays empty and the mark and button hidden.
/// </summary>
public sealed class LevelCard : Behaviour
{
    public const string WatchCaption = "WATCH BEST RUN";

    public int Level { get; set; }

    /// <summary>The label the record is written into.</summary>
    public Label? RecordLine { get; set; }

    /// <summary>The completed mark, shown once the level has a record.</summary>
    public SceneObject? CompletedMark { get; set; }

    /// <summary>"assist on", shown when the record was made with assists.</summary>
    public SceneObject? AssistMark { get; set; }

    /// <summary>The "WATCH BEST RUN" button, shown when the best run can be watched.</summary>
    public SceneObject? WatchButton { get; set; }

    /// <summary>The record to show, when something other than a host service knows it.</summary>
    public LevelRecord? Record { get; set; }

    public static string RecordText(LevelRecord record) =>
        string.Format(CultureInfo.InvariantCulture, "Best: {0} s left, {1} {2}", record.SecondsLeft, record.Kills, record.Kills == 1 ? "kill" : "kills");

    private RunKey Key => new(Level, Preferences.GetInt(PreferenceKeys.Vehicle));

    /// <summary>The watch button's press: plays the best run back.</summary>
    public void WatchBestRun() => Host.GetService<IBestRunViewer>()?.Watch(Key);

    protected override void OnStart()
    {
        Record ??= Host.GetService<ILevelRecords>()?.Best(Level, Key.Model);
        if (RecordLine != null)
        {
            RecordLine.Text = Record is LevelRecord r ? RecordText(r) : "";
        }

        CompletedMark?.SetActive(Record != null);
        AssistMark?.SetActive(Record is { AssistsOn: true });
        WatchButton?.SetActive(Record != null && Host.GetService<IBestRunViewer>()?.CanWatch(Key) == true);
    }
}
