using System.Collections;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Game.Mission;

/// <summary>
/// Types the mission text for the stored level into a label, one character per delay of game time,
/// appended after whatever the label already holds. Each typing step is its own short routine that
/// hands over to a fresh one, so at most one runs at a time; a new start continues at the index
/// reached so far.
/// </summary>
public class LevelText : Behaviour
{
    private const float CharacterDelay = 0.2f;

    // One text per level number 1..30.
    private static readonly string[] MissionTexts = Enumerable.Repeat("Take it to Drug shop", 30).ToArray();

    private bool isMissionTyping;
    private int l;

    public Label missionText = null!;

    protected override void OnStart()
    {
        MissionText();
    }

    public void MissionText()
    {
        int level = Preferences.GetInt(PreferenceKeys.Levelno);
        if (level >= 1 && level <= MissionTexts.Length)
        {
            StartMissionMessage(CharacterDelay, MissionTexts[level - 1]);
        }
    }

    public void StartMissionMessage(float showtime, string str)
    {
        StopAllRoutines();
        isMissionTyping = false;
        StartRoutine(MissionCorutine(showtime, str));
    }

    private IEnumerator MissionCorutine(float t, string str)
    {
        if (isMissionTyping)
        {
            yield break;
        }

        yield return new Wait(t);
        missionOne(str);
        StartRoutine(MissionCorutine(t, str));
    }

    public void missionOne(string st)
    {
        if (l < st.Length)
        {
            missionText.Text += st[l];
            l++;
        }
        else
        {
            isMissionTyping = true;
        }
    }

    public void Play()
    {
        Scene.Load(SceneNames.GamePlay);
    }
}
