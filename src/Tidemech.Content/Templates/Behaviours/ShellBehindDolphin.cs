using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// On the transformation shell: the shell object stays active while the dolphin shows (the
/// transformation needs it there), but its model is hidden then, so the dolphin is seen alone.
/// </summary>
public sealed class ShellBehindDolphin : Behaviour
{
    public SceneObject? Dolphin { get; set; }

    public SceneObject? Model { get; set; }

    protected override void OnLateUpdate()
    {
        if (Dolphin == null || Model == null)
        {
            return;
        }

        bool show = !Dolphin.ActiveSelf;
        if (Model.ActiveSelf != show)
        {
            Model.SetActive(show);
        }
    }
}
