using Fichas.Client.App;
using Fichas.Client.Connection;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.Account;

/// <summary>
/// The login controller: one for the whole run, carried over into every scene. It owns the login connection,
/// polls it while an answer to "lgin" is awaited, reads that answer, shows login errors on the form's message
/// label and changes to the main scene when the server accepts.
/// </summary>
public sealed partial class LoginManager : Behaviour
{
    /// <summary>The client's protocol version, sent behind "lgin".</summary>
    public const string ProtocolVersion = "1002";
    /// <summary>How long a message stays on the form's label.</summary>
    public const float MessageSeconds = 10f;
    /// <summary>Frame time between two looks at the login connection while an answer is awaited.</summary>
    public const float PollSeconds = 0.2f;

    public const string WrongLoginText = "Usuario e/ou senha inválido(s).";
    public const string OldVersionText = "Por favor atualize o sistema para prosseguir.";
    public const string ServerOffText = "Falha ao conectar no servidor.";
    public const string LoginErrorText = "Erro no Login";

    public static LoginManager? instance;

    public readonly ClientOptions options;
    public MyPlayerInfo mainPlayer;
    /// <summary>The login connection; null until the first login and after every close.</summary>
    public TcpConnection? connection;

    // widgets of the current login scene, found by tag (GetReferences)
    public Button? loginButton;
    public InputField? loginField;
    public InputField? passwordField;
    public Label? loginErrorText;
    public Widget? loadingPanel;

    /// <summary>Colour of login errors on the label (a registration success paints it in its own colour).</summary>
    public Color errorColor = Color.Hex(0xFF6B5E);

    public string loginText = "";
    public string passwordText = "";
    public string serverResponse = "";
    public string lobbyMessage = "";
    public bool otherDeviceLogged;
    public bool serverOff;
    public float elapsedTime;
    public int messagesToGet;

    // set by the reader thread when the connection fails, read by the main loop
    private int getLobbyMessageFlag;
    private Coroutine? labelTimer;
    private float sinceLastPoll;

    public LoginManager(ClientOptions options, MyPlayerInfo mainPlayer)
    {
        this.options = options;
        this.mainPlayer = mainPlayer;
    }

    /// <summary>The poll is active. Written by the reader thread too (an atomic flag).</summary>
    public bool getLobbyMessage
    {
        get => Volatile.Read(ref getLobbyMessageFlag) != 0;
        set => Volatile.Write(ref getLobbyMessageFlag, value ? 1 : 0);
    }

    /// <summary>Set by the main scene when the account was taken over on another device.</summary>
    public bool OtherDeviceLogged { get => otherDeviceLogged; set => otherDeviceLogged = value; }
    /// <summary>Set by the main scene when it was left because the server went away.</summary>
    public bool ServerOff1 { get => serverOff; set => serverOff = value; }

    protected override void Awake()
    {
        if (KeepSingle(ref instance)) DontDestroyOnLoad();
    }

    protected override void Start() => LoadCachedInfo();

    protected override void Update(float dt)
    {
        // in the main scene its pump is the one reader of the login connection, whatever the flag says
        if (getLobbyMessage && App.Scenes.Current?.Name == LoginScene.Name) Poll(dt);
    }

    protected override void OnApplicationQuit() => CloseConnection();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            CloseConnection();
            instance = null;
        }
    }

    /// <summary>Reads the saved login information, then after 0.3 s fills the form with it and applies the
    /// sound preference.</summary>
    public void LoadCachedInfo()
    {
        SaveSystem.instance?.LoadLoginInfo();
        Wait(0.3f, () =>
        {
            if (loginField != null && mainPlayer.Login.Length > 0) loginField.Text = mainPlayer.Login;
            if (passwordField != null && mainPlayer.Senha.Length > 0) passwordField.Text = mainPlayer.Senha;
            ApplySoundPreference(mainPlayer.SoundOn);
        });
    }

    /// <summary>Switches the sound player on or off as the saved preference says (implemented beside the sound
    /// player).</summary>
    partial void ApplySoundPreference(bool soundOn);

    /// <summary>Finds the widgets of the freshly loaded login scene by their tags; hides the label and the overlay.</summary>
    public void GetReferences()
    {
        var scenes = App.Scenes;
        loginButton = scenes.FindWithTag("LoginButton") as Button;
        loginField = scenes.FindWithTag("UserNameField") as InputField;
        passwordField = scenes.FindWithTag("PasswordField") as InputField;
        loginErrorText = scenes.FindWithTag("LoginErrorText") as Label;
        loadingPanel = scenes.FindWithTag("LoginLoading");
        if (loginErrorText != null) loginErrorText.Active = false;
        if (loadingPanel != null) loadingPanel.Active = false;
    }

    /// <summary>Creates the login connection (which connects at once) when there is none.</summary>
    public void OpenConnection()
    {
        connection ??= new TcpConnection(options.ServerHost, options.ServerPort, () => getLobbyMessage = true);
    }

    /// <summary>The login action of a button wired to this controller.</summary>
    public void Logar()
    {
        OpenConnection();
        loginText = loginField?.Text ?? mainPlayer.Login;
        passwordText = passwordField?.Text ?? mainPlayer.Senha;
        mainPlayer.Login = loginText;
        mainPlayer.Senha = passwordText;
        SaveSystem.instance?.SaveLoginInfo();
        SendLogin(loginText, passwordText);
        WaitResponse();
    }

    /// <summary>Sends "lgin" + version + login + ";" + password on the login connection.</summary>
    public void SendLogin(string login, string password) =>
        connection?.SendMessageToServer("lgin" + ProtocolVersion + login + ";" + password + ServerMessage.Terminator);

    public void SetLogin(string text) => mainPlayer.Login = text;
    public void SetPassword(string text) => mainPlayer.Senha = text;

    /// <summary>The login button can be pressed once the login has more than 5 characters and the password more than 3.</summary>
    public void VerifyInputs()
    {
        if (loginButton != null) loginButton.Interactable = InputsAreValid(loginField?.Text, passwordField?.Text);
    }

    public static bool InputsAreValid(string? login, string? password) =>
        (login?.Length ?? 0) > 5 && (password?.Length ?? 0) > 3;

    /// <summary>Starts waiting for one more answer.</summary>
    public void WaitResponse()
    {
        messagesToGet++;
        getLobbyMessage = true;
    }

    /// <summary>One frame of the wait for answers: every <see cref="PollSeconds"/> of frame time it takes at most
    /// one answer from the login connection and reads it.</summary>
    internal void Poll(float dt)
    {
        elapsedTime += dt;
        sinceLastPoll += dt;
        if (sinceLastPoll < PollSeconds) return;
        sinceLastPoll = 0;
        if (connection == null)
        {
            getLobbyMessage = false;
            return;
        }
        if (!TryTakeAnswer(connection.serverResponse, out var answer)) return;
        messagesToGet--;
        Log.Line("LoginManagerMessage: " + answer);
        AnalyzeResponse(answer);
        lobbyMessage = "";
        if (messagesToGet <= 0)
        {
            messagesToGet = 0;
            getLobbyMessage = false;
        }
        elapsedTime = 0;
    }

    /// <summary>
    /// The next answer on the login connection: the server-off notice, or the first message of at least four
    /// characters. Its first four characters decide; an accepted login is read up to its terminator, so an
    /// "rlgn" split between reads waits for its rest. What follows the answer stays queued for the main scene.
    /// </summary>
    internal static bool TryTakeAnswer(ServerMessage queue, out string answer)
    {
        answer = "";
        string text = queue.pending;
        if (queue.TryTake(out var chunk, out bool isNotice))
        {
            if (isNotice)
            {
                queue.pending = "";
                answer = chunk;
                return true;
            }
            text += chunk;
        }
        else if (text.IndexOf(ServerMessage.Terminator) < 0)
        {
            return false;
        }

        queue.pending = "";
        while (text.Length > 0)
        {
            int end = text.IndexOf(ServerMessage.Terminator);
            if (end < 0)
            {
                if (text.Length >= 4 && !text.StartsWith("rlgn", StringComparison.Ordinal))
                {
                    answer = text;
                    return true;
                }
                queue.pending = text; // the rest is on its way
                return false;
            }
            var piece = text[..(end + 1)];
            text = text[(end + 1)..];
            if (piece.Length - 1 < 4) continue; // too short to be an answer
            answer = piece;
            queue.pending = text;
            return true;
        }
        return false;
    }

    /// <summary>Reads one answer to "lgin".</summary>
    public void AnalyzeResponse(string text)
    {
        serverResponse = text;
        if (text.Length < 4) return;
        Log.Line("LoginManager AnalyzeResponse: " + text);
        switch (text[..4])
        {
            case "rlgn":
                getLobbyMessage = false;
                if (!SavePlayerData(text))
                {
                    Refuse(LoginErrorText);
                    return;
                }
                messagesToGet = 0;
                App.Scenes.LoadScene(ClientApp.MainSceneName);
                break;
            case "errl":
                Refuse(WrongLoginText);
                break;
            case "errv":
                Refuse(OldVersionText);
                break;
            case "svof":
                ServerOff();
                break;
            default:
                Refuse(LoginErrorText);
                break;
        }
    }

    private void Refuse(string message)
    {
        ShowLoginError(message);
        if (loadingPanel != null) loadingPanel.Active = false;
        CloseConnection();
        FocusForRetry();
    }

    /// <summary>After a refusal the password field has the focus again, its text selected for retyping.</summary>
    private void FocusForRetry()
    {
        var field = passwordField ?? loginField;
        if (field is { ActiveInHierarchy: true, Interactable: true }) App?.Scenes.Current?.Canvas.Focus(field);
    }

    /// <summary>Fills the profile from "rlgn" login;nome;id;balance. False when the message does not parse.</summary>
    public bool SavePlayerData(string message)
    {
        try
        {
            var fields = new PayloadReader(message[4..]);
            var login = fields.Field();
            var nome = fields.Field();
            var id = fields.LongField();
            var balance = fields.AmountLast();
            mainPlayer.Id = id;
            mainPlayer.Login = login;
            mainPlayer.Nome = nome;
            mainPlayer.Dinheiro = balance;
            mainPlayer.DinheiroDisponivelParaJogar = balance;
            return true;
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
        {
            Log.Line("LoginManager: resposta de login ilegível: " + ex.Message);
            return false;
        }
    }

    /// <summary>Shows a message on the form's label for <see cref="MessageSeconds"/>; a newer message replaces
    /// it and gets its own full time.</summary>
    public void ShowLoginError(string text) => ShowMessage(text, errorColor);

    /// <summary>Shows a message in the given colour for <see cref="MessageSeconds"/>.</summary>
    public void ShowMessage(string text, Color color)
    {
        var label = loginErrorText;
        if (label == null) return;
        label.Active = false;
        label.Color = color;
        label.Text = text;
        label.Active = true;
        labelTimer?.Cancel();
        var scene = App?.Scenes.Current;
        if (scene == null) return;
        labelTimer = scene.Wait(MessageSeconds, () =>
        {
            label.Text = "";
            label.Active = false;
        });
    }

    /// <summary>The server went away or could not be reached.</summary>
    public void ServerOff()
    {
        CloseConnection();
        ShowLoginError(ServerOffText);
        if (loadingPanel != null) loadingPanel.Active = false;
        FocusForRetry();
    }

    /// <summary>Closes the login connection and forgets it.</summary>
    public void CloseConnection()
    {
        connection?.CloseConnection();
        connection = null;
    }

    /// <summary>Loads a scene in place of the current one.</summary>
    public void ChangeScene(string sceneName) => App.Scenes.LoadScene(sceneName);
}
