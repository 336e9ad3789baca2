using Fichas.Client.Account;
using Fichas.Client.Shell;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>The main scene's sound switch: it shows the profile's preference, and a change of it switches the
/// sound player, is kept in the profile and saved with the login information at once.</summary>
public sealed partial class GameUIManager
{
    public const string SoundOnText = "Som ligado";
    public const string SoundOffText = "Som desligado";

    public Toggle? soundToggle;
    public Label? soundStateLabelText;

    partial void StartSoundToggle() => ChangeToggle();

    /// <summary>Shows the preference on the toggle (with its change notification, so a change of state also
    /// runs <see cref="SetSoundOnOff"/>) and on its label.</summary>
    public void ChangeToggle()
    {
        bool on = mainPlayer.SoundOn;
        if (soundToggle != null) soundToggle.isOn = on;
        if (soundStateLabelText != null) soundStateLabelText.Text = on ? SoundOnText : SoundOffText;
    }

    /// <summary>The toggle's change handler: applies, stores and shows the new preference.</summary>
    public void SetSoundOnOff(bool on)
    {
        AudioManager.instance?.SetCanPlay(on);
        mainPlayer.SoundOn = on;
        SaveSystem.instance?.SaveLoginInfo();
        if (soundStateLabelText != null) soundStateLabelText.Text = on ? SoundOnText : SoundOffText;
    }
}
