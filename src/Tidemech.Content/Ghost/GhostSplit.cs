using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ghost;

/// <summary>
/// The split against the ghost, on a plate under the HUD's targets panel: how many targets ahead of the best run
/// ("BEST +1") or behind it ("BEST -2") the player is after the same mission seconds, "BEST ±0"
/// when level, in the colour of how it goes. Hidden while the ghost is. Sets its text only when
/// the split changes.
/// </summary>
public sealed class GhostSplit : Behaviour
{
    private int _shown = int.MinValue;

    public GhostRunner? Runner { get; set; }

    /// <summary>The plate the split is shown on, hidden while the ghost is.</summary>
    public SceneObject? Plate { get; set; }

    public Label? Label { get; set; }

    /// <summary>Targets ahead of the best run now (negative: behind).</summary>
    public int Split => UImanager.targetacheved - (Runner?.Pose.Targets ?? 0);

    /// <summary>"BEST +1", "BEST -2" or "BEST ±0".</summary>
    public static string Text(int split) => split switch
    {
        > 0 => "BEST +" + split,
        < 0 => "BEST " + split,
        _ => "BEST ±0",
    };

    protected override void OnLateUpdate()
    {
        if (Label == null || Runner == null || Plate == null)
        {
            return;
        }

        bool shown = Runner.Service?.Shown ?? true;
        if (Plate.ActiveSelf != shown)
        {
            Plate.SetActive(shown);
        }

        int split = Split;
        if (split != _shown)
        {
            _shown = split;
            Label.Text = Text(split);
            Label.Color = split > 0 ? Ui.UiKit.Positive : split < 0 ? Ui.UiKit.Danger : Ui.UiKit.MutedText;
        }
    }
}
