/*
 * Connects the main menu's buttons to stored preferences, dialogs, scene loads and the platform
 * shell. OnStart turns the stored choices into button faces and muting, and the toggle methods
 * write them back, so a choice survives leaving the menu. Sound and music both store 1 for off and
 * 0 for on. The two faces of a toggle are separate objects, so each change must switch both.
 */
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Engine;

namespace Tidemech.Game.Menus;

/// <summary>
/// The main menu hub. On arrival it restores a clean running state (time at scale 1, listener
/// running at full volume), restores the two toggles from the store and shows the banners object
/// one game second later. Every button operation performs its steps in the order listed for it.
/// </summary>
public class MainMenus : Behaviour
{
    private const int StartingMoney = 1000;
    private const float BannerDelay = 1f;

    public SceneObject SettingDialog = null!;
    public SceneObject soundoffbtn = null!;
    public SceneObject soundonbtn = null!;
    public SceneObject musicoffbtn = null!;
    public SceneObject musiconbtn = null!;
    public SceneObject QuitDialog = null!;
    public SceneObject ControlDia = null!;
    public SceneObject bannersObject = null!;

    private AudioSource? audiosource;

    /// <summary>Store page, second link and feedback mailbox; a build setting rather than an editor field.</summary>
    public MenuAddresses Addresses { get; set; } = MenuAddresses.Default;

    protected override void OnStart()
    {
        // Tests for the key, not for a zero balance, so a player who has spent everything keeps 0
        // and is not given the starting money again.
        if (!Preferences.HasKey(PreferenceKeys.Earning))
        {
            Preferences.SetInt(PreferenceKeys.Earning, StartingMoney);
        }

        Host.Audio.Listener.Paused = false;
        Host.Audio.Listener.Volume = 1f;
        // The banner delay below counts game time, so a scale left at 0 would keep it from running
        // out.
        Time.TimeScale = 1f;
        // Must come before the music check, because SetMusicMuted works on this field and skips a
        // null one.
        audiosource = GetBehaviour<AudioSource>();
        // Only the off state is applied here; for any other value the faces stay as the scene set
        // them.
        if (Preferences.GetInt(PreferenceKeys.Music) == 1)
        {
            musicoffbtn.SetActive(true);
            musiconbtn.SetActive(false);
            SetMusicMuted(true);
        }

        if (Preferences.GetInt(PreferenceKeys.Sound) == 1)
        {
            soundonbtn.SetActive(false);
            soundoffbtn.SetActive(true);
        }

        Invoke(nameof(ShowBanners), BannerDelay);
    }

    public void Play()
    {
        Scene.Load(SceneNames.VehicleSelection);
    }

    public void Setting()
    {
        SettingDialog.SetActive(true);
    }

    public void SettingBack()
    {
        SettingDialog.SetActive(false);
    }

    /// <summary>
    /// Pressing the "on" face stores 1, which means off. Unlike the music pair, this only records
    /// the choice and swaps the faces; no audio source is touched.
    /// </summary>
    public void SoundOn()
    {
        Preferences.SetInt(PreferenceKeys.Sound, 1);
        soundonbtn.SetActive(false);
        soundoffbtn.SetActive(true);
    }

    public void SoundOff()
    {
        Preferences.SetInt(PreferenceKeys.Sound, 0);
        soundonbtn.SetActive(true);
        soundoffbtn.SetActive(false);
    }

    // "MusicOn" is the face shown while music plays, so pressing it switches the music off.
    public void MusicOn()
    {
        SetMusicMuted(true);
        Preferences.SetInt(PreferenceKeys.Music, 1);
        musicoffbtn.SetActive(true);
        musiconbtn.SetActive(false);
    }

    public void MusicOff()
    {
        SetMusicMuted(false);
        Preferences.SetInt(PreferenceKeys.Music, 0);
        musicoffbtn.SetActive(false);
        musiconbtn.SetActive(true);
    }

    public void controllbtn()
    {
        ControlDia.SetActive(true);
    }

    /// <summary>
    /// The three control choices share one key, so each overwrites the last: 0 here, 1 in UIButton,
    /// 2 in Tilte.
    /// </summary>
    public void steering()
    {
        Preferences.SetInt(PreferenceKeys.VehicleController, 0);
        ControlDia.SetActive(false);
    }

    public void UIButton()
    {
        Preferences.SetInt(PreferenceKeys.VehicleController, 1);
        ControlDia.SetActive(false);
    }

    public void Tilte()
    {
        Preferences.SetInt(PreferenceKeys.VehicleController, 2);
        ControlDia.SetActive(false);
    }

    public void Quit()
    {
        QuitDialog.SetActive(true);
    }

    public void QuitYes()
    {
        Host.Quit();
    }

    public void QuitNo()
    {
        QuitDialog.SetActive(false);
    }

    public void rateUs()
    {
        Host.Shell.OpenUrl(Addresses.StorePage);
    }

    public void link()
    {
        Host.Shell.OpenUrl(Addresses.Link);
    }

    public void EmailUs()
    {
        // Subject and body are escaped separately, while the separators are added raw when the
        // address is joined. Otherwise an & in the device model, for example, would end the body
        // early.
        string subject = MyEscapeURL("FEEDBACK/SUGGESTION");
        string body = MyEscapeURL(
            "Please Enter your message here\n\n\n\n________\n\nPlease Do Not Modify This\n\nModel: "
            + Host.Device.Model
            + "\n\nOS: "
            + Host.Device.OperatingSystem
            + "\n\n________");
        Host.Shell.OpenUrl("mailto:" + Addresses.FeedbackAddress + "?subject=" + subject + "&body=" + body);
    }

    public void MoreGames()
    {
    }

    public void FBPage()
    {
    }

    private void ShowBanners()
    {
        bannersObject.SetActive(true);
    }

    private string MyEscapeURL(string text) => FormEscaping.Escape(text);

    /// <summary>
    /// Without an AudioSource on this object the mute is skipped, yet the callers still store the
    /// choice and swap the faces.
    /// </summary>
    private void SetMusicMuted(bool muted)
    {
        if (audiosource != null)
        {
            audiosource.Mute = muted;
        }
    }
}
