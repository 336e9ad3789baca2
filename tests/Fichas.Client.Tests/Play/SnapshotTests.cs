/*
 * Sends table messages to a seated client and checks both the table's record and the widgets drawn
 * from it. Most tests start with Seated, send through FromTable, which runs until a condition on
 * the record holds, and then read labels and panels. Records are indexed by server seat and
 * widgets by screen slot, so expected slots have to be worked out from the player's own seat.
 * Where nothing is expected to change, or several messages must arrive as one string,
 * AnalyzeResponse is called directly with the table's index.
 */
using Fichas.Client.App;
using Fichas.Client.Play;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Client.UI;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Play;

/// <summary>The seats of a held table as "busy", "extp", "acso" and "acto" change them, and how the table on
/// screen is drawn from its record.</summary>
[Collection(ClientStatics.Name)]
public class SnapshotTests
{
    private const char T = '\u0001';

    /// <summary>Seated at seat 0 of a nine-seat table: server seat p is on slot (p + 5) mod 9.</summary>
    private static (SignedInClient S, ScriptedServer.Peer Table, Table Record) Seated(int seats = 9, int seat = 0)
    {
        // The caller owns the client and the peer and disposes both, which is why the tests bind
        // them to the extra variables _s and _t. With another seat or table size the slot formula
        // above no longer holds; only the own seat stays at slot 5.
        var s = new SignedInClient();
        var (peer, _) = s.SitAtNewTable(12, seat, seats);
        return (s, peer, s.Game.myTables[0]);
    }

    private static string Name(SignedInClient s, int slot) => s.W<Label>($"playersNameTexts[{slot}]").Text;
    private static string Money(SignedInClient s, int slot) => s.W<Label>($"playersMoneyTexts[{slot}]").Text;

    [Fact]
    public void A_player_at_a_seat_is_a_fresh_record_drawn_at_the_seat_s_slot()
    {
        var (s, table, record) = Seated();
        using var _s = s;
        using var _t = table;
        // The old occupant has cards, sits out and has 4 seconds left. Had "busy" only updated the
        // name and money, these values would survive and the tuple below would fail.
        record.Players[3] = new Player { playerName = "velho", hasCards = true, isSitOut = true, spentTime = 4 };

        s.FromTable(table, $"busy3Bot Ana;80.5{T}", () => record.Players[3]!.playerName == "Bot Ana", "the player");

        var p = record.Players[3]!;
        Assert.Equal((80.5, false, false, 30f), (p.money, p.hasCards, p.isSitOut, p.spentTime));
        // Seat 3 is drawn at (3 + 5) mod 9 = 8.
        Assert.Equal("Bot Ana", Name(s, 8));
        Assert.Equal("$ 80.50", Money(s, 8));
        Assert.True(s.Shown("playersPanel[8]"));
    }

    [Fact]
    public void Money_of_zero_shows_no_money_label_until_the_table_is_drawn_again()
    {
        var (s, table, record) = Seated();
        using var _s = s;
        using var _t = table;

        s.FromTable(table, $"busy2Bot Ana;0.00{T}", () => record.Players[2] != null, "the player");
        Assert.Equal("", Money(s, 7));

        // SwitchTable redraws from the record, where the money is 0 and not missing, so the label
        // now gets the formatted zero that the "busy" handler left out.
        s.Game.SwitchTable(0);
        Assert.Equal("$ 0.00", Money(s, 7));
        Assert.Equal("Bot Ana", Name(s, 7));
    }

    [Fact]
    public void A_player_leaving_frees_the_seat()
    {
        var (s, table, record) = Seated();
        using var _s = s;
        using var _t = table;
        s.FromTable(table, $"busy4Rui;10.00{T}", () => record.Players[4] != null, "the player");

        // Seat 4 is at slot (4 + 5) mod 9 = 0, so the assertions below read slot 0.
        s.FromTable(table, $"extp4{T}", () => record.Players[4] == null, "the departure");

        Assert.Equal(TableView.FreeSeatText, Name(s, 0));
        Assert.Equal("", Money(s, 0));
        Assert.False(s.Shown("playersPanel[0]"));
        Assert.True(s.Shown("playersPlates[0]")); // the free seat keeps its plate
    }

    [Fact]
    public void Another_player_s_turn_at_a_table_in_the_background_is_recorded_but_not_drawn()
    {
        using var s = new SignedInClient(balance: "5000.00");
        var (first, _) = s.SitAtNewTable(1, seat: 0);
        using var _f = first;
        // Selecting the second panel before sitting down puts the new table at index 1 and on
        // screen, which leaves the first table, index 0, in the background.
        s.C.Tap("tablePanel[1]");
        var (second, _) = s.SitAtNewTable(2, seat: 0);
        using var _g = second;
        var background = s.Game.myTables[0];
        s.FromTable(first, $"busy3Eva;10.00{T}", () => background.Players[3] != null, "a player");
        // A value other than 0 and the initial 30 shows that the turn notice itself ends the own
        // turn.
        background.Players[0]!.spentTime = 12;

        s.FromTable(first, $"acto3;17.5{T}", () => background.PlayerTurn == 3, "the turn");

        // the frame that handled it counted that table's turn down already
        Assert.InRange(background.Players[3]!.spentTime, 17.5f - 0.1f, 17.5f);
        Assert.Equal(0f, background.Players[0]!.spentTime); // the own turn is over
        Assert.Equal(1, s.Game.currentIndexTable);
        // Both tables share one set of nine seat widgets, so a background turn drawn by mistake
        // could light any slot; hence the check of them all.
        for (int slot = 0; slot < 9; slot++)
        {
            Assert.False(s.Shown($"playersLight[{slot}]"));
            Assert.False(s.Shown($"playersSlidersGO[{slot}]"));
        }
    }

    [Fact]
    public void Another_player_s_turn_on_screen_lights_that_seat_and_shows_its_countdown()
    {
        var (s, table, record) = Seated();
        using var _s = s;
        using var _t = table;
        s.FromTable(table, $"busy3Eva;10.00{T}", () => record.Players[3] != null, "a player");

        s.FromTable(table, $"acto3;20{T}", () => record.PlayerTurn == 3, "the turn");

        Assert.True(s.Shown("playersLight[8]"));
        Assert.True(s.Shown("playersSlidersGO[8]"));
        // Slot 8 is known to be lit, so a count of one rules out a second light left on elsewhere.
        Assert.Equal(1, Enumerable.Range(0, 9).Count(slot => s.Shown($"playersLight[{slot}]")));
    }

    [Theory]
    [InlineData("W3;12\u0001")]   // a waiting notice
    [InlineData("\u0001")]       // nothing
    [InlineData("6;12\u0001")]   // an empty seat
    public void Turn_notices_that_name_no_player_change_nothing(string payload)
    {
        var (s, table, record) = Seated();
        using var _s = s;
        using var _t = table;
        // Seat 2 is neither the own seat nor named in a payload, so a turn that was moved or reset
        // would show.
        record.PlayerTurn = 2;

        // Called directly because a notice that changes nothing gives FromTable no condition to
        // wait for.
        s.Game.AnalyzeResponse("acto" + payload, 0);

        Assert.Equal(2, record.PlayerTurn);
        Assert.Equal(30f, record.Players[0]!.spentTime);
    }

    [Fact]
    public void Sitting_out_greys_the_own_seat_and_hides_face_down_own_cards()
    {
        var (s, table, record) = Seated(seat: 4);
        using var _s = s;
        using var _t = table;
        // The cards are switched on first; otherwise they might be hidden already and the check
        // below would prove nothing.
        foreach (var card in s.Game.OwnCardImages) card.Active = true;

        s.FromTable(table, $"acso4{T}", () => record.Players[4]!.isSitOut, "the sit-out");

        Assert.Equal(TableView.disabled, s.W<Panel>("playersPictureBackgrounds[5]").Color.Times(Platform.Color.White));
        Assert.All(s.Game.OwnCardImages, card => Assert.False(card.Active));
        Assert.False(record.Players[4]!.hasCards);
    }

    [Fact]
    public void A_six_seat_table_uses_six_slots_around_the_player()
    {
        var (s, table, record) = Seated(seats: 6, seat: 4);
        using var _s = s;
        using var _t = table;

        // Cleaning writes the free-seat text to all nine slots, including the three a six-seat
        // table does not use, so no name from a larger table can linger there.
        s.Game.cleanTable();
        Assert.All(Enumerable.Range(0, 9), slot => Assert.Equal(TableView.FreeSeatText, Name(s, slot)));

        // The busy messages follow the seats clockwise from the own seat 4: 5, 0, 1, 2, 3 land on
        // slots 7, 8, 1, 2, 3. Seat 3 is sent last, so its arrival means the other four are in
        // place.
        s.FromTable(table, $"busy5Ana;1.00{T}busy0Bia;1.00{T}busy1Cid;1.00{T}busy2Duda;1.00{T}busy3Eli;1.00{T}",
            () => record.Players[3] != null, "five players");

        Assert.Equal(["Ana", "Bia", "Cid", "Duda", "Eli"], new[] { 7, 8, 1, 2, 3 }.Select(slot => Name(s, slot)));
        foreach (var unused in new[] { 0, 4, 6 })
        {
            Assert.Equal(TableView.FreeSeatText, Name(s, unused));
            Assert.False(s.Shown($"playersSeats[{unused}]"));
        }
        Assert.True(s.Shown("playersSeats[7]"));
    }

    [Fact]
    public void Drawing_a_table_whose_turn_is_on_a_player_sitting_out_lights_nobody()
    {
        var (s, table, record) = Seated();
        using var _s = s;
        using var _t = table;
        // The record is filled by hand, with no messages, so what appears after SwitchTable can
        // only come from drawing the record. Seat 3 is both dealer and on turn: its dealer mark
        // shows at slot 8, but sitting out suppresses its light.
        record.Players[3] = new Player { playerName = "Eva", isSitOut = true };
        record.PlayerTurn = 3;
        record.CurrentDealer = 3;
        record.Pot = 12.5;
        record.BoardCards[0] = s.Game.cards.IndexOfCard("Ah");

        s.Game.SwitchTable(0);

        Assert.All(Enumerable.Range(0, 9), slot => Assert.False(s.Shown($"playersLight[{slot}]")));
        Assert.True(s.Shown("playersDealerImages[8]"));
        Assert.Equal("POTE: $ 12.50", s.W<Label>("potText").Text);
        Assert.True(s.Shown("cardsInGameGO[0]"));
        Assert.Equal("card:Ah", s.W<Picture>("cardsInGame[0]").PictureId);
        Assert.False(s.Shown("cardsInGameGO[1]"));
    }

    [Fact]
    public void A_message_behind_a_handler_s_own_goes_back_to_the_dispatcher_with_the_same_table()
    {
        var (s, table, record) = Seated();
        using var _s = s;
        using var _t = table;

        // Three messages in one string: the handler of the first must pass on the rest with table
        // index 0. Seat 1 is filled and then freed, so an empty seat 1 beside a filled seat 2
        // proves the last message ran after the first.
        s.Game.AnalyzeResponse($"busy1Ana;5.00{T}busy2Bia;6.00{T}extp1{T}", 0);

        Assert.Null(record.Players[1]);
        Assert.Equal("Bia", record.Players[2]!.playerName);
    }

    [Fact]
    public void Codes_the_client_does_not_handle_yet_leave_the_flow_going()
    {
        var (s, table, record) = Seated();
        using var _s = s;
        using var _t = table;

        // The final "busy" is the probe: it is reached only if the three messages before it were
        // skipped at their terminators without stopping the flow.
        s.FromTable(table, $"deal0;17{T}zzzz9{T}blnc0150.00{T}busy6Lia;30.00{T}", () => record.Players[6] != null, "the last message");

        Assert.Equal("Lia", record.Players[6]!.playerName);
    }

    [Fact]
    public void A_description_of_a_table_left_meanwhile_is_dropped()
    {
        using var s = new SignedInClient();
        // No table was joined, so index 3 has no record; the description is only logged.
        s.Game.SetMoreTableInfo($"2;Mesa 9;Texas Hold'em;$1 / $2;9;2.00{T}", 3);
        Assert.Contains(s.C.Log.Lines, l => l.StartsWith("rtbl para a mesa 3"));
    }
}
