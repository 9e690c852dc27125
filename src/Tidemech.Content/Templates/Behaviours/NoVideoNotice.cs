using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// Beside the vehicle selection's video button: when a press of it opens no full-screen ad (every
/// network failed or had nothing ready, or ads are off), shows <see cref="Notice"/> for a few
/// seconds instead of leaving the press without an answer. A network shows its video within the
/// request, so the press's own frame tells.
/// </summary>
public sealed class NoVideoNotice : Behaviour
{
    public const float ShowSeconds = 3f;

    public Button Button = null!;
    public SceneObject Notice = null!;

    private int _presses;
    private float _shownFor;

    protected override void OnStart() => _presses = Button.PressCount;

    protected override void OnUpdate()
    {
        if (Button.PressCount != _presses)
        {
            _presses = Button.PressCount;
            if ((Host.GetService<AdScreen>()?.OpenCount ?? 0) == 0)
            {
                Notice.SetActive(true);
                _shownFor = 0f;
            }
        }
        else if (Notice.ActiveSelf && (_shownFor += Time.UnscaledDeltaTime) >= ShowSeconds)
        {
            Notice.SetActive(false);
        }
    }
}
