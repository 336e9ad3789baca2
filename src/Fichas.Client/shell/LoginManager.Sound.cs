using Fichas.Client.Shell;

namespace Fichas.Client.Account;

public sealed partial class LoginManager
{
    /// <summary>The saved preference switches the sound player on or off.</summary>
    partial void ApplySoundPreference(bool soundOn) => AudioManager.instance?.SetCanPlay(soundOn);
}
