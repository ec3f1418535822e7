using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>The settings: sound and vibration switches, and the privacy policy.</summary>
public class SettingPopup : BasePopup
{
    public Image? soundOnToggle;
    public Image? soundOffToggle;
    public Image? vibrationOnToggle;
    public Image? vibrationOffToggle;

    /// <summary>The short local privacy text, shown by the privacy-policy button.</summary>
    public GameObject? privacyPanel;

    protected override void OnPreShow()
    {
        privacyPanel?.SetActive(false);
        ShowSound();
        ShowVibration();
    }

    public void OnClickButton_Sound()
    {
        PlayerPrefsManager.Sound = !PlayerPrefsManager.Sound;
        // The switch acts: sound off mutes every sound.
        AudioSettings.Mute = !PlayerPrefsManager.Sound;
        ShowSound();
    }

    public void OnClickButton_Vibration()
    {
        PlayerPrefsManager.Vibration = !PlayerPrefsManager.Vibration;
        ShowVibration();
    }

    public void OnClickButton_PrivacyPolicy()
    {
        if (privacyPanel.IsAlive()) privacyPanel.SetActive(!privacyPanel.ActiveSelf);
    }

    private void ShowSound()
    {
        bool on = PlayerPrefsManager.Sound;
        soundOnToggle?.GameObject.SetActive(on);
        soundOffToggle?.GameObject.SetActive(!on);
    }

    private void ShowVibration()
    {
        bool on = PlayerPrefsManager.Vibration;
        vibrationOnToggle?.GameObject.SetActive(on);
        vibrationOffToggle?.GameObject.SetActive(!on);
    }
}
