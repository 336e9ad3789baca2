namespace Fichas.Client.App;

/// <summary>
/// The settings the client runs with. The desktop program fills them from its configuration; tests fill them
/// with a loopback server, a local HTTP listener and a temporary folder.
/// </summary>
public sealed class ClientOptions
{
    /// <summary>Host name or address of the game server (login and table connections alike).</summary>
    public string ServerHost { get; set; } = "127.0.0.1";

    /// <summary>TCP port of the game server.</summary>
    public int ServerPort { get; set; } = 9999;

    /// <summary>Scheme and host (and port) of the registration endpoint, e.g. "http://127.0.0.1:9998".</summary>
    public string RegistrationBaseUrl { get; set; } = "http://127.0.0.1:9998";

    /// <summary>The persistent data folder: the saved login file and the password key live here.</summary>
    public string DataDir { get; set; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Fichas");

    /// <summary>Keep the saved password in the desktop's keyring when the session offers one; otherwise (and
    /// when false) it is kept encrypted in the data folder.</summary>
    public bool UseDesktopKeyring { get; set; } = true;
}
