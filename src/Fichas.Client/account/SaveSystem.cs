using Fichas.Platform;

namespace Fichas.Client.Account;

/// <summary>
/// The saved login information: <c>data.dat</c> in the data folder holds the last login and the sound
/// preference (one <see cref="DataToSave"/> record); the password goes to the credential store and the record's
/// <c>senha</c> is written empty. One store for the whole run, carried over into every scene.
/// </summary>
public sealed class SaveSystem : Behaviour
{
    public const string FileName = "data.dat";

    public static SaveSystem? instance;

    public MyPlayerInfo mainPlayer;
    /// <summary>The data folder followed by "/data.dat".</summary>
    public readonly string path;
    public readonly string dataDir;
    private readonly Lazy<CredentialStore> credentials;

    public SaveSystem(string dataDir, MyPlayerInfo mainPlayer, CredentialStore? credentials = null, bool useDesktopKeyring = true)
    {
        this.dataDir = dataDir;
        this.mainPlayer = mainPlayer;
        path = Path.Combine(dataDir, FileName);
        this.credentials = credentials != null
            ? new Lazy<CredentialStore>(credentials)
            : new Lazy<CredentialStore>(() => useDesktopKeyring
                ? CredentialStore.ForDataDir(dataDir)
                : new CredentialStore(null, new EncryptedFileStore(dataDir)));
    }

    public CredentialStore Credentials => credentials.Value;

    protected override void Awake()
    {
        if (KeepSingle(ref instance)) DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Fills the profile's login, password and sound preference from the saved information. With no
    /// file (or a file that is not a valid record) the sound is on and the form stays empty.</summary>
    public void LoadLoginInfo()
    {
        DataToSave? data = null;
        if (File.Exists(path))
        {
            try
            {
                using var file = File.OpenRead(path);
                data = LoginFile.Read(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Line("SaveSystem: falha ao ler " + FileName + ": " + ex.GetType().Name);
            }
            if (data == null) Log.Line("SaveSystem: " + FileName + " não é um registro válido; ignorado");
        }
        if (data == null)
        {
            mainPlayer.SoundOn = true;
            Log.Line("Arquivo não encontrado " + dataDir);
            return;
        }
        mainPlayer.Login = data.login ?? "";
        // a file of an older build keeps the password in the record; the next save moves it to the store
        mainPlayer.Senha = !string.IsNullOrEmpty(data.senha) ? data.senha : Credentials.Load(mainPlayer.Login);
        mainPlayer.SoundOn = data.soundOn;
    }

    /// <summary>Writes the profile's login and sound preference (password field empty) and keeps the password
    /// in the credential store.</summary>
    public void SaveLoginInfo()
    {
        try
        {
            Credentials.Save(mainPlayer.Login, mainPlayer.Senha);
            PrivateFile.WriteAtomically(path, LoginFile.Write(new DataToSave(mainPlayer.Login, "", mainPlayer.SoundOn)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Line("SaveSystem: falha ao gravar " + FileName + ": " + ex.GetType().Name);
        }
    }
}
