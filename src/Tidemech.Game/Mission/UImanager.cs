using Tidemech.Game.Ads;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Game.Mission;

/// <summary>
/// The referee of a mission, on the HUD canvas tagged "UICanvas": freezes the game behind the level
/// message, counts the level time down, opens the level-complete dialog once the level's target count
/// is reached, drains health on enemy hits, and carries the handlers of the HUD's buttons. The
/// front end's <see cref="IAssistOptions"/>, read every frame, may stop the timer and soften enemy
/// hits; with every assist off the rules are exactly the game's own. Whether any assist was on
/// while the mission ran is kept in <see cref="AssistUsed"/>.
/// </summary>
public class UImanager : Behaviour
{
    /// <summary>Seconds left in the level; may go below 0. Set by the level set-up, lowered every frame.</summary>
    public static float leveltime;

    /// <summary>Enemy soldiers killed plus target vehicles destroyed in this mission.</summary>
    public static int targetacheved;

    private SceneObject? robot;
    public FillImage PowerBar = null!;
    private float power = 1f;
    public SceneObject joystricktutorial = null!;
    public SceneObject tracktutorial = null!;
    public SceneObject levelcomplete = null!;
    public SceneObject levelfailed = null!;
    public SceneObject hitCivilian = null!;
    private int timers;
    public Label TimerText = null!;
    public int[] target = Array.Empty<int>();
    public SceneObject killallanemy = null!;
    public Label totaltarget = null!;
    public SceneObject PauseDialog = null!;
    public SceneObject Loading = null!;
    private bool completeBool;
    private bool Failecheck;

    private const float HitCost = 0.05f;
    private const float CompletionDelay = 1f;
    private const float CivilianDelay = 2f;
    private const int CompletionReward = 100;
    private const int LastLevel = 15;

    // The timer label changes once a second; caching its text keeps the per-frame step allocation-free.
    private int shownTimer = int.MinValue;
    private IAssistOptions? assists;

    /// <summary>The text the timer shows while the timer assist holds it still.</summary>
    public const string TimerOffText = "OFF";

    /// <summary>Whether any assist was on during a frame of play in this mission.</summary>
    public bool AssistUsed { get; private set; }

    private AssistSettings Assists => assists?.Assists ?? AssistSettings.Off;

    protected override void OnStart()
    {
        Host.Audio.Listener.Paused = false;
        Time.TimeScale = 0f;
        if (Preferences.GetInt(PreferenceKeys.Music) == 1)
        {
            Host.Audio.Listener.Paused = true;
        }

        targetacheved = 0;
        robot = Scene.FindWithTag(Tags.Player);
        assists = Host.GetService<IAssistOptions>();

        int level = Preferences.GetInt(PreferenceKeys.Levelno);
        if (level == 1 && Preferences.GetInt(PreferenceKeys.Onetimetutorial) == 0)
        {
            joystricktutorial.SetActive(true);
            tracktutorial.SetActive(true);
            Preferences.SetInt(PreferenceKeys.Onetimetutorial, 1);
        }

        totaltarget.Text = target[level - 1].ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate()
    {
        AssistSettings assist = Assists;
        AssistUsed |= assist.AnyOn && Time.TimeScale > 0f && Time.DeltaTime > 0f;
        if (!assist.TimerOff)
        {
            leveltime -= Time.DeltaTime;
        }

        timers = (int)Math.Round((double)leveltime, MidpointRounding.ToEven);

        if (assist.TimerOff)
        {
            ShowTimerOff();
        }
        else if (timers >= 0)
        {
            if (timers != shownTimer)
            {
                shownTimer = timers;
                TimerText.Text = NumberText.Of(timers);
            }
        }
        else if (!Failecheck)
        {
            Failecheck = true;
            LevelFailed();
        }

        if (targetacheved >= target[Preferences.GetInt(PreferenceKeys.Levelno) - 1] && !completeBool)
        {
            Invoke(nameof(LevelCompletedialog), CompletionDelay);
            completeBool = true;
        }
    }

    private void ShowTimerOff()
    {
        if (shownTimer != int.MaxValue)
        {
            shownTimer = int.MaxValue;
            TimerText.Text = TimerOffText;
        }
    }

    public void FireBtn()
    {
        Scene.FindWithTag(Tags.MainCamera)!.GetBehaviour<RayCast>()!.raycassst();

        // Models with two muzzles carry the twin fire control; the button fires them too instead of
        // failing on a control that is not there.
        playercontroller? single = robot?.GetBehaviour<playercontroller>();
        if (single != null)
        {
            single.Fire();
            return;
        }

        robot?.GetBehaviour<playercontroller1>()?.Fire();
    }

    public void pause()
    {
        RequestInterstitial();
        Time.TimeScale = 0f;
        Host.Audio.Listener.Paused = true;
        PauseDialog.SetActive(true);
    }

    public void Resume()
    {
        Host.Audio.Listener.Paused = false;
        Time.TimeScale = 1f;
        PauseDialog.SetActive(false);
    }

    public void Reply()
    {
        RequestInterstitial();
        Loading.SetActive(true);
        Scene.Load(SceneNames.Mission);
    }

    public void MainMenu()
    {
        RequestInterstitial();
        Loading.SetActive(true);
        Scene.Load(SceneNames.MainMenu);
    }

    public void Next()
    {
        RequestInterstitial();
        Preferences.SetInt(PreferenceKeys.Levelno, Preferences.GetInt(PreferenceKeys.Levelno) + 1);
        int stored = Preferences.GetInt(PreferenceKeys.Levelno);
        Log.Info(stored.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (stored > LastLevel)
        {
            Preferences.SetInt(PreferenceKeys.Levelno, 1);
        }

        Scene.Load(SceneNames.Mission);
    }

    public void joytutorial() => joystricktutorial.SetActive(false);

    public void tracktutoria() => tracktutorial.SetActive(false);

    /// <summary>Hides the mission message after <paramref name="delay"/> game seconds, as a call this behaviour owns.</summary>
    public void HideMessageAfter(float delay) => Invoke(nameof(waitformessgaeoff), delay);

    private void waitformessgaeoff() => killallanemy.SetActive(false);

    public void Damage()
    {
        // Float arithmetic on purpose: from full health the twentieth hit is the one that goes below 0.
        // The damage assist scales the cost; at 100 % the scale is exactly 1 and the cost unchanged.
        float left = power - HitCost * Assists.DamageScale;
        power = left;
        PowerBar.FillAmount = power;
        if (power < 0f)
        {
            LevelFailed();
        }
    }

    public void hitcilivianover() => Invoke(nameof(cilivianoverwait), CivilianDelay);

    private void cilivianoverwait()
    {
        Time.TimeScale = 0f;
        Host.Audio.Listener.Paused = true;
        hitCivilian.SetActive(true);
    }

    public void LevelCompletedialog()
    {
        Host.Audio.Listener.Paused = true;
        Time.TimeScale = 0f;
        levelcomplete.SetActive(true);

        int unlock = Preferences.GetInt(PreferenceKeys.Unlock);
        int level = Preferences.GetInt(PreferenceKeys.Levelno);
        if (level >= unlock)
        {
            Preferences.SetInt(PreferenceKeys.Unlock, level + 1);
        }

        Preferences.AddInt(PreferenceKeys.Earning, CompletionReward);
    }

    public void LevelFailed()
    {
        RequestInterstitial();
        Time.TimeScale = 0f;
        Host.Audio.Listener.Paused = true;
        levelfailed.SetActive(true);
    }

    // The request never waits for the ad; without a facade it is simply skipped.
    private static void RequestInterstitial() => BrontalAdsManager.instance?.showInterstitialAdBrontal();
}
