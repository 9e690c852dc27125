using System.Numerics;
using Tidemech.Content.Ui;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ghost;

/// <summary>
/// The mission's part of the ghost, when the host has a <see cref="GhostService"/>: a recorder of
/// this run's track, and, when the best run of the level with the chosen model left one, the ghost
/// racing it with the split under the targets panel. All of it is drawn-only, so the run plays and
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

        // A small plate of its own just under the targets panel, clear of the panel's own figures.
        SceneObject plate = UiKit.Panel(targetsPanel, "Ghost Split", UiAnchor.Bottom, new Vector2(0, 38), new Vector2(150, 32), UiKit.DialogBack.WithAlpha(0.75f));
        Label label = UiKit.Label(plate, "Text", GhostSplit.Text(0), UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 20, UiKit.MutedText);
        plate.DrawnOnly = true;
        label.Object.DrawnOnly = true;

        // On the ghost itself, which stays active while the plate comes and goes with the option.
        GhostSplit split = runner.Object.AddBehaviour<GhostSplit>();
        split.Runner = runner;
        split.Plate = plate;
        split.Label = label;
    }
}
