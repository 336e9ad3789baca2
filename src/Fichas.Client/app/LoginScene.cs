using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>The widgets of the login scene, as the scene lays them out; controllers take them from here.</summary>
public sealed class LoginSceneView
{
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

/// <summary>Builds the login scene: felt background, title, the login form and its message label.</summary>
public static class LoginScene
{
    public const string Name = "LoginScene";

    public static LoginSceneView Layout(Scene scene)
    {
        var root = scene.Canvas.Root;
        var background = root.Add(Theme.Background());
        Decorations.AddCardFan(background);

        var panel = root.Add(Theme.Card("loginPanel", 460, 470));
        panel.At(0.5f, 0.5f, 460, 470, 0, 30);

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

        var error = panel.Add(new Label("loginErrorText", "")
        {
            FontSize = Theme.SmallSize, Color = Theme.Error, Align = TextAlign.Center, Wrap = true,
        });
        error.Tag = "LoginErrorText";
        error.At(0.5f, 0, 400, 40, 0, 366);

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
