using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// A locked level's overlay takes the press its level button would get and opens the level-locked
/// panel, saying which level's completion opens this one. The panel's own button hides it again.
/// </summary>
public sealed class LockedLevelNotice : Behaviour
{
    public SceneObject Panel = null!;
    public Label Message = null!;

    /// <summary>What the panel says for this level, fixed when the screen is built.</summary>
    public string Text = "";

    public void Show()
    {
        Message.Text = Text;
        Panel.SetActive(true);
    }
}
