/*
 * Drives a signed-in client through the ways it can be sent back to the login scene: svof or lgod
 * messages, a reset on either connection, and a close of the login connection. The scripted server
 * causes the event, frames run until the controller sets leavingForLogin, and the clock then moves
 * past GoToLoginSeconds before the scene and its panels are checked. The last test covers the
 * opposite case, in which a table's close keeps the player in the main scene.
 */
using Fichas.Client.App;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.ConnectionLoss;

/// <summary>The server going away and the account taken over elsewhere: back to the login scene with the right
/// notice, whichever connection brought the news.</summary>
[Collection(ClientStatics.Name)]
public class LeavingForLoginTests
{
    private const char T = '\u0001';

    public enum Source { LoginSendsSvof, TableSendsSvof, LoginReset, LoginClosed, TableReset, LoginSendsLgod }

    [Theory]
    [InlineData(Source.LoginSendsSvof, "serverOffPanel", "otherDeviveLoggedPanel")]
    [InlineData(Source.TableSendsSvof, "serverOffPanel", "otherDeviveLoggedPanel")]
    [InlineData(Source.LoginReset, "serverOffPanel", "otherDeviveLoggedPanel")]
    [InlineData(Source.LoginClosed, "serverOffPanel", "otherDeviveLoggedPanel")]
    [InlineData(Source.TableReset, "serverOffPanel", "otherDeviveLoggedPanel")]
    [InlineData(Source.LoginSendsLgod, "otherDeviveLoggedPanel", "serverOffPanel")]
    public void At_a_table_the_news_shows_the_overlay_then_the_login_scene_with_its_notice(Source source, string shown, string hidden)
    {
        using var s = new SignedInClient();
        var (table, _) = s.SitAtNewTable(7, seat: 2);
        // The second variable exists for disposal, since a name declared by deconstruction cannot
        // carry using itself.
        using var _t = table;

        switch (source)
        {
            case Source.LoginSendsSvof: s.Lobby.Send($"svof{T}"); break;
            case Source.TableSendsSvof: table.Send($"svof{T}"); break;
            case Source.LoginReset: s.Lobby.ResetConnection(); break;
            case Source.LoginClosed: s.Lobby.Close(); break;
            case Source.TableReset: table.ResetConnection(); break;
            case Source.LoginSendsLgod: s.Lobby.Send($"lgod{T}"); break;
        }
        s.C.RunUntil(() => s.Game.leavingForLogin, "the notice handled");

        Assert.Equal(MainScene.Name, s.C.SceneName);
        Assert.True(s.Shown("lobbyLoadingPanel"));

        // The extra 0.05 seconds puts the clock clearly past the delay, even with rounding in the
        // summed frame times.
        s.C.Advance(GameManager.GoToLoginSeconds + 0.05f);

        Assert.Equal(LoginScene.Name, s.C.SceneName);
        Assert.True(s.Shown(shown));
        Assert.False(s.Shown(hidden));
        Assert.Equal(SignedInClient.Login, s.W<InputField>("loginField").Text);
        // Showing the notice uses up the flag behind it, and no connection is kept, so the next
        // login cannot go out on the old one.
        Assert.False(s.C.Login.serverOff);
        Assert.False(s.C.Login.otherDeviceLogged);
        Assert.Null(s.C.Login.connection);
        // A reset table is already gone on the server's side, which leaves no client close to wait
        // for.
        if (source != Source.TableReset) Assert.True(table.WaitForClientClose(), "the table connection is closed on the way out");
    }

    [Fact]
    public void The_server_closing_the_taken_over_connection_after_lgod_adds_no_second_notice()
    {
        using var s = new SignedInClient();
        s.FromLobby($"lgod{T}", () => s.Game.leavingForLogin, "the lgod");
        // By itself this close would bring the server-off notice, as LoginClosed shows. After lgod
        // it must not replace the notice already chosen, and two frames give the client a chance
        // to handle it.
        s.Lobby.Close();
        s.C.Frame(2);

        s.C.Advance(GameManager.GoToLoginSeconds + 0.05f);

        Assert.Equal(LoginScene.Name, s.C.SceneName);
        Assert.True(s.Shown("otherDeviveLoggedPanel"));
        Assert.False(s.Shown("serverOffPanel"));
        // nothing is left behind for the next visit of the login scene
        Assert.False(s.C.Login.serverOff);
        Assert.False(s.C.Login.otherDeviceLogged);
    }

    [Fact]
    public void A_table_the_server_closes_in_an_orderly_way_leaves_the_player_where_they_are()
    {
        using var s = new SignedInClient();
        var (table, _) = s.SitAtNewTable(7, seat: 2);
        // Close ends the stream in order, so no notice is raised; a reset at the same table would
        // send the player to the login scene, as TableReset shows.
        table.Close();

        s.C.Advance(0.5f);

        Assert.Equal(MainScene.Name, s.C.SceneName);
        Assert.False(s.Game.leavingForLogin);
    }
}
