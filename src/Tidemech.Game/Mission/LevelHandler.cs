using System.Globalization;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Game.Mission;

/// <summary>
/// Turns the one mission scene into the chosen level when it is created: the level's layout, the
/// chosen player model at the start point, the level message and the level time. Game time stays
/// frozen (the HUD freezes it) until the message panel's button calls <see cref="messagedialogOk"/>.
/// </summary>
public class LevelHandler : Behaviour
{
    public SceneObject[] Player = Array.Empty<SceneObject>();
    private SceneObject? playerpos;
    public Template[] Levels = Array.Empty<Template>();
    public float[] LevelTime = Array.Empty<float>();
    public SceneObject messagePanel = null!;
    public Label message = null!;
    public string[] levelmessage = Array.Empty<string>();
    public Label timingtxt = null!;

    // Runs at creation so the robot stands at the start point and the HUD has its time before any
    // behaviour of the scene sees its first frame.
    protected override void OnCreated()
    {
        int level = Preferences.GetInt(PreferenceKeys.Levelno);
        int vehicle = Preferences.GetInt(PreferenceKeys.Vehicle);
        int i = level - 1;

        Scene.Instantiate(Levels[i]);
        Player[vehicle].SetActive(true);
        message.Text = levelmessage[i];

        // Searched only now: the tag may sit on the model that was just activated.
        playerpos = Scene.FindWithTag(Tags.Player);
        SceneObject start = Scene.FindWithTag(Tags.PlayerPos)!;
        playerpos!.Position = start.Position;
        playerpos.Rotation = start.Rotation;

        UImanager.leveltime = LevelTime[i];
        timingtxt.Text = FormatSeconds(LevelTime[i]);
    }

    public void messagedialogOk()
    {
        Time.TimeScale = 1f;
        messagePanel.SetActive(false);
    }

    /// <summary>A float in the current culture's general format with at most seven significant digits (90 -> "90", 45.5 -> "45.5").</summary>
    internal static string FormatSeconds(float seconds) => seconds.ToString("G7", CultureInfo.CurrentCulture);
}
