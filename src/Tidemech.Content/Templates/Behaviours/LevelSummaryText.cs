using System.Globalization;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// On the HUD: while the level-complete dialog shows, its text gives the time left (in the
/// timer's whole seconds), the targets achieved and the money earned in this mission, that is
/// "earning" now less what it held when the mission started, the completion's own 100 included;
/// and "assist on" shows on it when an assist was on while the mission ran (the HUD's
/// <see cref="UImanager.AssistUsed"/>).
/// </summary>
public sealed class LevelSummaryText : Behaviour
{
    public SceneObject Dialog = null!;
    public Label Text = null!;

    /// <summary>The dialog's "assist on" note, shown only when an assist was used.</summary>
    public SceneObject? AssistNote;

    /// <summary>The dialog's note when an assist was on during the mission.</summary>
    public const string AssistOnText = "assist on";

    private int _earningAtStart;
    private (int Seconds, int Kills, int Earned) _shown = (int.MinValue, 0, 0);

    protected override void OnStart() => _earningAtStart = Preferences.GetInt(PreferenceKeys.Earning);

    protected override void OnLateUpdate()
    {
        if (!Dialog.ActiveInHierarchy)
        {
            return;
        }

        bool assisted = Object.GetBehaviour<UImanager>()?.AssistUsed ?? false;
        if (AssistNote != null && AssistNote.ActiveSelf != assisted)
        {
            AssistNote.SetActive(assisted);
        }

        int seconds = Math.Max(0, (int)Math.Round((double)UImanager.leveltime, MidpointRounding.ToEven));
        var now = (seconds, UImanager.targetacheved, Preferences.GetInt(PreferenceKeys.Earning) - _earningAtStart);
        if (now == _shown)
        {
            return;
        }

        _shown = now;
        Text.Text = string.Format(CultureInfo.InvariantCulture, "Time left {0} s   Kills {1}   Earned {2} $\nThe next level is open.", now.seconds, now.Item2, now.Item3);
    }
}
