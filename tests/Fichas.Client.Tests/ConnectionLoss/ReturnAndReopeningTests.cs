/*
 * Plays two recoveries against a scripted lobby and scripted tables. On return from the background
 * the client sends grtn, waits for tbpl, and then sends grti on each table, with mesasParaGrti
 * counting the snapshots still due. When the player chooses to play here, the tables listed in
 * tbpl are reopened in turn, each on a new connection with sstb and grti, while reconectando stays
 * set. Drain clears earlier traffic, so that a test reads just what its own steps caused.
 */
using Fichas.Client.App;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;

namespace Fichas.Client.Tests.ConnectionLoss;

/// <summary>Coming back from the background with tables joined, and the already-connected choice with the
/// reopening of the tables still played, against a scripted server.</summary>
[Collection(ClientStatics.Name)]
public class ReturnAndReopeningTests
{
    private const char T = '\u0001';

    private static string Rtbl(int id) => $"rtbl2;Mesa {id};Texas Hold'em;$1 / $2;9;2.00{T}";

    /// <summary>A rejoined table as the server describes it: the seat with its money, the table, the seat taken.</summary>
    private static string Rejoined(int id, int seat) =>
        $"myps{seat};150.00{T}" + Rtbl(id) + $"busy{seat}{SignedInClient.Login};150.00{T}";

    [Fact]
    public void Back_from_the_background_in_the_lobby_with_no_table_sends_nothing()
    {
        using var s = new SignedInClient();

        // A frame runs after each focus change, so the client gets a turn while in the background
        // as well as after it.
        s.C.App.SetFocus(false);
        s.C.Frame();
        s.C.App.SetFocus(true);
        s.C.Frame();

        Assert.True(s.Lobby.IsSilentFor(TimeSpan.FromMilliseconds(150)));
        // In the next test the tbpl answer clears hasToSendGrti. Here no question goes out, so no
        // answer would come to clear it, and it must not be set.
        Assert.False(s.Game.needAtt);
        Assert.False(s.Game.hasToSendGrti);
    }

    [Fact]
    public void Back_from_the_background_with_two_tables_refreshes_each_without_sitting_down_again()
    {
        using var s = new SignedInClient();
        var (first, _) = s.SitAtNewTable(7, seat: 2);
        var (second, _) = s.SitAtNewTable(8, seat: 4);
        using var _1 = first;
        using var _2 = second;
        SignedInClient.Drain(s.Lobby);
        SignedInClient.Drain(first);
        SignedInClient.Drain(second);

        s.C.App.SetFocus(false);
        s.C.Frame();
        Assert.True(s.Lobby.IsSilentFor(TimeSpan.FromMilliseconds(80)), "losing the focus sends nothing");
        s.C.App.SetFocus(true);
        s.C.Frame();

        Assert.Equal($"grtn{SignedInClient.PlayerId}{T}", s.Read(s.Lobby));
        Assert.True(s.Game.hasToSendGrti);
        Assert.True(first.IsSilentFor(TimeSpan.FromMilliseconds(80)), "no grti before the answer");

        // tbpl carries the number of tables and then their ids, here two: 7 and 8. This answer
        // releases the grti messages that hasToSendGrti was holding back.
        s.Lobby.Send($"tbpl2;7;8;{T}");
        Assert.Equal($"grti{T}", s.Read(first));
        Assert.Equal($"grti{T}", s.Read(second));
        Assert.False(s.Game.hasToSendGrti);
        // The counter equals the number of grti messages sent and falls to 0 once the snapshots of
        // both tables are handled.
        Assert.Equal(2, s.Game.mesasParaGrti);

        // The snapshots name the seats the player already holds, 2 at table 7 and 4 at table 8, so
        // there is no seat left to ask for.
        first.Send($"myps2;150.00{T}" + Rtbl(7));
        second.Send($"myps4;150.00{T}" + Rtbl(8));
        s.C.RunUntil(() => s.Game.mesasParaGrti == 0, "both snapshots");
        s.C.Frame(3);

        Assert.True(first.IsSilentFor(TimeSpan.FromMilliseconds(100)), "no sitt on a refresh");
        Assert.True(second.IsSilentFor(TimeSpan.FromMilliseconds(50)), "no sitt on a refresh");
        Assert.False(s.Game.returnningFromBackground);
        Assert.False(s.Shown("lobbyLoadingPanel"));
        Assert.Equal(2, s.Game.myTables.Count);
    }

    [Fact]
    public void The_focus_coming_back_without_having_been_lost_sends_nothing()
    {
        using var s = new SignedInClient();
        var (table, _) = s.SitAtNewTable(7, seat: 2);
        using var _t = table;
        SignedInClient.Drain(s.Lobby);

        // A table is joined, so a real return would send grtn here. What is missing is the loss of
        // focus before it.
        s.C.App.SetFocus(true);
        s.C.Frame();

        Assert.True(s.Lobby.IsSilentFor(TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public void Playing_here_reopens_the_tables_still_played_one_after_another_then_shows_the_last()
    {
        // With null here, the tbpl comes from the test itself in the next step, which lets it
        // choose the tables listed.
        using var s = new SignedInClient(stillPlaying: null);
        s.FromLobby($"tbpl2;12;13;{T}", () => s.Shown("alreadyConnectedPanel"), "the question");
        Assert.False(s.Shown("lobbyLoadingPanel"));

        s.C.Tap("alreadyConnectedPlayHereButton");

        Assert.False(s.Shown("alreadyConnectedPanel"));
        Assert.True(s.Shown("lobbyLoadingPanel"));
        Assert.False(s.Shown("gameModeSelectManager"));
        using var first = s.AcceptTable();
        // Two messages are read together: sstb with the player and table 12, then grti. The test
        // answers for 12 before it accepts the connection for 13, in keeping with the one-by-one
        // order.
        Assert.Equal($"sstb{SignedInClient.PlayerId};12{T}grti{T}", s.Read(first, 2));
        Assert.True(s.Game.reconectando);

        first.Send(Rejoined(12, 3));
        using var second = s.AcceptTable();
        Assert.Equal($"sstb{SignedInClient.PlayerId};13{T}grti{T}", s.Read(second, 2));
        Assert.True(s.Shown("lobbyLoadingPanel") || s.Game.reconectando);

        second.Send(Rejoined(13, 5));
        s.C.RunUntil(() => !s.Game.reconectando, "the end of the reopening");

        Assert.False(s.Shown("lobbyLoadingPanel"));
        Assert.False(s.Shown("gameModeSelectManager"));
        Assert.Equal([12, 13], s.Game.myTables.Select(t => t.IdTable));
        // Table 13 was opened last and sits at index 1; the controller and the selector must agree
        // on it, or the screen would show one table while the controller worked on another.
        Assert.Equal(1, s.Game.currentIndexTable);
        Assert.Equal(1, s.Selector.currentTable);
        Assert.Empty(s.Game.tablesToReconnect);
        Assert.True(first.IsSilentFor(TimeSpan.FromMilliseconds(80)), "no sitt at a reopened table");
        Assert.True(second.IsSilentFor(TimeSpan.FromMilliseconds(50)), "no sitt at a reopened table");
        Assert.True(s.Lobby.IsSilentFor(TimeSpan.FromMilliseconds(50)), "no lgod: the rejoin takes the tables over");
    }

    [Fact]
    public void Playing_here_with_no_table_listed_tells_the_server_and_shows_the_lobby()
    {
        using var s = new SignedInClient(stillPlaying: null);
        // Here -1 stands in the place of the count and no id follows, yet the question is still
        // asked.
        s.FromLobby($"tbpl-1;{T}", () => s.Shown("alreadyConnectedPanel"), "the question");

        s.C.Tap("alreadyConnectedPlayHereButton");

        // No rejoin will take any table over, so the client says it outright with lgod. With
        // tables listed this message must not go out, as the test before checks.
        Assert.Equal($"lgod{T}", s.Read(s.Lobby));
        Assert.True(s.Shown("gameModeSelectManager"));
        Assert.False(s.Shown("lobbyLoadingPanel"));
        Assert.False(s.Shown("alreadyConnectedPanel"));
        Assert.Equal(MainScene.Name, s.C.SceneName);
    }

    [Fact]
    public void Going_back_returns_to_the_login_scene_without_a_notice_and_the_next_login_uses_the_same_connection()
    {
        using var s = new SignedInClient(stillPlaying: null);
        s.FromLobby($"tbpl1;12;{T}", () => s.Shown("alreadyConnectedPanel"), "the question");
        // Kept to compare identity later: going back by choice leaves the connection open, whereas
        // after a lost connection Login.connection is null.
        var connection = s.C.Login.connection;

        s.C.Tap("alreadyConnectedBackButton");
        s.C.Frame();

        Assert.Equal(LoginScene.Name, s.C.SceneName);
        Assert.False(s.Shown("serverOffPanel"));
        Assert.False(s.Shown("otherDeviveLoggedPanel"));
        Assert.Same(connection, s.C.Login.connection);
        // Two nulls would also pass as the same object, so the connection is checked to exist as
        // well.
        Assert.NotNull(connection);

        s.C.Tap("loginButton");
        // Read from the old lobby peer with no new accept, which shows that the login went out on
        // the kept connection. What follows the semicolon is not compared.
        Assert.StartsWith("lgin1002" + SignedInClient.Login + ";", s.Read(s.Lobby));
    }

    [Fact]
    public void A_reopening_whose_remaining_tables_are_held_already_ends_instead_of_waiting_for_ever()
    {
        using var s = new SignedInClient();
        var (held, _) = s.SitAtNewTable(7, seat: 2);
        using var _h = held;
        // Table 12 is new and 7 is already held. After 12 the reopening has to pass over 7: no new
        // connection is made for it, so no answer would ever arrive to clear reconectando.
        s.Game.tablesToReconnect.AddRange([12, 7]);

        s.Game.OpenMyPlayingTables();
        using var reopened = s.AcceptTable();
        s.Read(reopened, 2);
        reopened.Send($"myps1;80.00{T}" + Rtbl(12));
        s.C.RunUntil(() => !s.Game.reconectando, "the end of the reopening");

        // The held table keeps index 0 and the reopened one is added behind it, which is why the
        // current index ends at 1.
        Assert.Equal([7, 12], s.Game.myTables.Select(t => t.IdTable));
        Assert.Empty(s.Game.tablesToReconnect);
        Assert.False(s.Shown("lobbyLoadingPanel"));
        Assert.Equal(1, s.Game.currentIndexTable);
    }
}
