/*
 * Checks how a client that holds up to four tables keeps its strip, its table list and its
 * connections in step. Tests seat the player through SitAt or SitAtNewTable, then act either as
 * the player, with taps on named widgets, or as the table server, with messages sent through the
 * peers. Messages arrive over sockets, so a test runs the client until a condition holds before it
 * asserts on their effect. The peers from SitAt belong to the calling test, which disposes them at
 * its end.
 */
using Fichas.Client.App;
using Fichas.Client.Tests.Support;
using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Tables;

/// <summary>Up to four tables: the strip, switching between them, and leaving them.</summary>
[Collection(ClientStatics.Name)]
public class StripTests
{
    private const char T = '\u0001';

    /// <summary>
    /// Ties position, seat and id together: pass i sits at strip position i, in seat i, at table id
    /// i + 1, so the third table has index 2, seat 2 and id 3. The last table joined is the one
    /// left showing.
    /// </summary>
    private static List<ScriptedServer.Peer> SitAt(SignedInClient s, int count)
    {
        var peers = new List<ScriptedServer.Peer>();
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
            {
                // a new table from the strip's free position
                s.C.Tap($"tablePanel[{i}]");
                Assert.True(s.Shown("gameModeSelectManager"));
                Assert.Equal("gsld" + T, s.Lobby.ReadMessages());
            }
            var (peer, sitt) = s.SitAtNewTable(tableId: i + 1, seat: i);
            Assert.Equal($"sitt{i}jogador1;200.00{T}", sitt);
            peers.Add(peer);
        }
        return peers;
    }

    private static Color ImageColour(SignedInClient s, int i) => s.W<Panel>($"tableImage[{i}]").Color;

    [Fact]
    public void Four_tables_fill_the_strip_and_leave_no_free_position()
    {
        using var s = new SignedInClient(balance: "5000.00");
        var peers = SitAt(s, 4);

        Assert.Equal([1, 2, 3, 4], s.Game.myTables.Select(t => t.IdTable));
        Assert.Equal(4, s.Game.tableSocketConnection.Count);
        Assert.Equal(3, s.Game.currentIndexTable);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(s.Shown($"tablePanel[{i}]"));
            Assert.Equal("", s.W<Label>($"tablePlusText[{i}]").Text);
            Assert.Equal($"Mesa {i + 1}", s.W<Label>($"tableNameText[{i}]").Text);
        }
        // The shown position takes the one shared "on" colour, a held but hidden one the "off"
        // colour of its own index, and the background follows the shown index, here 3.
        Assert.Equal(HeaderView.tableOnColor, ImageColour(s, 3));
        Assert.Equal(HeaderView.tablesOffColor[0], ImageColour(s, 0));
        Assert.Equal(HeaderView.tablesOnColor[3], s.W<Panel>("tableBackgroundImage").Color);
        Assert.True(s.W<Picture>("leftTable").Enabled);
        Assert.False(s.W<Picture>("rightTable").Enabled);
        foreach (var p in peers) p.Dispose();
    }

    [Fact]
    public void Leaving_the_first_of_three_tables_moves_the_others_down_with_their_connections()
    {
        using var s = new SignedInClient(balance: "5000.00");
        var peers = SitAt(s, 3);
        var second = s.Game.myTables[1];
        var third = s.Game.myTables[2];

        // messages on the later tables arrive before and after the first table's "exit"
        peers[1].Send($"busy6Eva;60.00{T}");
        peers[2].Send($"busy7Zeca;70.00{T}");
        peers[0].Send($"exit{T}");
        // The three messages travel over separate connections, so their order of arrival is open;
        // the wait names the effect of each one.
        s.C.RunUntil(() => s.Game.myTables.Count == 2 && second.Players[6] != null && third.Players[7] != null, "the exit and both messages");
        peers[1].Send($"busy8Lia;80.00{T}");
        peers[2].Send($"extp7{T}busy4Rui;40.00{T}");
        // On one connection order is kept, so Rui in seat 4 also proves that "extp7", sent just
        // before, has been handled.
        s.C.RunUntil(() => second.Players[8] != null && third.Players[4] != null, "the messages after the exit");

        Assert.Equal([second, third], s.Game.myTables);
        Assert.Equal(("Eva", "Lia"), (second.Players[6]!.playerName, second.Players[8]!.playerName));
        Assert.Null(third.Players[7]);
        Assert.Equal("Rui", third.Players[4]!.playerName);
        Assert.Null(second.Players[4]);
        // The logged number is the table's present index: the connection opened for position 1 now
        // reports as 0, the one for position 2 as 1.
        Assert.Contains(s.C.Log.Lines, l => l.StartsWith("ListenForData Incomming at 0 - busy8Lia"));
        Assert.Contains(s.C.Log.Lines, l => l.StartsWith("ListenForData Incomming at 1 - extp7"));
        Assert.True(peers[0].WaitForClientClose());
        Assert.Equal(2, s.Game.tableMessages.Count);

        // the shown table was not the one left: the first table is shown, the strip has its free position again
        Assert.Equal(0, s.Game.currentIndexTable);
        Assert.Equal(0, s.Selector.currentTable);
        // With fewer than four tables the free position sits right after the last one, so two
        // tables put the "+" at index 2 and leave panel 3 hidden.
        Assert.Equal("+", s.W<Label>("tablePlusText[2]").Text);
        Assert.Equal(HeaderView.tableOffColor, ImageColour(s, 2));
        Assert.False(s.Shown("tablePanel[3]"));
        Assert.Equal("Mesa 2", s.W<Label>("tableNameText[0]").Text);
        // GetOffSet turns a server seat into the label's place on screen, which need not have the
        // same number.
        Assert.Equal("Eva", s.W<Label>($"playersNameTexts[{second.GetOffSet(6)}]").Text);
        Assert.True(s.Game.canSendKpa);
        foreach (var p in peers) p.Dispose();
    }

    /// <summary>
    /// The tables have ids 1, 2 and 3. Leaving index 0 leaves [2, 3], where index 0 is id 2;
    /// leaving index 2 leaves [1, 2], where 2 is out of range and the choice falls back to index 0,
    /// id 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]   // the shown table, a later one exists: that one is shown at the same index
    [InlineData(2, 0, 1)]   // the shown table was the last: the first is shown
    public void Leaving_the_shown_table(int shown, int expectedIndex, int expectedId)
    {
        using var s = new SignedInClient(balance: "5000.00");
        var peers = SitAt(s, 3);
        s.C.Tap($"tablePanel[{shown}]");
        Assert.Equal(shown, s.Game.currentIndexTable);

        // Clears what the client sent while sitting down, so that the read after the tap holds the
        // "exit" alone.
        SignedInClient.Drain(peers[shown]);
        s.C.Tap("leaveTableButton");
        Assert.Equal("exit" + T, peers[shown].ReadMessages());
        Assert.True(s.Shown("lobbyLoadingPanel"));
        Assert.Equal(3, s.Game.myTables.Count); // held until the server's answer
        s.FromTable(peers[shown], "exit" + T, () => s.Game.myTables.Count == 2, "the exit");

        Assert.Equal(expectedIndex, s.Game.currentIndexTable);
        Assert.Equal(expectedId, s.Game.myTables[s.Game.currentIndexTable].IdTable);
        Assert.False(s.Shown("lobbyLoadingPanel"));
        foreach (var p in peers) p.Dispose();
    }

    [Fact]
    public void Leaving_the_only_table_hides_the_strip_stops_the_keep_alive_and_shows_the_selector()
    {
        using var s = new SignedInClient();
        var (peer, _) = s.SitAtNewTable(7, seat: 2);
        using var _p = peer;
        Assert.True(s.Game.canSendKpa);

        // The server sends "exit" unasked here, so the clean-up has to hang on the message and not
        // on the button.
        s.FromTable(peer, "exit" + T, () => s.Game.myTables.Count == 0, "the exit");

        // -1 stands for no table shown; the keep-alive is switched off and its timer set back to 0
        // along with it.
        Assert.Equal(-1, s.Game.currentIndexTable);
        Assert.False(s.Game.canSendKpa);
        Assert.Equal(0, s.Game.timeToSendKpa);
        Assert.Equal("gsld" + T, s.Lobby.ReadMessages());
        for (int i = 0; i < 4; i++) Assert.False(s.Shown($"tablePanel[{i}]"));
        Assert.True(s.Shown("gameModeSelectManager"));
        // With no table to go back to, the selector offers its options and hides the way back;
        // opened from the strip's free position it does the reverse.
        Assert.True(s.Shown("gameModeSelectManagerOptions"));
        Assert.False(s.Shown("gameModeSelectManagerBack"));
        Assert.True(s.Selector.returnLogin);
        Assert.Equal((0, 0), (s.Selector.currentTable, s.Selector.ant));
        Assert.Empty(s.Game.tableSocketConnection);
        Assert.Equal(TableView.FreeSeatText, s.W<Label>("playersNameTexts[5]").Text);
    }

    [Fact]
    public void The_strip_switches_tables_opens_the_selector_from_the_free_position_and_a_tap_around_it_goes_back()
    {
        using var s = new SignedInClient(balance: "5000.00");
        var peers = SitAt(s, 2);
        peers[0].Send($"busy3Bot Ana;80.00{T}");
        s.C.RunUntil(() => s.Game.myTables[0].Players[3] != null, "a player at the first table");

        // the shown position: nothing
        s.C.Tap("tablePanel[1]");
        Assert.Equal(1, s.Game.currentIndexTable);

        s.C.Tap("tablePanel[0]");
        Assert.Equal(0, s.Game.currentIndexTable);
        Assert.Equal("Bot Ana", s.W<Label>($"playersNameTexts[{s.Game.myTables[0].GetOffSet(3)}]").Text);
        Assert.Equal("Mesa 1\nTexas Hold'em\n$1 / $2", s.W<Label>("tableInfoText").Text);
        Assert.Equal(HeaderView.tableOnColor, ImageColour(s, 0));
        Assert.Equal(HeaderView.tablesOffColor[1], ImageColour(s, 1));
        Assert.False(s.W<Picture>("leftTable").Enabled);
        Assert.True(s.W<Picture>("rightTable").Enabled);

        SignedInClient.Drain(s.Lobby);
        s.C.Tap("tablePanel[2]");
        Assert.Equal("gsld" + T, s.Lobby.ReadMessages());
        Assert.True(s.Shown("gameModeSelectManager"));
        Assert.True(s.Shown("gameModeSelectManagerBack"));
        Assert.False(s.Shown("gameModeSelectManagerOptions"));
        // currentTable is already on the free position 2, while ant keeps 0, the table still in
        // view; leaving the selector returns currentTable to that 0.
        Assert.Equal((2, 0), (s.Selector.currentTable, s.Selector.ant));

        s.TapAt(40, 700); // beside the selector's card
        Assert.False(s.Shown("gameModeSelectManager"));
        Assert.Equal(0, s.Selector.currentTable);
        foreach (var p in peers) p.Dispose();
    }

    /// <summary>
    /// Two cards use the middle pictures 1 and 2, four use the whole row.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { false, true, true, false })]
    [InlineData(4, new[] { true, true, true, true })]
    public void A_strip_position_shows_as_many_small_cards_as_the_table_deals(int cards, bool[] shown)
    {
        using var s = new SignedInClient();
        var (peer, _) = s.SitAtNewTable(7, seat: 2);
        using var _p = peer;
        var table = s.Game.myTables[0];
        table.CardByPlayer = cards;
        // the small cards show only while the player holds known cards at that table
        s.Game.ReorganizaTablesPanel();
        Assert.False(s.Shown("tableCardsPanel[0]"));

        var own = table.Players[2]!;
        own.hasCards = true;
        for (int k = 0; k < cards; k++) own.myCards[k] = k;
        s.Game.ReorganizaTablesPanel();

        Assert.True(s.Shown("tableCardsPanel[0]"));
        Assert.Equal(shown, Enumerable.Range(0, 4).Select(k => s.W<Picture>($"tableCardsImages[{k}]").Active));
    }

    /// <summary>
    /// Left is on when shown &gt; 0 and right when shown &lt; held - 1: with 3 held, index 1 gives
    /// both, index 0 right alone, index 2 left alone; a single table gives neither.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, false)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 0, false, true)]
    [InlineData(3, 2, true, false)]
    public void The_arrows_point_at_the_held_tables_beside_the_shown_one(int held, int shown, bool left, bool right)
    {
        using var s = new SignedInClient(balance: "5000.00");
        var peers = SitAt(s, held);
        s.Game.SwitchTablesToAnim(shown);
        Assert.Equal((left, right), (s.W<Picture>("leftTable").Enabled, s.W<Picture>("rightTable").Enabled));
        foreach (var p in peers) p.Dispose();
    }

    [Fact]
    public void Without_the_server_s_answer_to_exit_the_overlay_lets_the_player_go_on_and_the_table_stays()
    {
        using var s = new SignedInClient();
        var (peer, _) = s.SitAtNewTable(7, seat: 2);
        using var _p = peer;

        s.C.Tap("leaveTableButton");
        Assert.True(s.Shown("lobbyLoadingPanel"));
        // The peer stays silent, and half a second past ExitWaitSeconds puts the clock clear of
        // the limit; giving up closes the overlay but does not drop the table.
        s.C.Advance(GameManager.ExitWaitSeconds + 0.5f);

        Assert.False(s.Shown("lobbyLoadingPanel"));
        Assert.Single(s.Game.myTables);
    }
}
