/*
 * Plays a new player's registration through the real controls: the panel is opened, filled with
 * the keyboard and confirmed, while a scripted HTTP answer decides what follows. The body
 * "Sucesso" closes the panel and reports on the login form, another body is shown inside the
 * panel, and a failed post leaves just a log line. Tests set the status and body on the harness
 * before confirming, then run frames until the panel, a label or the log shows the outcome. The
 * last test goes on to a login, to check the log of both steps for the password.
 */
using Fichas.Client.App;
using Fichas.Client.Tests.Support;
using Fichas.Platform.Input;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Scenes;

/// <summary>
/// xUnit runs classes of one collection one after another, so classes carrying this name do not
/// overlap while they use the client's static state.
/// </summary>
[Collection(ClientStatics.Name)]
public class RegistrationPanelTests
{
    /// <summary>
    /// The order is the Tab order, and Values is matched to it by index. A field moved here needs
    /// its value moved too.
    /// </summary>
    private static readonly string[] Fields = ["nomeField", "apelidoField", "celularField", "emailField", "senhaField", "senha1Field"];
    private static readonly string[] Values = ["Maria Souza", "maria_s", "11988887777", "maria@exemplo.com", "senhaForte9", "senhaForte9"];

    /// <summary>
    /// Types blind into whatever has the focus, so it depends on the panel opening with the first
    /// field focused. Tab is pressed between fields but not after the sixth, which leaves the focus
    /// on senha1Field.
    /// </summary>
    private static void OpenAndFill(ClientHarness c)
    {
        c.Tap("ActivateNewPlayerPanel");
        Assert.True(c.Shown("newPlayerPanel"));
        Assert.True(c.W<InputField>("nomeField").IsFocused);
        for (int i = 0; i < Fields.Length; i++)
        {
            c.Type(Values[i]);
            if (i < Fields.Length - 1) c.Press(Key.Tab);
        }
    }

    [Fact]
    public void The_panel_has_six_labelled_fields_in_Tab_order_with_both_passwords_masked()
    {
        using var c = new ClientHarness();
        OpenAndFill(c);

        // Reading back by name proves the Tab order: with two fields swapped, a value would turn
        // up under the wrong name.
        Assert.Equal(Values, Fields.Select(f => c.W<InputField>(f).Text));
        Assert.True(c.W<InputField>("senhaField").IsPassword);
        Assert.True(c.W<InputField>("senha1Field").IsPassword);
        Assert.All(Fields, f => Assert.False(string.IsNullOrEmpty(c.W<Label>(f + "Caption").Text)));
        // Tab stays inside the panel
        c.Press(Key.Tab);
        // The focus was on the sixth field, so one more Tab has to wrap round to the first.
        Assert.True(c.W<InputField>("nomeField").IsFocused);
    }

    [Fact]
    public void Success_closes_the_panel_and_says_so_on_the_form_for_ten_seconds()
    {
        using var c = new ClientHarness();
        OpenAndFill(c);

        c.Press(Key.Enter); // the panel's confirm button
        c.RunUntil(() => !c.Shown("newPlayerPanel"), "the panel to close");

        var request = c.Http.WaitForRequest();
        Assert.Equal("/NewPlayer/newPlayerKelvo.php", request.Path);
        // Pins the field order and the form encoding, where a space becomes "+" and "@" becomes
        // "%40". StartsWith leaves open what follows the confirmation.
        Assert.StartsWith("nome=Maria+Souza&apelido=maria_s&celular=11988887777&email=maria%40exemplo.com&password=senhaForte9&confirm_password=senhaForte9", request.Body);
        var label = c.W<Label>("loginErrorText");
        Assert.True(label.ActiveInHierarchy);
        Assert.Equal("Jogador cadastrado com sucesso", label.Text);
        Assert.Equal(c.Form.successColor, label.Color);
        Assert.Equal("", c.W<InputField>("loginField").Text); // the fields are not copied into the form
        Assert.Contains("Cadastrado sucesso!", c.Log.Lines);
        Assert.True(c.W<InputField>("loginField").Interactable);

        // Just past the ten seconds; the label was still active before this step.
        c.Advance(10.1f);
        Assert.False(label.ActiveInHierarchy);
    }

    /// <summary>
    /// The comparison with "Sucesso" is exact: a trailing line break already makes the answer a
    /// refusal, and so does an empty body.
    /// </summary>
    [Theory]
    [InlineData("Sucesso\n")]
    [InlineData("As senhas não conferem.")]
    [InlineData("")]
    public void Any_other_body_is_shown_in_the_panel(string body)
    {
        using var c = new ClientHarness();
        c.Http.Body = body;
        OpenAndFill(c);

        c.Tap("OkNewPlayerPanel");
        // Waits on the log and not on the label, because with an empty body the label's text gives
        // no sign that the answer has arrived.
        c.RunUntil(() => c.Log.Lines.Contains("Mensagem de erro! = " + body), "the refusal");

        Assert.True(c.Shown("newPlayerPanel"));
        Assert.Equal(body, c.W<Label>("messageText").Text);
        Assert.Equal(Values, Fields.Select(f => c.W<InputField>(f).Text));
        Assert.False(c.Shown("loginErrorText"));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(0)] // nobody listening
    public void A_failed_post_changes_nothing_the_player_sees(int status)
    {
        using var c = new ClientHarness(configure: o =>
        {
            // Zero is this test's own mark for a refused connection: the client is pointed at a
            // closed port and no HTTP answer exists.
            if (status == 0) o.RegistrationBaseUrl = $"http://127.0.0.1:{ScriptedServer.ClosedPort()}";
        });
        c.Http.Status = status == 0 ? 200 : status;
        // The success body is sent on purpose. If the status were ignored, a 500 carrying it would
        // close the panel.
        c.Http.Body = "Sucesso";
        OpenAndFill(c);

        c.Tap("OkNewPlayerPanel");
        c.RunUntil(() => c.Log.Lines.Any(l => l.StartsWith("Cadastro falhou: ")), "the failure");

        Assert.True(c.Shown("newPlayerPanel"));
        Assert.Equal("", c.W<Label>("messageText").Text);
        Assert.Equal(Values, Fields.Select(f => c.W<InputField>(f).Text));
        Assert.False(c.Shown("loginErrorText"));
    }

    [Fact]
    public void Cancel_and_reopen_give_an_empty_panel()
    {
        using var c = new ClientHarness();
        // A refusal comes first so that both the fields and the message hold something that
        // reopening must clear.
        c.Http.Body = "Apelido em uso";
        OpenAndFill(c);
        c.Tap("OkNewPlayerPanel");
        c.RunUntil(() => c.W<Label>("messageText").Text.Length > 0, "the refusal");

        c.Tap("CancelNewPlayerPanel");
        Assert.False(c.Shown("newPlayerPanel"));
        c.Tap("ActivateNewPlayerPanel");

        Assert.All(Fields, f => Assert.Equal("", c.W<InputField>(f).Text));
        Assert.Equal("", c.W<Label>("messageText").Text);
    }

    [Fact]
    public void After_a_registration_success_a_login_error_is_in_the_error_colour_again()
    {
        using var c = new ClientHarness();
        OpenAndFill(c);
        c.Tap("OkNewPlayerPanel");
        // Success has now coloured loginErrorText. Errors use the same label, so ShowLoginError
        // has to set the colour again itself.
        c.RunUntil(() => !c.Shown("newPlayerPanel"), "the success");

        c.Login.ShowLoginError("Usuario e/ou senha inválido(s).");

        Assert.Equal(c.Form.errorColor, c.W<Label>("loginErrorText").Color);
    }

    [Fact]
    public void No_log_line_of_a_registration_and_a_login_holds_the_password()
    {
        // Distinctive enough that a match in the log can come from nothing but the password.
        const string secret = "Xq7-segredo-unico";
        using var c = new ClientHarness();
        c.Http.Body = "Sucesso";
        c.Tap("ActivateNewPlayerPanel");
        foreach (var (field, value) in Fields.Zip(new[] { "Ana", "ana_123", "1199", "ana@x.com", secret, secret }))
        {
            c.App.Scenes.Current!.Canvas.Focus(c.W<InputField>(field));
            c.Type(value);
        }
        c.Tap("OkNewPlayerPanel");
        c.RunUntil(() => !c.Shown("newPlayerPanel"), "the registration");

        c.FillForm("ana_123", secret);
        c.Press(Key.Enter);
        using var peer = c.Server.Accept();
        Assert.Equal($"lgin1002ana_123;{secret}\u0001", peer.ReadMessages());
        peer.Send("rlgnana_123;Ana;9;1000.00\u0001");
        c.RunUntil(() => c.SceneName == MainScene.Name, "the main scene");
        c.Frame(3);

        // With an empty log the next check would pass without proving anything.
        Assert.NotEmpty(c.Log.Lines);
        Assert.DoesNotContain(c.Log.Lines, l => l.Contains(secret));
    }
}
