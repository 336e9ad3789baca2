using System.Collections;
using Fichas.Client.App;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.Account;

/// <summary>
/// The controller of one login scene: it fills the form at start, runs the login button, shows the
/// other-device and server-off notices, and runs the new-player registration panel.
/// </summary>
public sealed class ScenesController : Behaviour
{
    public const string RegisteredText = "Jogador cadastrado com sucesso";

    public readonly ClientOptions options;
    public MyPlayerInfo mainPlayer;

    // the form
    public Button? loginButton;
    public InputField? loginField;
    public InputField? passwordField;
    public string loginText = "";
    public string passwordText = "";

    /// <summary>Shown by the login button while the answer is awaited (the overlay the login controller hides).</summary>
    public Widget? loadPanel;
    /// <summary>Covers the form at scene start and stays under a notice panel.</summary>
    public Widget? loadingPanel;
    public Widget? otherDeviveLoggedPanel;
    public Widget? serverOffPanel;

    // the registration panel
    public Widget? newPlayerPanel;
    public InputField? nomeField;
    public InputField? apelidoField;
    public InputField? celularField;
    public InputField? emailField;
    public InputField? senhaField;
    public InputField? senha1Field;
    public Label? messageText;
    public Color successColor = Color.Hex(0x7CE38B);
    public Color errorColor = Color.Hex(0xFF6B5E);

    private readonly NewPlayerRegistration registration;

    public ScenesController(ClientOptions options, MyPlayerInfo mainPlayer, NewPlayerRegistration? registration = null)
    {
        this.options = options;
        this.mainPlayer = mainPlayer;
        this.registration = registration ?? new NewPlayerRegistration(options.RegistrationBaseUrl);
    }

    private static LoginManager? Login => LoginManager.instance;

    /// <summary>Every time the login scene loads.</summary>
    protected override void Start()
    {
        if (loadingPanel != null) loadingPanel.Active = true;
        var login = Login;
        if (login != null)
        {
            login.errorColor = errorColor;
            login.GetReferences();
        }

        if (login is { otherDeviceLogged: true })
        {
            ShowNotice(otherDeviveLoggedPanel);
            login.otherDeviceLogged = false;
            login.CloseConnection();
            LoadCachedInfo();
        }
        else if (login is { serverOff: true })
        {
            ShowNotice(serverOffPanel);
            login.serverOff = false;
            login.CloseConnection();
            LoadCachedInfo();
        }
        else
        {
            if (loadingPanel != null) loadingPanel.Active = false;
            LoadCachedInfo();
            FocusLoginField();
        }
        VerifyInputs();
    }

    /// <summary>Puts the profile's login and password into the form, each only when not empty.</summary>
    public void LoadCachedInfo()
    {
        if (loginField != null && mainPlayer.Login.Length > 0) loginField.Text = mainPlayer.Login;
        if (passwordField != null && mainPlayer.Senha.Length > 0) passwordField.Text = mainPlayer.Senha;
    }

    /// <summary>The login button is usable once the login has more than 5 characters and the password more than 3.</summary>
    public void VerifyInputs()
    {
        if (loginButton != null) loginButton.Interactable = LoginManager.InputsAreValid(loginField?.Text, passwordField?.Text);
    }

    public void SetLogin(string text) => mainPlayer.Login = text;
    public void SetPassword(string text) => mainPlayer.Senha = text;

    /// <summary>The login button: overlay, connection, save, "lgin", wait for the answer.</summary>
    public void Logar()
    {
        var login = Login;
        if (login == null) return;
        if (loadPanel is { ActiveInHierarchy: true }) return; // a login is under way already
        if (loadPanel != null) loadPanel.Active = true;
        Scene?.Canvas.Unfocus();

        login.OpenConnection();
        loginText = loginField?.Text ?? mainPlayer.Login;
        passwordText = passwordField?.Text ?? mainPlayer.Senha;
        mainPlayer.Login = loginText;
        mainPlayer.Senha = passwordText;
        SaveSystem.instance?.SaveLoginInfo();
        login.SendLogin(loginText, passwordText);
        login.WaitResponse();
    }

    /// <summary>The close control of the other-device and server-off notices.</summary>
    public void CloseNoticePanels()
    {
        if (otherDeviveLoggedPanel != null) otherDeviveLoggedPanel.Active = false;
        if (serverOffPanel != null) serverOffPanel.Active = false;
        if (loadingPanel != null) loadingPanel.Active = false;
        FocusLoginField();
    }

    public void ChangeScene(string sceneName) => App.Scenes.LoadScene(sceneName);

    // ---- registration ----

    private IEnumerable<InputField?> RegistrationFields => [nomeField, apelidoField, celularField, emailField, senhaField, senha1Field];

    /// <summary>Opens the registration panel with its six fields and its message empty.</summary>
    public void ActivateNewPlayerPanel()
    {
        ClearRegistration();
        if (newPlayerPanel != null) newPlayerPanel.Active = true;
        SetFormUsable(false);
        if (nomeField != null) Scene?.Canvas.Focus(nomeField);
    }

    /// <summary>Closes the registration panel, emptying its fields and its message.</summary>
    public void CancelNewPlayerPanel()
    {
        ClearRegistration();
        CloseRegistration();
    }

    /// <summary>The confirm button: empties the message and posts the form.</summary>
    public void OkNewPlayerPanel()
    {
        if (messageText != null) messageText.Text = "";
        StartCoroutine(enviaNewPlayer());
    }

    /// <summary>Posts the form without holding up the frames, then shows what came of it.</summary>
    public IEnumerator enviaNewPlayer()
    {
        var values = RegistrationFields.Select(f => f?.Text ?? "").ToList();
        var post = registration.PostAsync(values);
        yield return new WaitUntil(() => post.IsCompleted);
        var answer = post.IsCompletedSuccessfully ? post.Result : RegistrationAnswer.Failed(post.Exception?.GetBaseException().Message ?? "cancelado");

        if (!answer.Delivered)
        {
            NewPlayerRegistration.LogFailure(answer);
            yield break;
        }
        if (answer.IsSuccess)
        {
            Log.Line("Cadastrado sucesso!");
            Login?.ShowMessage(RegisteredText, successColor);
            CloseRegistration();
        }
        else
        {
            Log.Line("Mensagem de erro! = " + answer.Body);
            if (messageText != null)
            {
                messageText.Color = errorColor;
                messageText.Text = answer.Body;
            }
        }
    }

    private void ClearRegistration()
    {
        foreach (var f in RegistrationFields) if (f != null) f.Text = "";
        if (messageText != null) messageText.Text = "";
    }

    private void CloseRegistration()
    {
        if (newPlayerPanel != null) newPlayerPanel.Active = false;
        SetFormUsable(true);
        FocusLoginField();
    }

    /// <summary>While a panel lies over the form, its fields leave the Tab order.</summary>
    private void SetFormUsable(bool usable)
    {
        if (loginField != null) loginField.Interactable = usable;
        if (passwordField != null) passwordField.Interactable = usable;
    }

    private void ShowNotice(Widget? panel)
    {
        if (panel != null) panel.Active = true;
        Scene?.Canvas.Unfocus();
    }

    private void FocusLoginField()
    {
        if (loginField != null && loginField.ActiveInHierarchy) Scene?.Canvas.Focus(loginField);
    }
}
