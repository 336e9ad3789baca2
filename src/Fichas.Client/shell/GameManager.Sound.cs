using Fichas.Client.Shell;

namespace Fichas.Client.App;

public partial class GameManager
{
    /// <summary>Plays a named effect through the run's sound player (nothing while sound is off).</summary>
    partial void PlaySound(string clip) => AudioManager.instance?.Play(clip);

    /// <summary>Stops a named effect (nothing while sound is off).</summary>
    partial void StopSound(string clip) => AudioManager.instance?.Stop(clip);
}
