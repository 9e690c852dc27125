using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// On the mission-failed dialog: when it opens, says which of the two failures happened. The HUD
/// fails the mission the moment health drops below zero, and otherwise only when the time runs out,
/// so a health bar below zero means the robot was destroyed.
/// </summary>
public sealed class FailureReasonText : Behaviour
{
    public const string Destroyed = "Your robot was destroyed.";
    public const string TimeRanOut = "The time ran out.";

    public Label Text = null!;
    public FillImage Health = null!;

    protected override void OnEnabled() => Text.Text = Health.FillAmount < 0f ? Destroyed : TimeRanOut;
}
