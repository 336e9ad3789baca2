/*
 * Drives a signed-in client through the ways it comes to hold a table: entry from the list (intb,
 * answered by ritb or errt), an offer with a buy-in (setj, mnck, mnok), and the reopening of
 * tables still played (tbpl, optb). Each test plays the server on the login connection, lets the
 * client react, and then checks what it sent, which tables and connections it holds and which
 * panels are shown. Table connections arrive at the same scripted server as the login, so they are
 * accepted in the order the client opens them. The client is reached through the static
 * GameManager.instance, and the shared xUnit collection keeps these tests from running in parallel
 * with others in it.
 */
using Fichas.Client.App;
using Fichas.Client.Tests.Support;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Tables;

/// <summary>How a table comes to be held: an open table entered, a table that cannot be opened, the tables the
/// server says the player still plays, and their reopening.</summary>
[Collection(ClientStatics.Name)]
public class OpeningTests
{
    /// <summary>
    /// Ends each message in both directions; Peer.ReadMessages counts these to know when a message
    /// is complete.
    /// </summary>
    private const char T = '\u0001';

    /// <summary>
    /// Puts a recording handler in place for one code. The list fills only as messages are
    /// dispatched, and a payload has lost its code but kept its terminator: "rsld99.00" is seen as
    /// "99.00" plus T.
    /// </summary>
    private static List<string> Watch(SignedInClient s, string code)
    {
        var seen = new List<string>();
        s.Game.Catalogue.Replace(code, (payload, table) => seen.Add(payload));
        return seen;
    }

    [Fact]
    public void Entering_an_open_table_waits_for_the_answer_and_keeps_every_other_message_for_later()
    {
        using var s = new SignedInClient();
        s.FromLobby($"rgtb5;Mesa 5;{T}", () => s.C.App.Scenes.FindWidget("gameModeButton[0]") != null, "the open table");
        var balances = Watch(s, "rsld");
        // The server's side runs on another thread because the client waits for the answer while
        // the test thread is busy with the tap.
        var server = Task.Run(() =>
        {
            var request = s.Lobby.ReadMessages();
            // The rtbb message is cut in the middle and its rest follows 60 ms later, so the
            // client has to join the halves while it is waiting. The answer, ritb, comes only
            // after that, with one more message behind it.
            s.Lobby.Send($"rsld99.00{T}rgtb5;Mesa 5;6;Mesa 6;{T}rtbb2;$0.25 / ");
            Thread.Sleep(60);
            s.Lobby.Send($"$0.50;{T}ritb{T}rtbt3;Extra;{T}");
            return request;
        });

        s.C.Tap("gameModeButton[0]");

        Assert.Equal("intb5" + T, server.Result);
        using var table = s.C.Server.Accept();
        Assert.Equal("tble5;4217" + T, table.ReadMessages());
        // Assert.Single also proves that the wait added the table only once.
        var record = Assert.Single(s.Game.myTables);
        Assert.Equal((5, 0), (record.IdTable, s.Game.currentIndexTable));
        Assert.Equal(0, s.Game.maxMoneyEnterTable); // no buy-in for a table entered from the list

        // what arrived during the wait, before and behind the answer, is handled afterwards, in order
        s.C.RunUntil(() => s.UI.tableTypesList.Count == 1, "the messages kept");
        Assert.Equal(["99.00" + T], balances);
        Assert.Equal([5, 6], s.Game.mesas.MesasD.Select(m => m.IdTable));
        // The two halves of the cut message arrive as a single entry.
        Assert.Equal("$0.25 / $0.50", Assert.Single(s.UI.blindsList).Descricao);
        Assert.Equal("Extra", s.UI.tableTypesList[0].Nome);
    }

    [Fact]
    public void A_refused_entry_shows_the_selector_again_and_opens_nothing()
    {
        using var s = new SignedInClient();
        s.FromLobby($"rgtb5;Mesa 5;{T}", () => s.C.App.Scenes.FindWidget("gameModeButton[0]") != null, "the open table");
        // errt is the refusal, sent where ritb would grant the entry.
        var server = Task.Run(() => { s.Lobby.ReadMessages(); s.Lobby.Send($"errt{T}"); });

        s.C.Tap("gameModeButton[0]");
        server.Wait(ScriptedServer.Patience);

        // Both lists must be empty: a record without a connection, or the reverse, would leave
        // them out of step.
        Assert.Empty(s.Game.myTables);
        Assert.Empty(s.Game.tableSocketConnection);
        Assert.True(s.Shown("gameModeSelectManager"));
        Assert.True(s.Shown("gameModeSelectManagerOptions"));
    }

    [Fact]
    public void Without_an_answer_the_entry_counts_as_refused_and_nothing_received_meanwhile_is_lost()
    {
        using var s = new SignedInClient();
        s.FromLobby($"rgtb5;Mesa 5;{T}", () => s.C.App.Scenes.FindWidget("gameModeButton[0]") != null, "the open table");
        var balances = Watch(s, "rsld");
        // Together with the 20 ms pause that SignedInClient sets, this bounds how long the client
        // waits before it gives up.
        s.Game.intbTries = 4;
        // Only a balance is sent, neither ritb nor errt, so the client has to tell an unrelated
        // message from an answer.
        var server = Task.Run(() => { s.Lobby.ReadMessages(); s.Lobby.Send($"rsld12.00{T}"); });

        s.C.Tap("gameModeButton[0]");
        server.Wait(ScriptedServer.Patience);

        Assert.Empty(s.Game.myTables);
        Assert.Contains("Sem resposta para intb", s.C.Log.Lines);
        // The balance taken in during the wait reaches its handler once frames run again.
        s.C.RunUntil(() => balances.Count == 1, "the message kept");
        Assert.Equal("12.00" + T, balances[0]);
    }

    [Fact]
    public void A_late_grant_through_the_dispatcher_still_opens_the_table()
    {
        using var s = new SignedInClient();
        // ritb carries no table id, so the client takes it from currentTableId. Setting that by
        // hand stands for an entry asked for earlier, with nobody waiting for the answer any more.
        s.Game.currentTableId = 33;

        s.Lobby.Send($"ritb{T}");
        using var table = s.AcceptTable();

        Assert.Equal("tble33;4217" + T, table.ReadMessages());
        Assert.Equal(33, Assert.Single(s.Game.myTables).IdTable);
    }

    [Fact]
    public void A_table_whose_connection_does_not_open_is_dropped_and_its_reservation_given_back()
    {
        using var s = new SignedInClient();
        // Changed after sign-in, so the login connection stays up and only the table's connection
        // meets a closed port.
        s.C.Options.ServerPort = ScriptedServer.ClosedPort();
        s.FromLobby($"setj12;6;20.00;200.00{T}", () => s.Shown("tableMaxMoneyPanel"), "the buy-in panel");
        s.C.Tap("confirmMaxMoneyButton");
        // The amount is the prefilled one, here the offer's maximum of 200.00.
        Assert.Equal("mnck200.00" + T, s.Lobby.ReadMessages());

        s.FromLobby("mnok" + T, () => s.Shown("lobbyNoticeText"), "the notice");

        // cnrs is what gives the reservation back, sent on the login connection because no table
        // connection exists.
        Assert.Equal("cnrs" + T, s.Lobby.ReadMessages());
        Assert.Empty(s.Game.myTables);
        Assert.Empty(s.Game.tableSocketConnection);
        // With no table held the current index is -1, not 0.
        Assert.Equal(-1, s.Game.currentIndexTable);
        Assert.Equal(GameManager.TableNotOpenedText, s.W<Label>("lobbyNoticeText").Text);
        Assert.True(s.Shown("gameModeSelectManager"));
        Assert.True(s.Shown("gameModeSelectManagerOptions"));
        Assert.True(s.Selector.returnLogin);
        Assert.False(s.Shown("lobbyLoadingPanel"));
    }

    [Fact]
    public void When_a_second_table_cannot_open_the_first_stays_shown_and_keeps_its_messages()
    {
        using var s = new SignedInClient(balance: "5000.00");
        var (first, _) = s.SitAtNewTable(1, seat: 0);
        // A deconstructed tuple can't be declared with using, so this second name is what disposes
        // the peer.
        using var _f = first;
        // The first table is already connected, so the closed port affects only the second.
        s.C.Options.ServerPort = ScriptedServer.ClosedPort();
        s.C.Tap("tablePanel[1]");

        s.FromLobby($"setj2;9;20.00;200.00{T}", () => s.Shown("tableMaxMoneyPanel"), "the buy-in panel");
        s.C.Tap("confirmMaxMoneyButton");
        s.FromLobby("mnok" + T, () => s.Shown("lobbyNoticeText"), "the notice");

        Assert.Single(s.Game.myTables);
        Assert.Single(s.Game.tableSocketConnection);
        // The index goes back to the table that remains instead of pointing at the dropped one.
        Assert.Equal(0, s.Game.currentIndexTable);
        Assert.True(s.Shown("gameModeSelectManagerBack"));
        // Sent on the first table's own connection: the player must land in seat 4 of record 0,
        // which shows that connection and record still belong together.
        s.FromTable(first, $"busy4Bot Rui;50.00{T}", () => s.Game.myTables[0].Players[4] != null, "the first table's message");
    }

    [Fact]
    public void A_table_made_after_an_offer_has_the_offer_s_seats_until_it_describes_itself()
    {
        using var s = new SignedInClient();
        s.FromLobby($"setj12;6;20.00;200.00{T}", () => s.Shown("tableMaxMoneyPanel"), "the buy-in panel");
        s.C.Tap("confirmMaxMoneyButton");
        s.Lobby.ReadMessages();
        s.Lobby.Send("mnok" + T);
        using var table = s.AcceptTable();

        // The 6 is the offer's second field. No rtbl has been sent, so the table has not described
        // itself, and currentMaxPlayer still reads 9.
        Assert.Equal(6, s.Game.myTables[0].MaxPlayers);
        Assert.Equal(9, s.Game.currentMaxPlayer);
    }

    [Fact]
    public void No_table_still_played_drops_the_tables_held_here()
    {
        using var s = new SignedInClient();
        var (peer, _) = s.SitAtNewTable(7, seat: 2);
        using var _p = peer;

        s.FromLobby($"tbpl0{T}", () => s.Game.myTables.Count == 0, "the drop");

        // Removing the record is not enough; the table's connection must be closed too.
        Assert.True(peer.WaitForClientClose());
        Assert.False(s.Shown("lobbyLoadingPanel"));
        Assert.True(s.Shown("gameModeSelectManager"));
    }

    /// <summary>
    /// The answer is a count followed by that many ids. "-1" brings no ids, so the queue stays
    /// empty, yet the question is still asked.
    /// </summary>
    [Theory]
    [InlineData("-1", new int[0])]
    [InlineData("2;12;13;", new[] { 12, 13 })]
    public void The_first_answer_with_tables_still_played_asks_about_this_device(string answer, int[] queued)
    {
        // With null the constructor sends no tbpl, so lobbyAlreadyOpened is still false and the
        // answer below is the first.
        using var s = new SignedInClient(stillPlaying: null);
        s.Game.alreadyConnectedPanel = new Panel("alreadyConnectedPanel") { Active = false };

        s.FromLobby($"tbpl{answer}{T}", () => s.Game.lobbyAlreadyOpened, "the answer");

        Assert.True(s.Game.alreadyConnectedPanel.Active);
        Assert.False(s.Shown("lobbyLoadingPanel"));
        Assert.Equal(queued, s.Game.tablesToReconnect);
    }

    [Fact]
    public void A_later_answer_with_tables_queues_them_and_keeps_the_overlay_up()
    {
        // The constructor has already played the first answer, "tbpl0", so the next one counts as
        // a later one and must not raise the question again.
        using var s = new SignedInClient();
        s.Game.alreadyConnectedPanel = new Panel("alreadyConnectedPanel") { Active = false };

        s.FromLobby($"tbpl1;44;{T}", () => s.Game.tablesToReconnect.Count == 1, "the answer");

        Assert.False(s.Game.alreadyConnectedPanel.Active);
        Assert.True(s.Shown("lobbyLoadingPanel"));
        Assert.Equal(1, s.Game.mesasParaGrti);
    }

    [Fact]
    public void Reopening_skips_the_tables_held_and_rejoins_the_next_with_its_state_asked_for()
    {
        using var s = new SignedInClient();
        var (peer, _) = s.SitAtNewTable(7, seat: 2);
        using var _p = peer;
        // Table 7 is already held, so it is skipped, 12 is opened and 13 stays queued: one call
        // opens one table.
        s.Game.tablesToReconnect.AddRange([7, 12, 13]);

        s.Game.OpenMyPlayingTables();
        // No frame is run after the call, so the connection and both messages must come from the
        // call itself.
        using var table = s.C.Server.Accept();

        // A rejoin names the player first and the table second, the reverse of tble on a first
        // entry. The grti behind it asks for the state.
        Assert.Equal("sstb4217;12" + T + "grti" + T, table.ReadMessages(2));
        Assert.Equal([7, 12], s.Game.myTables.Select(t => t.IdTable));
        Assert.Equal([13], s.Game.tablesToReconnect);
        Assert.True(s.Game.reconectando);
        Assert.False(s.Game.hasToSendGrti);
    }

    [Fact]
    public void Tables_to_reopen_now_are_rejoined_one_after_another_and_the_selector_hides()
    {
        using var s = new SignedInClient();

        s.Lobby.Send($"optb2;21;22;{T}");
        // Frames must run here for the client to handle optb; the second connection then needs no
        // more of them.
        using var first = s.AcceptTable();
        using var second = s.C.Server.Accept();

        Assert.Equal("sstb4217;21" + T + "grti" + T, first.ReadMessages(2));
        Assert.Equal("sstb4217;22" + T + "grti" + T, second.ReadMessages(2));
        Assert.Equal([21, 22], s.Game.myTables.Select(t => t.IdTable));
        Assert.False(s.Shown("gameModeSelectManager"));

        // a reopened table's description redraws it without sitting down again
        first.Send($"myps3;150.00{T}rtbl2;Mesa 21;Texas Hold'em;$1 / $2;9;2.00{T}");
        s.C.RunUntil(() => s.Game.myTables[0].Bbld == 2, "the description");
        // SitAtNewTable sends myps with -1 and gets a sitt back. Here myps carries 150.00, and
        // silence after the description proves that no sitt follows.
        Assert.True(first.IsSilentFor(TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public void The_answer_about_the_table_being_opened_keeps_its_id_and_lowers_the_overlay()
    {
        using var s = new SignedInClient();
        // The overlay went down during sign-in, so it is raised again to make its lowering
        // visible.
        s.UI.ShowLoading(true);

        s.FromLobby($"retj55{T}", () => s.Game.currentTableId == 55, "the answer");

        Assert.False(s.Shown("lobbyLoadingPanel"));
    }
}
