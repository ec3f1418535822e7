/*
 * Shows the player's sound, vibration and aim settings and changes them on a press. A press
 * handler for a setting first writes the new value to its store, then calls the matching Show
 * method, which reads the store again, so the display follows what was saved and not a copy held
 * here. Sound and vibration live in PlayerPrefsManager, the aim values in the runtime settings
 * under keys owned by PlayerLookController. OnPreShow runs the three Show methods, which picks up
 * values changed elsewhere since the last opening.
 */
using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>The settings: sound and vibration switches, the mouse aim's sensitivity and inversion, and the privacy policy.</summary>
public class SettingPopup : BasePopup
{
    /// <summary>
    /// The toggle images work in on/off pairs: the Show methods activate one of a pair and hide the
    /// other from a single bool.
    /// </summary>
    public Image? soundOnToggle;
    public Image? soundOffToggle;
    public Image? vibrationOnToggle;
    public Image? vibrationOffToggle;
    public Text? aimSensitivityText;
    public Image? aimInvertOnToggle;
    public Image? aimInvertOffToggle;

    /// <summary>One press of the sensitivity's minus or plus.</summary>
    public const float AimSensitivityStep = 0.1f;

    /// <summary>The short local privacy text, shown by the privacy-policy button.</summary>
    public GameObject? privacyPanel;

    protected override void OnPreShow()
    {
        // Folds the privacy text away, so a panel left open last time does not reappear with the
        // popup.
        privacyPanel?.SetActive(false);
        ShowSound();
        ShowVibration();
        ShowAim();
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

    /// <summary>Raises (+1) or lowers (-1) the mouse aim's sensitivity by one step, kept in the player's settings file.</summary>
    public void OnClickButton_AimSensitivity(int direction)
    {
        var settings = Runtime.Current.Settings;
        float now = PlayerLookController.ReadSensitivity(settings);
        // Only the sign of direction counts, so 5 moves one step like 1. Rounding to tenths stops
        // float error building up over repeated presses and pulls odd values onto the grid: 1.24
        // raised gives 1.34, then 13.4, 13 and 1.3, before the limits apply.
        float next = Math.Clamp(MathF.Round((now + Math.Sign(direction) * AimSensitivityStep) * 10f) / 10f,
            PlayerLookController.MinAimSensitivity, PlayerLookController.MaxAimSensitivity);
        // The invariant culture keeps a point as the decimal separator in the stored text,
        // whatever the system language.
        settings.SaveUser(PlayerLookController.AimSensitivityKey, next.ToString("0.0", CultureInfo.InvariantCulture));
        ShowAim();
    }

    public void OnClickButton_AimInvert()
    {
        var settings = Runtime.Current.Settings;
        // With nothing stored the aim counts as not inverted, so the first press saves "true".
        bool inverted = !settings.GetBool(PlayerLookController.AimInvertYKey, false);
        settings.SaveUser(PlayerLookController.AimInvertYKey, inverted ? "true" : "false");
        ShowAim();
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

    private void ShowAim()
    {
        var settings = Runtime.Current.Settings;
        // Uses the same read as the step handler, so the number shown is the one the next press
        // starts from.
        if (aimSensitivityText.IsAlive()) aimSensitivityText.Value = PlayerLookController.ReadSensitivity(settings).ToString("0.0", CultureInfo.InvariantCulture);
        bool inverted = settings.GetBool(PlayerLookController.AimInvertYKey, false);
        aimInvertOnToggle?.GameObject.SetActive(inverted);
        aimInvertOffToggle?.GameObject.SetActive(!inverted);
    }

    private void ShowVibration()
    {
        bool on = PlayerPrefsManager.Vibration;
        vibrationOnToggle?.GameObject.SetActive(on);
        vibrationOffToggle?.GameObject.SetActive(!on);
    }
}
