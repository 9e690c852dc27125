/*
 * Steps one index, vehicleCount, through three parallel arrays, and the arrow buttons' handlers
 * are what change it. Each step hides the detail panels, then moves the camera and shows the panel
 * for the new index. Nothing is stored until SelectVehicle writes the index to the preferences and
 * loads level selection. Money takes a separate path: rewards are added to the stored earnings,
 * and the per-frame update reads them back into the label.
 */
using System.Globalization;
using Tidemech.Game.Ads;
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Game.Menus;

/// <summary>
/// The player-model browser. It sits on the viewing camera's object and jumps it between the
/// models' camera points; the arrows' visibility is what keeps the index inside the arrays.
/// Every visit starts at model 0, whatever "vehicle" holds.
/// </summary>
public class vehicleSelections : Behaviour
{
    private const int RewardAmount = 300;
    private const int RewardedVideoAmount = 500;

    public static vehicleSelections? instance;

    /// <summary>
    /// The three arrays share one index, so VehicleDetails and camSpawnPoint need an entry for each
    /// model here, in the same order.
    /// </summary>
    public SceneObject[] VehicleList = Array.Empty<SceneObject>();
    public SceneObject[] VehicleDetails = Array.Empty<SceneObject>();
    public SceneObject[] camSpawnPoint = Array.Empty<SceneObject>();
    public SceneObject RighBtn = null!;
    public SceneObject LeftBtn = null!;
    public Label totalEarning = null!;

    private AudioSource? audiosource;
    private int vehicleCount;
    private int earningV;

    // The money text is rebuilt only when the value changes, so the per-frame step allocates nothing.
    private string? shownText;
    private int shownValue;

    protected override void OnCreated()
    {
        instance = this;
    }

    protected override void OnStart()
    {
        // The mission HUD can leave the listener paused when it loads another scene, so sound is
        // switched back on here.
        Host.Audio.Listener.Paused = false;
        audiosource = GetBehaviour<AudioSource>();
        // A stored Music value of 1 means muted, not enabled.
        if (audiosource != null && Preferences.GetInt(PreferenceKeys.Music) == 1)
        {
            audiosource.Mute = true;
        }

        LeftBtn.SetActive(false);
    }

    protected override void OnUpdate()
    {
        earningV = Preferences.GetInt(PreferenceKeys.Earning);
        // The reference check also catches a label whose text was replaced elsewhere while the
        // earnings stayed the same.
        if (shownText == null || earningV != shownValue || !ReferenceEquals(totalEarning.Text, shownText))
        {
            shownValue = earningV;
            shownText = earningV.ToString(CultureInfo.InvariantCulture) + " $";
            totalEarning.Text = shownText;
        }
    }

    protected override void OnDestroyed()
    {
        // A stale instance would keep a whole unloaded scene reachable.
        if (instance == this)
        {
            instance = null;
        }
    }

    public void RightButton()
    {
        LeftBtn.SetActive(true);
        vehicleCount++;
        HideAllDetails();
        // True once the last index is reached: with 5 models, index 4 is greater than 3, so the
        // right arrow goes before a press could step past the end.
        if (vehicleCount > VehicleList.Length - 2)
        {
            RighBtn.SetActive(false);
        }

        MoveToModel();
    }

    public void LeftButton()
    {
        vehicleCount--;
        RighBtn.SetActive(true);
        HideAllDetails();
        if (vehicleCount == 0)
        {
            LeftBtn.SetActive(false);
        }

        MoveToModel();
    }

    public void SelectVehicle()
    {
        // LevelHandler uses this number as an index into its own Player array, so both scenes must
        // list the models in the same order.
        Preferences.SetInt(PreferenceKeys.Vehicle, vehicleCount);
        Scene.Load(SceneNames.LevelSelection);
    }

    public void backbtn()
    {
        Scene.Load(SceneNames.MainMenu);
    }

    public void BackButton()
    {
        Scene.Load(SceneNames.MainMenuSpaced);
    }

    public void ShowRewardedAd()
    {
        BrontalAdsManager.instance?.showRewardedVideoAdBrontal();
    }

    public void reward()
    {
        AddMoney(RewardAmount);
    }

    private void onRewardedVideoCompleted()
    {
        AddMoney(RewardedVideoAmount);
    }

    private void HideAllDetails()
    {
        for (int i = 0; i < VehicleList.Length; i++)
        {
            VehicleDetails[i].SetActive(false);
        }
    }

    /// <summary>
    /// Call it after HideAllDetails, since it shows the new panel without hiding the previous one.
    /// </summary>
    private void MoveToModel()
    {
        SceneObject point = camSpawnPoint[vehicleCount];
        Object.Position = point.Position;
        Object.Rotation = point.Rotation;
        VehicleDetails[vehicleCount].SetActive(true);
    }

    private void AddMoney(int amount)
    {
        Preferences.AddInt(PreferenceKeys.Earning, amount);
    }
}
