using System.Globalization;
using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Client.Tests.Support;
using Fichas.Platform.Input;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Scenes;

/// <summary>
/// Tests here read the static GameManager.instance. Sharing one xUnit collection with the other
/// client tests keeps them from running in parallel and replacing it under each other.
/// </summary>
[Collection(ClientStatics.Name)]
public class LoginFlowTests
{
    private const string LoginError = "loginErrorText";

    /// <summary>
    /// The limits are six characters for the login and four for the password: the first row meets
    /// both exactly, and the next two each miss one by a single character.
    /// </summary>
    [Theory]
    [InlineData("jogad1", "abcd", true)]
    [InlineData("jogad", "abcd", false)]
    [InlineData("jogad1", "abc", false)]
    [InlineData("", "", false)]
    public void The_login_button_waits_for_a_long_enough_login_and_password(string login, string password, bool usable)
    {
        using var c = new ClientHarness();
        c.FillForm(login, password);
        Assert.Equal(usable, c.W<Button>("loginButton").Interactable);
    }

    [Fact]
    public void Typing_starts_in_the_login_field_Tab_goes_to_the_password_and_Enter_logs_in()
    {
        using var c = new ClientHarness();

        Assert.True(c.W<InputField>("loginField").IsFocused);
        c.Type("jogador1");
        c.Press(Key.Tab);
        Assert.True(c.W<InputField>("passwordField").IsFocused);
        c.Type("s3gr3d0");
        c.Press(Key.Enter);

        using var peer = c.Server.Accept();
        // The password travels in the message but is left out of the log line checked below, which
        // ends right after the login's semicolon.
        Assert.Equal("lgin1002jogador1;s3gr3d0\u0001", peer.ReadMessages());
        Assert.True(c.Shown("loadPanel"));
        Assert.Contains("Cliente enviou mensagem: lgin1002jogador1;\u0001", c.Log.Lines);
        Assert.Equal("jogador1", c.W<InputField>("loginField").Text);
        Assert.Equal(new string('•', 7), c.W<InputField>("passwordField").DisplayText);
        Assert.DoesNotContain("s3gr3d0", c.W<InputField>("passwordField").DisplayText);
    }

    [Fact]
    public void Enter_again_while_the_answer_is_awaited_sends_no_second_login()
    {
        using var c = new ClientHarness();
        c.FillForm("jogador1", "segredo");
        c.Press(Key.Enter);
        using var peer = c.Server.Accept();
        // Reading the first login empties the stream, so any byte seen later would have to be a
        // second login.
        peer.ReadMessages();

        // Both ways of submitting are tried, because the key and the button could be blocked
        // separately.
        c.Press(Key.Enter);
        c.Tap("loginButton");

        Assert.True(peer.IsSilentFor(TimeSpan.FromMilliseconds(200)));
    }

    [Theory]
    [InlineData("errl\u0001", LoginManager.WrongLoginText)]
    [InlineData("errv\u0001", LoginManager.OldVersionText)]
    [InlineData("svof\u0001", LoginManager.ServerOffText)]
    [InlineData("zzzz1\u0001", LoginManager.LoginErrorText)]
    [InlineData("rlgnsó;isto\u0001", LoginManager.LoginErrorText)] // an acceptance that does not parse
    public void A_refusal_is_shown_for_ten_seconds_and_closes_the_connection(string answer, string message)
    {
        // Known codes have their own text. An unknown code and an acceptance with two fields in
        // place of four both fall back to the general error, so a malformed answer cannot leave
        // the player waiting behind the load panel.
        using var c = new ClientHarness();
        c.FillForm("jogador1", "segredo");
        c.Press(Key.Enter);
        using var peer = c.Server.Accept();
        peer.ReadMessages();

        peer.Send(answer);
        c.RunUntil(() => c.Shown(LoginError), "the message");

        Assert.Equal(message, c.W<Label>(LoginError).Text);
        Assert.Equal(c.Form.errorColor, c.W<Label>(LoginError).Color);
        Assert.False(c.Shown("loadPanel"));
        Assert.Null(c.Login.connection);
        Assert.True(peer.WaitForClientClose());
        Assert.Equal(LoginScene.Name, c.SceneName);
        Assert.True(c.W<InputField>("passwordField").IsFocused);

        // 9.5 and then 0.6 seconds put the checks on either side of the ten-second limit, at 9.5
        // and 10.1. The text is cleared as well as hidden.
        c.Advance(9.5f);
        Assert.True(c.Shown(LoginError));
        c.Advance(0.6f);
        Assert.False(c.Shown(LoginError));
        Assert.Equal("", c.W<Label>(LoginError).Text);
    }

    [Fact]
    public void An_unreachable_server_says_so()
    {
        // Nothing listens on a closed port, so the connection attempt itself fails and there is no
        // peer to accept.
        using var c = new ClientHarness(serverPort: ScriptedServer.ClosedPort());
        c.FillForm("jogador1", "segredo");
        c.Press(Key.Enter);

        c.RunUntil(() => c.Shown(LoginError), "the message");

        Assert.Equal("Falha ao conectar no servidor.", c.W<Label>(LoginError).Text);
        Assert.False(c.Shown("loadPanel"));
        Assert.Null(c.Login.connection);
        Assert.Contains(c.Log.Lines, l => l.StartsWith("Socket error: "));
    }

    [Fact]
    public void A_server_that_hangs_up_while_the_answer_is_awaited_says_so()
    {
        using var c = new ClientHarness();
        c.FillForm("jogador1", "segredo");
        c.Press(Key.Enter);
        using var peer = c.Server.Accept();
        // The login is read before the hang-up, so the connection is known to have worked and the
        // loss falls in the wait for the answer. The player sees the same text as for a failed
        // connection.
        peer.ReadMessages();

        peer.Close();
        c.RunUntil(() => c.Shown(LoginError), "the message");

        Assert.Equal("Falha ao conectar no servidor.", c.W<Label>(LoginError).Text);
        Assert.Null(c.Login.connection);
    }

    [Fact]
    public void A_newer_message_gets_its_full_ten_seconds()
    {
        using var c = new ClientHarness();
        c.Login.ShowLoginError("primeira");
        c.Advance(6f);
        // Shown at second 6, this message is due to go at 16. At second 12 the first message's
        // timer, due at 10, would have hidden it had it not been replaced; at 16.1 it is gone.
        c.Login.ShowLoginError("segunda");

        c.Advance(6f); // the first one's time is over, the second's is not
        Assert.True(c.Shown(LoginError));
        Assert.Equal("segunda", c.W<Label>(LoginError).Text);
        c.Advance(4.1f);
        Assert.False(c.Shown(LoginError));
    }

    [Fact]
    public void An_acceptance_fills_the_profile_and_the_main_scene_asks_for_the_lobby_and_the_tables_still_played()
    {
        var culture = CultureInfo.CurrentCulture;
        // Brazilian Portuguese writes decimals with a comma while the server sends a dot. Parsed
        // by the current culture, "1234.5" would lose its dot as a group separator and become
        // 12345; the labels, however, must follow the culture and show "1234,50".
        CultureInfo.CurrentCulture = new CultureInfo("pt-BR");
        try
        {
            using var c = new ClientHarness();
            c.FillForm("jogador1", "segredo");
            c.Press(Key.Enter);
            using var peer = c.Server.Accept();
            peer.ReadMessages();

            // the acceptance and another message in one chunk
            peer.Send("rlgnjogador1;Jose Silva;4217;1234.5\u0001tbpl0\u0001");
            c.RunUntil(() => c.SceneName == MainScene.Name, "the main scene");
            var seen = new List<string>();
            // The recorder has to be in place before the next frames run, because the "tbpl"
            // message is still queued and the main scene will dispatch it then.
            GameManager.instance!.Catalogue.Replace("tbpl", (p, t) => seen.Add(p + "@" + t));
            c.Frame(2);

            var player = c.Player;
            // The last field of the acceptance sets both the balance and the amount available for
            // play.
            Assert.Equal(("jogador1", "Jose Silva", 4217L, 1234.5, 1234.5),
                (player.Login, player.Nome, player.Id, player.Dinheiro, player.DinheiroDisponivelParaJogar));
            // The main scene sends two requests on the login connection, the second carrying the
            // player's id from the acceptance.
            Assert.Equal("gtbi\u0001grtn4217\u0001", peer.ReadMessages(2));
            Assert.Equal("$1234,50", c.W<Label>("mainLobbyMoneyText").Text);
            Assert.Equal("$1234,50", c.W<Label>("mainPlayerMoney").Text);
            Assert.Equal("jogador1", c.W<Label>("mainLobbyLoginText").Text);
            Assert.Equal("Jose Silva", c.W<Label>("mainLobbyNameText").Text);
            Assert.Equal("jogador1", c.W<Label>("mainPlayerName").Text);
            Assert.True(c.Shown("gameModeSelectManager"));
            Assert.True(c.Shown("gameModeSelectManagerOptions"));
            Assert.False(c.Shown("gameModeSelectManagerBack"));
            // the message behind the acceptance was not lost: the main scene handled it
            Assert.Equal(["0\u0001@-1"], seen);
            // the login connection lives on into the main scene
            Assert.NotNull(c.Login.connection);
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests do not inherit the comma.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_main_scene_starts_with_its_turn_thresholds_and_no_table_on_screen()
    {
        using var c = new ClientHarness();
        c.FillForm("jogador1", "segredo");
        c.Press(Key.Enter);
        using var peer = c.Server.Accept();
        peer.ReadMessages();
        peer.Send("rlgnjogador1;Zé;7;100.5\u0001");
        c.RunUntil(() => c.SceneName == MainScene.Name, "the main scene");
        c.Frame();

        var game = GameManager.instance!;
        // The two thresholds are 50 and 20 percent of the 30-second wait: 15 and 6.
        Assert.Equal((30, 15, 6), (game.waitTime, game.cinquentaPorcento, game.vintePorCento));
        Assert.Equal(-1, game.currentIndexTable);
        Assert.Empty(game.tableMessages);
        Assert.Equal(100.5, c.Player.Dinheiro);
        Assert.Equal(100.5, c.Player.DinheiroDisponivelParaJogar);
        // The expected text is built with the current culture, so the test holds on machines with
        // either decimal sign.
        Assert.Equal("$" + 100.5.ToString("F2", CultureInfo.CurrentCulture), c.W<Label>("mainLobbyMoneyText").Text);
    }

    [Fact]
    public void A_second_main_scene_starts_afresh_and_asks_again_on_the_same_login_connection()
    {
        using var c = new ClientHarness();
        c.FillForm("jogador1", "segredo");
        c.Press(Key.Enter);
        using var peer = c.Server.Accept();
        peer.ReadMessages();
        peer.Send("rlgnjogador1;Zé;7;10\u0001");
        c.RunUntil(() => c.SceneName == MainScene.Name, "the main scene");
        c.Frame();
        Assert.Equal("gtbi\u0001grtn7\u0001", peer.ReadMessages(2));
        var first = GameManager.instance;

        // back to the login scene without a notice: the connection stays open
        c.App.Scenes.LoadScene(LoginScene.Name);
        // These frames let the scene change take effect: the old controller clears its static
        // instance and the login scene fills the form again from the player's data.
        c.Frame(2);
        Assert.Null(GameManager.instance);
        Assert.False(c.Shown("serverOffPanel"));
        Assert.Equal("jogador1", c.W<InputField>("loginField").Text);
        Assert.Equal("segredo", c.W<InputField>("passwordField").Text);
        Assert.NotNull(c.Login.connection);

        c.Tap("loginButton");
        // Read from the same peer, with no second Accept: the new login reuses the open connection
        // instead of making another.
        Assert.Equal("lgin1002jogador1;segredo\u0001", peer.ReadMessages());
        peer.Send("rlgnjogador1;Zé;7;10\u0001");
        c.RunUntil(() => c.SceneName == MainScene.Name, "the second main scene");
        c.Frame();

        // The login controller persists but the main scene's controller does not, so the new one
        // sends both opening requests again.
        Assert.NotSame(first, GameManager.instance);
        Assert.Equal("gtbi\u0001grtn7\u0001", peer.ReadMessages(2));
    }

    [Theory]
    [InlineData(true, "otherDeviveLoggedPanel", "serverOffPanel")]
    [InlineData(false, "serverOffPanel", "otherDeviveLoggedPanel")]
    public void Coming_back_after_losing_the_account_or_the_server_shows_its_notice(bool otherDevice, string shown, string hidden)
    {
        using var c = new ClientHarness();
        c.FillForm("jogador1", "segredo");
        c.Press(Key.Enter);
        using var peer = c.Server.Accept();
        peer.ReadMessages();
        peer.Send("rlgnjogador1;Zé;7;10\u0001");
        c.RunUntil(() => c.SceneName == MainScene.Name, "the main scene");

        // The flag is set by hand in place of the event that raises it. The login scene uses it up
        // on loading: it shows the matching notice, resets both flags and closes the connection.
        if (otherDevice) c.Login.OtherDeviceLogged = true; else c.Login.ServerOff1 = true;
        c.App.Scenes.LoadScene(LoginScene.Name);
        c.Frame(2);

        Assert.True(c.Shown(shown));
        Assert.False(c.Shown(hidden));
        Assert.True(c.Shown("loadingPanel"));
        // A flag left set would bring the notice back on the next return to this scene.
        Assert.False(c.Login.OtherDeviceLogged || c.Login.ServerOff1);
        Assert.Null(c.Login.connection);
        Assert.True(peer.WaitForClientClose());
        Assert.Equal("jogador1", c.W<InputField>("loginField").Text);
        Assert.Equal("segredo", c.W<InputField>("passwordField").Text);
        Assert.Equal(otherDevice ? LoginScene.OtherDeviceText : LoginScene.ServerOffText, c.W<Label>(shown + "Text").Text);

        // With a notice open, Enter must go to the notice and not submit the form, which is filled
        // in and would otherwise log in again.
        c.Press(Key.Enter); // Enter closes the notice like its button
        Assert.False(c.Shown(shown));
        Assert.False(c.Shown("loadingPanel"));
        Assert.True(c.W<InputField>("loginField").IsFocused);
    }

    [Fact]
    public void The_last_login_is_filled_in_at_the_next_start_and_the_sound_stays_as_it_was()
    {
        using var data = new TempDir();
        // Sound off is the opposite of what a first start gives, so finding it off later proves it
        // was read from the saved data.
        var saved = new MyPlayerInfo { Login = "jogador1", Senha = "segredo", SoundOn = false };
        // Saving without the desktop keyring keeps the test independent of the machine it runs on.
        // The client below is pointed at the same folder.
        new SaveSystem(data.Path, saved, useDesktopKeyring: false).SaveLoginInfo();

        using var c = new ClientHarness(configure: o => o.DataDir = data.Path);
        c.Advance(0.4f);

        Assert.Equal("jogador1", c.W<InputField>("loginField").Text);
        Assert.Equal("segredo", c.W<InputField>("passwordField").Text);
        Assert.False(c.Player.SoundOn);
        Assert.True(c.W<Button>("loginButton").Interactable);
    }

    [Fact]
    public void A_first_start_leaves_the_form_empty_with_the_sound_on()
    {
        using var c = new ClientHarness();
        // The same 0.4 seconds as in the test with saved data, so the form is judged after an
        // equal run and not before loading had its chance.
        c.Advance(0.4f);

        Assert.Equal("", c.W<InputField>("loginField").Text);
        Assert.Equal("", c.W<InputField>("passwordField").Text);
        Assert.True(c.Player.SoundOn);
        Assert.False(c.W<Button>("loginButton").Interactable);
    }

    [Fact]
    public void A_refused_login_is_saved_all_the_same()
    {
        using var c = new ClientHarness();
        c.FillForm("jogador1", "errada1");
        c.Press(Key.Enter);
        using var peer = c.Server.Accept();
        peer.ReadMessages();
        peer.Send("errl\u0001");
        c.RunUntil(() => c.Shown(LoginError), "the refusal");

        // An empty record loaded from the client's folder shows what is on disk, not what the
        // running client still holds in memory.
        var next = new MyPlayerInfo();
        new SaveSystem(c.Data.Path, next, useDesktopKeyring: false).LoadLoginInfo();
        Assert.Equal(("jogador1", "errada1"), (next.Login, next.Senha));
    }

    /// <summary>
    /// Signs in and returns the server's end of the connection, which the caller must dispose. The
    /// main scene's two opening requests are read off here, so a test that reads or waits
    /// afterwards starts with an empty stream.
    /// </summary>
    private static ScriptedServer.Peer SignIn(ClientHarness c)
    {
        c.FillForm("jogador1", "segredo");
        c.Press(Key.Enter);
        var peer = c.Server.Accept();
        peer.ReadMessages();
        peer.Send("rlgnjogador1;Ze;7;10\u0001");
        c.RunUntil(() => c.SceneName == MainScene.Name, "the main scene");
        c.Frame();
        peer.ReadMessages(2); // gtbi, grtn
        return peer;
    }

    [Fact]
    public void A_second_main_scene_controller_removes_itself()
    {
        using var c = new ClientHarness();
        using var peer = SignIn(c);
        var first = GameManager.instance!;

        // Adding the controller is enough to trigger the check: with an instance already
        // registered, the newcomer destroys itself and the registered one stays.
        var second = c.App.Scenes.Current!.Add(new GameManager(c.Options, c.Player));

        Assert.True(second.Destroyed);
        Assert.Same(first, GameManager.instance);
    }

    [Fact]
    public void In_the_main_scene_a_lost_login_connection_reaches_the_main_dispatcher()
    {
        using var c = new ClientHarness();
        using var peer = SignIn(c);
        var seen = new List<string>();
        GameManager.instance!.Catalogue.Replace("svof", (p, t) => seen.Add("svof" + p));
        // Taken before the peer closes, since the wait below inspects this connection's queue and
        // the controller might have dropped its reference by then.
        var connection = c.Login.connection!;

        // Closing from the server side makes the client's reader queue the "svof" notice, which
        // normally leads out of the scene; the recorder put in its place only notes it.
        peer.Close();
        // the reader's failure path raises the login controller's flag along with the notice
        Eventually.True(() => connection.serverResponse.Count == 1 && c.Login.getLobbyMessage, "the notice");
        // The login controller polls the same queue, so it gets a real chance to take the notice
        // first. With a short frame its poll might not be due, and the test could pass without
        // trying that case.
        c.Frame(dt: 0.25f); // a frame long enough for the login controller's poll to be due
        c.RunUntil(() => seen.Count > 0, "the server-off message");

        Assert.Equal(["svof1"], seen); // the login controller's poll did not take it
    }

    [Fact]
    public void Quitting_closes_the_login_connection()
    {
        using var c = new ClientHarness();
        using var peer = SignIn(c);

        // Quitting has to close the socket from the client's side, as the test's peer is still
        // open at this point and does not hang up itself.
        c.App.Quit();

        Assert.True(peer.WaitForClientClose());
    }
}
