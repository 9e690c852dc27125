using System.Numerics;
using Tidemech.Content.Ui;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ghost;

/// <summary>
/// The mission's part of the ghost, when the host has a <see cref="GhostService"/>: a recorder of
/// this run's track, and, when the best run of the level with the chosen model left one, the ghost
/// racing it with the split on the targets panel. All of it is drawn-only, so the run plays and
/// checks out exactly as it would without it.
/// </summary>
public static class GhostSetup
{
    /// <param name="targetsPanel">The HUD's targets panel, which the split shares.</param>
    public static void AddTo(Scene scene, SceneObject targetsPanel)
    {
        GhostService? service = scene.Host.GetService<GhostService>();
        if (service == null)
        {
            return;
        }

        SceneObject recorderObject = scene.CreateObject("Ghost Recorder");
        recorderObject.DrawnOnly = true;
        recorderObject.AddBehaviour<GhostRecorder>().Service = service;

        int level = scene.Host.Preferences.GetInt(PreferenceKeys.Levelno);
        int model = scene.Host.Preferences.GetInt(PreferenceKeys.Vehicle);
        GhostTrack? best = service.Best(level, model, scene.Host.Log);
        if (best == null)
        {
            return;
        }

        GhostRunner runner = GhostModel.Build(scene, model, best, service);
        Label label = UiKit.Label(targetsPanel, "Ghost Split", GhostSplit.Text(0), UiAnchor.TopRight, new Vector2(-12, 6), new Vector2(110, 24), 18, UiKit.MutedText, TextAlign.Right);
        label.Object.DrawnOnly = true;
        GhostSplit split = label.Object.AddBehaviour<GhostSplit>();
        split.Runner = runner;
        split.Label = label;
    }
}
