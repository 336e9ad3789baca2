/*
 * Builds the login screen in code and wires it to its controllers. Build calls Layout for the
 * background and the form, then AddPanels for the overlays, notices and registration form; the
 * order matters, because widgets added to the canvas root later lie over earlier ones. One
 * MyPlayerInfo is chosen before the controllers are made and handed to the save system, the login
 * manager, the ScenesController and the shell, so they work on one profile. From then on control
 * arrives through listeners: field edits and button presses call ScenesController methods. The two
 * view classes hold widget references and no logic.
 */
using Fichas.Client.Shell;
using Fichas.Client.Account;
using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>The widgets of the login scene, as the scene lays them out; controllers take them from here.</summary>
public sealed class LoginSceneView
{
    /// <summary>
    /// All fields are required, so a field added here stops the initializer in Layout from
    /// compiling until it is set there.
    /// </summary>
    public required Panel background;
    public required Panel loginPanel;
    public required Label titleText;
    public required Label subtitleText;
    public required Label loginCaption;
    public required InputField loginField;
    public required Label passwordCaption;
    public required InputField passwordField;
    public required Button loginButton;
    public required Label loginErrorText;
    public required Button ActivateNewPlayerPanel;
}

/// <summary>The panels the login flows add over the form: loading overlays, the two notices, registration.</summary>
public sealed class LoginPanelsView
{
    /// <summary>
    /// loadPanel and loadingPanel are separate overlays. loadPanel carries the "Entrando..."
    /// caption and is the last panel AddPanels adds, so it covers the others; loadingPanel is a
    /// bare dimmed panel that lies beneath the notices.
    /// </summary>
    public required Panel loadPanel;
    public required Panel loadingPanel;
    public required Panel otherDeviveLoggedPanel;
    public required Button CloseOtherDeviceLoggedPanel;
    public required Panel serverOffPanel;
    public required Button CloseServerOffPanel;
    public required Panel newPlayerPanel;
    public required Panel newPlayerCard;
    public required InputField nomeField, apelidoField, celularField, emailField, senhaField, senha1Field;
    public required Label messageText;
    public required Button OkNewPlayerPanel;
    public required Button CancelNewPlayerPanel;
}

/// <summary>Builds the login scene: felt background, title, the login form and its message label, the panels
/// of the login flows, and the controllers bound to them.</summary>
public static class LoginScene
{
    public const string Name = "LoginScene";

    public const string OtherDeviceText = "Sua conta foi conectada em outro dispositivo.";
    public const string ServerOffText = "Conexão com o servidor perdida. Entre novamente.";

    /// <summary>
    /// The whole login scene: layout, panels and controllers. The profile, the saved-login store and the login
    /// controller are made by the first login scene of the run and live on; later login scenes reuse them.
    /// </summary>
    public static ScenesController Build(Scene scene, ClientOptions options)
    {
        // The form goes in before the panels, so that overlays and notices cover it.
        var view = Layout(scene);
        var panels = AddPanels(scene);

        // Settled before anything is added to the scene, because all the calls below need the same
        // object. A live login manager's profile wins, then the save system's; a blank profile is
        // made only when neither exists.
        var player = LoginManager.instance?.mainPlayer ?? SaveSystem.instance?.mainPlayer ?? new MyPlayerInfo();
        scene.Add(new SaveSystem(options.DataDir, player, useDesktopKeyring: options.UseDesktopKeyring));
        scene.Add(new LoginManager(options, player));

        // Form fields, panels and the login button are handed over by reference. The register, OK,
        // cancel and close buttons are not; they reach the controller only through the listeners
        // below.
        var controller = scene.Add(new ScenesController(options, player)
        {
            loginButton = view.loginButton,
            loginField = view.loginField,
            passwordField = view.passwordField,
            loadPanel = panels.loadPanel,
            loadingPanel = panels.loadingPanel,
            otherDeviveLoggedPanel = panels.otherDeviveLoggedPanel,
            serverOffPanel = panels.serverOffPanel,
            newPlayerPanel = panels.newPlayerPanel,
            nomeField = panels.nomeField,
            apelidoField = panels.apelidoField,
            celularField = panels.celularField,
            emailField = panels.emailField,
            senhaField = panels.senhaField,
            senha1Field = panels.senha1Field,
            messageText = panels.messageText,
            successColor = Theme.Success,
            errorColor = Theme.Error,
        });

        // The new text is passed on before VerifyInputs runs, so that the check comes after the
        // controller has been told of the edit. Swapping the two calls would make it run one edit
        // behind.
        view.loginField.AddValueChangedListener(text => { controller.SetLogin(text); controller.VerifyInputs(); });
        view.passwordField.AddValueChangedListener(text => { controller.SetPassword(text); controller.VerifyInputs(); });
        view.loginButton.AddListener(controller.Logar);
        view.ActivateNewPlayerPanel.AddListener(controller.ActivateNewPlayerPanel);
        panels.OkNewPlayerPanel.AddListener(controller.OkNewPlayerPanel);
        panels.CancelNewPlayerPanel.AddListener(controller.CancelNewPlayerPanel);
        // Both notices close through the same operation, whichever of them is up. Their "×"
        // controls need no binding here, because Notice forwards them to these buttons.
        panels.CloseOtherDeviceLoggedPanel.AddListener(controller.CloseNoticePanels);
        panels.CloseServerOffPanel.AddListener(controller.CloseNoticePanels);
        LoginShell.Build(scene, player);
        // Comes last, so the form, the panels and whatever the shell adds are already in the scene
        // when it is fitted.
        SafeArea.Fit(scene, view.background);
        return controller;
    }

    /// <summary>The overlays, the two notices and the registration panel, all hidden, over the form.</summary>
    public static LoginPanelsView AddPanels(Scene scene)
    {
        var root = scene.Canvas.Root;

        // covers the form at scene start, and stays under a notice
        var loadingPanel = root.Add(new Panel("loadingPanel") { Color = Theme.Overlay, RaycastTarget = true, Active = false });
        // The overlay fills the canvas and is a raycast target, so while it is active it takes the
        // taps that would otherwise reach the form beneath.
        loadingPanel.Fill();

        // Added after loadingPanel and before the registration panel, which sets what covers what:
        // a notice shows over the first and is hidden by the second if both are active.
        var (otherDevice, closeOtherDevice) = Notice(root, "otherDeviveLoggedPanel", "CloseOtherDeviceLoggedPanel",
            "Conta em uso", OtherDeviceText);
        var (serverOff, closeServerOff) = Notice(root, "serverOffPanel", "CloseServerOffPanel",
            "Sem conexão", ServerOffText);

        // registration: a dimmed screen with the form card in the middle
        var newPlayer = root.Add(new Panel("newPlayerPanel") { Color = Theme.Overlay, RaycastTarget = true, Active = false });
        newPlayer.Fill();
        var card = newPlayer.Add(Theme.Card("newPlayerCard", 760, 470));
        card.At(0.5f, 0.5f, 760, 470);
        var title = card.Add(new Label("newPlayerTitle", "Cadastro de jogador")
        {
            FontSize = Theme.HeadingSize, Bold = true, Color = Theme.Gold, Align = TextAlign.Center,
        });
        title.At(0.5f, 0, 600, 40, 0, 18);

        // Adds one caption and input pair to the card on a grid of two columns and three rows, and
        // returns only the input. The caption is named after the field, for example
        // "nomeFieldCaption".
        InputField Field(string name, string caption, string placeholder, int row, int column, bool password = false)
        {
            // Columns are 356 apart and rows 84. "senha1Field" at row 2, column 1 gets x = 36 +
            // 356 = 392 and y = 76 + 168 = 244. Its right edge is 392 + 332 = 724, which leaves
            // the same margin of 36 on the 760 wide card as on the left.
            float x = 36 + column * 356, y = 76 + row * 84;
            var label = card.Add(Theme.Caption(name + "Caption", caption));
            label.At(0, 0, 332, 22, x, y);
            var field = card.Add(Theme.Field(name, placeholder, password));
            field.At(0, 0, 332, 46, x, y + 24);
            return field;
        }
        var nome = Field("nomeField", "Nome completo", "Seu nome", 0, 0);
        var apelido = Field("apelidoField", "Apelido (seu usuário)", "Como quer ser chamado", 0, 1);
        var celular = Field("celularField", "Celular", "(11) 99999-0000", 1, 0);
        var email = Field("emailField", "E-mail", "voce@exemplo.com", 1, 1);
        email.ContentType = ContentType.Email;
        var senha = Field("senhaField", "Senha", "Crie uma senha", 2, 0, password: true);
        var senha1 = Field("senha1Field", "Confirme a senha", "Repita a senha", 2, 1, password: true);

        var message = card.Add(new Label("messageText", "")
        {
            FontSize = Theme.SmallSize, Color = Theme.Error, Align = TextAlign.Center, Wrap = true,
        });
        // The last row of fields ends at 244 + 24 + 46 = 314, and the buttons start at 470 - 22 -
        // 52 = 396. The message fills 332 to 376 between them, so another row of fields needs a
        // taller card and a lower message.
        message.At(0.5f, 0, 688, 44, 0, 332);

        var cancel = card.Add(Theme.PrimaryButton("CancelNewPlayerPanel", "Cancelar", Theme.ButtonGray));
        // The buttons sit 140 to either side of the centre and are 250 wide, so a gap of 30
        // remains between them.
        cancel.At(0.5f, 1, 250, 52, -140, -22);
        var ok = card.Add(Theme.PrimaryButton("OkNewPlayerPanel", "CADASTRAR"));
        ok.At(0.5f, 1, 250, 52, 140, -22);
        // Enter submits the registration here; the login card names its own default button in
        // Layout.
        card.DefaultButton = ok;

        // the login overlay lies above everything: it is what a login shows until the answer comes
        var loadPanel = root.Add(Theme.LoadingOverlay("loadPanel", "Entrando..."));
        loadPanel.Tag = "LoginLoading";
        loadPanel.Active = false;

        return new LoginPanelsView
        {
            loadPanel = loadPanel, loadingPanel = loadingPanel,
            otherDeviveLoggedPanel = otherDevice, CloseOtherDeviceLoggedPanel = closeOtherDevice,
            serverOffPanel = serverOff, CloseServerOffPanel = closeServerOff,
            newPlayerPanel = newPlayer, newPlayerCard = card,
            nomeField = nome, apelidoField = apelido, celularField = celular, emailField = email,
            senhaField = senha, senha1Field = senha1, messageText = message,
            OkNewPlayerPanel = ok, CancelNewPlayerPanel = cancel,
        };
    }

    /// <summary>A notice card: title, text, and a close control (Enter closes it too).</summary>
    private static (Panel Panel, Button Close) Notice(Widget root, string name, string closeName, string title, string text)
    {
        // The card is added straight to the root with no dimmed screen behind it, so it covers
        // only its own 540 by 250 area.
        var panel = root.Add(Theme.Card(name, 540, 250));
        panel.At(0.5f, 0.5f, 540, 250);
        panel.Active = false;
        var heading = panel.Add(new Label(name + "Title", title)
        {
            FontSize = Theme.HeadingSize, Bold = true, Color = Theme.Gold, Align = TextAlign.Center,
        });
        heading.At(0.5f, 0, 480, 40, 0, 22);
        var body = panel.Add(new Label(name + "Text", text)
        {
            FontSize = Theme.BodySize, Color = Theme.Text, Align = TextAlign.Center, Wrap = true,
        });
        body.At(0.5f, 0, 470, 70, 0, 76);
        var close = panel.Add(Theme.PrimaryButton(closeName, "OK"));
        close.At(0.5f, 1, 200, 52, 0, -24);
        // A second way to close, in the top right corner. It takes its name from the close button
        // plus "X", so the two stay distinct.
        var corner = panel.Add(new Button(closeName + "X", "×") { Color = Color.Transparent, CornerRadius = 16 });
        corner.Caption!.FontSize = 28;
        corner.Caption.Color = Theme.TextDim;
        corner.At(1, 0, 40, 40, -8, 8);
        // Forwards to the OK button's click, so a caller binds only the returned button and both
        // controls run the same listeners.
        corner.AddListener(close.Click);
        panel.DefaultButton = close;
        return (panel, close);
    }

    /// <summary>
    /// Creates the background and the centred login card with everything on it, and returns the
    /// references. It binds no listeners; Build does that once the controller exists.
    /// </summary>
    public static LoginSceneView Layout(Scene scene)
    {
        var root = scene.Canvas.Root;
        var background = root.Add(Theme.Background());
        Decorations.AddCardFan(background);

        var panel = root.Add(Theme.Card("loginPanel", 460, 500));
        // The last argument moves the card 20 below the exact centre.
        panel.At(0.5f, 0.5f, 460, 500, 0, 20);

        var title = panel.Add(new Label("titleText", "Fichas")
        {
            FontSize = Theme.TitleSize, Bold = true, Color = Theme.Gold, Align = TextAlign.Center,
            ShadowColor = Color.Black.WithAlpha(160),
        });
        title.At(0.5f, 0, 400, 70, 0, 18);
        var subtitle = panel.Add(new Label("subtitleText", "Poker online • mesas de 2, 6 e 9 lugares")
        {
            FontSize = Theme.SmallSize, Color = Theme.TextDim, Align = TextAlign.Center,
        });
        subtitle.At(0.5f, 0, 400, 24, 0, 88);

        // Offsets are measured down from the card's top. Each caption is 22 high and its field
        // starts 24 below the caption: 130 and 154 here, 214 and 238 for the password. To insert a
        // row, shift everything below it by hand.
        var loginCaption = panel.Add(Theme.Caption("loginCaption", "Usuário"));
        loginCaption.At(0.5f, 0, 380, 22, 0, 130);
        var loginField = panel.Add(Theme.Field("loginField", "Seu usuário"));
        loginField.Tag = "UserNameField";
        loginField.At(0.5f, 0, 380, 48, 0, 154);

        var passwordCaption = panel.Add(Theme.Caption("passwordCaption", "Senha"));
        passwordCaption.At(0.5f, 0, 380, 22, 0, 214);
        var passwordField = panel.Add(Theme.Field("passwordField", "Sua senha", password: true));
        passwordField.Tag = "PasswordField";
        passwordField.At(0.5f, 0, 380, 48, 0, 238);

        var loginButton = panel.Add(Theme.PrimaryButton("loginButton", "ENTRAR"));
        loginButton.Tag = "LoginButton";
        loginButton.At(0.5f, 0, 380, 56, 0, 306);
        panel.DefaultButton = loginButton;

        // Starts empty but keeps a fixed place from 366 to 406, so a text appearing in it moves
        // nothing else.
        var error = panel.Add(new Label("loginErrorText", "")
        {
            FontSize = Theme.SmallSize, Color = Theme.Error, Align = TextAlign.Center, Wrap = true,
        });
        error.Tag = "LoginErrorText";
        error.At(0.5f, 0, 400, 40, 0, 366);

        // Placed from the bottom edge: on the 500 high card the link spans 442 to 482 and its hint
        // 422 to 442, directly above it.
        var register = panel.Add(Theme.LinkButton("ActivateNewPlayerPanel", "Cadastre-se"));
        register.At(0.5f, 1, 200, 40, 0, -18);
        var registerHint = panel.Add(Theme.Caption("registerHint", "Ainda não tem conta?"));
        registerHint.Align = TextAlign.Center;
        registerHint.At(0.5f, 1, 300, 20, 0, -58);

        return new LoginSceneView
        {
            background = background, loginPanel = panel, titleText = title, subtitleText = subtitle,
            loginCaption = loginCaption, loginField = loginField, passwordCaption = passwordCaption,
            passwordField = passwordField, loginButton = loginButton, loginErrorText = error,
            ActivateNewPlayerPanel = register,
        };
    }
}
