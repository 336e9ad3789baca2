/*
 * Follows a player from the granted buy-in to the chair. After "mnok" on the lobby connection the
 * client opens a second connection for the table, joins with "tble", and then needs two things
 * before it sends "sitt": its seat from "myps" and the description from "rtbl". Sitting takes the
 * amount off the money free to play. The tests play the server on both connections, and wait for a
 * visible change in the table's record before checking what was sent or left unsent.
 */
using Fichas.Client.App;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Seating;

/// <summary>From the granted buy-in to the seat: the table's connection, "myps", "rtbl", "sitt"; and the re-buy.</summary>
[Collection(ClientStatics.Name)]
public class SeatTests
{
    private const char T = '\u0001';

    /// <summary>
    /// The amount has two decimals and a point, even for zero, and the seat is written without a
    /// separator before the login: seat 4 with 50 gives "sitt4jogador1;50.00".
    /// </summary>
    [Theory]
    [InlineData(4, "jogador1", 50, "sitt4jogador1;50.00\u0001")]
    [InlineData(0, "ana_b", 12.5, "sitt0ana_b;12.50\u0001")]
    [InlineData(8, "jogador1", 0, "sitt8jogador1;0.00\u0001")]
    public void The_sitting_command_is_the_seat_digit_the_login_and_the_amount(int seat, string login, double amount, string expected)
    {
        Assert.Equal(expected, GameManager.SittMessage(seat, login, amount));
    }

    /// <summary>
    /// Run under the invariant culture and under pt-BR, whose decimal comma must not reach the
    /// messages.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("pt-BR")]
    public void A_granted_buy_in_opens_the_table_joins_it_and_sits_with_the_amount(string culture)
    {
        using var s = new SignedInClient(balance: "150.00", cultureName: culture);
        s.FromLobby($"setj12;9;20.00;200.00{T}", () => s.Shown("tableMaxMoneyPanel"), "the buy-in panel");
        s.C.Canvas().Focus(s.W<InputField>("tableMaxMoneyInput"));
        s.C.Type("50");
        s.C.Tap("confirmMaxMoneyButton");
        Assert.Equal("mnck50.00" + T, s.Lobby.ReadMessages());

        // The grant makes the client connect again, so the table's connection can be accepted only
        // after this.
        s.Lobby.Send("mnok" + T);
        using var table = s.AcceptTable();
        s.C.RunUntil(() => s.Game.myTables.Count == 1, "the table");
        Assert.Equal("tble12;4217" + T, table.ReadMessages());
        var record = s.Game.myTables[0];
        // At this point the record holds what the offer said, nine seats included; the description
        // below changes that to six.
        Assert.Equal((12, 9, 20d, 200d, 0), (record.IdTable, record.MaxPlayers, record.MinDinheiro, record.MaxDinheiro, s.Game.currentIndexTable));
        Assert.Equal(9, s.Game.currentMaxPlayer);

        // Sent together with the seat first. Neither message alone leads to "sitt", as the tests
        // further down show.
        table.Send($"myps4;-1{T}rtbl2;Mesa 12;Texas Hold'em;$1 / $2;6;2.00{T}");

        Assert.Equal("sitt4jogador1;50.00" + T, s.Read(table));
        s.C.Frame();
        Assert.Equal((4, 6, 2, 2d), (record.MyPos, record.MaxPlayers, record.CardByPlayer, record.Bbld));
        Assert.Equal("Mesa 12\nTexas Hold'em\n$1 / $2", record.Nome);
        Assert.Equal(record.Nome, s.W<Label>("tableInfoText").Text);
        // 150 less the 50 brought to the table.
        Assert.Equal(100, s.C.Player.DinheiroDisponivelParaJogar);
        // The index is a place on screen and not the seat number: seat 4 is shown at index 5.
        Assert.Equal("jogador1", s.W<Label>("playersNameTexts[5]").Text);
        Assert.False(s.Shown("gameModeSelectManager"));
        Assert.False(s.Shown("lobbyLoadingPanel"));
        Assert.True(s.Game.canSendKpa);
        Assert.Equal(6, s.Game.currentMaxPlayer); // the next table is made with the seats of the last description
    }

    [Fact]
    public void A_second_seat_for_the_same_table_changes_nothing()
    {
        using var s = new SignedInClient();
        var (table, _) = s.SitAtNewTable(12, seat: 3);
        using var _peer = table;

        // "busy7" acts as a marker. It follows the second "myps" on the same connection, so once
        // seat 7 is filled the ignored message has been handled as well.
        s.FromTable(table, $"myps6;0.00{T}busy7Bot Ana;80.00{T}", () => s.Game.myTables[0].Players[7] != null, "the next message");

        Assert.Equal(3, s.Game.myTables[0].MyPos);
        Assert.Equal(3, s.Game.posToSitt);
        Assert.True(table.IsSilentFor(TimeSpan.FromMilliseconds(100)));
    }

    /// <summary>
    /// Zero in either spelling asks for the balance and the limits. A negative or positive amount
    /// does not, so the test is for zero and not for "nothing positive".
    /// </summary>
    [Theory]
    [InlineData("0.00", true)]
    [InlineData("0", true)]
    [InlineData("-1", false)]
    [InlineData("35.50", false)]
    public void A_seat_without_money_asks_for_the_balance_and_the_table_limits(string money, bool asks)
    {
        using var s = new SignedInClient();
        s.FromLobby($"setj12;9;20.00;200.00{T}", () => s.Shown("tableMaxMoneyPanel"), "the buy-in panel");
        s.C.Tap("confirmMaxMoneyButton");
        s.Lobby.ReadMessages();
        s.Lobby.Send("mnok" + T);
        using var table = s.AcceptTable();
        s.C.RunUntil(() => s.Game.myTables.Count == 1, "the table");
        table.ReadMessages();

        s.FromTable(table, $"myps2;{money}{T}", () => s.Game.myTables[0].MyPos == 2, "the seat");

        if (asks)
        {
            Assert.Equal("gsld" + T, s.Lobby.ReadMessages());
            Assert.Equal("gval" + T, table.ReadMessages());
        }
        else
        {
            Assert.True(s.Lobby.IsSilentFor(TimeSpan.FromMilliseconds(100)));
            Assert.True(table.IsSilentFor(TimeSpan.FromMilliseconds(50)));
        }
        // The player is placed at the seat with no money in every case, even when the message says
        // 35.50.
        Assert.Equal(("jogador1", 0d), (s.Game.myTables[0].Players[2]!.playerName, s.Game.myTables[0].Players[2]!.money));
    }

    [Fact]
    public void A_description_before_any_seat_sends_no_sitt()
    {
        using var s = new SignedInClient();
        s.FromLobby($"setj12;9;20.00;200.00{T}", () => s.Shown("tableMaxMoneyPanel"), "the buy-in panel");
        s.C.Tap("confirmMaxMoneyButton");
        s.Lobby.ReadMessages();
        s.Lobby.Send("mnok" + T);
        using var table = s.AcceptTable();
        s.C.RunUntil(() => s.Game.myTables.Count == 1, "the table");
        table.ReadMessages();

        // The big value to wait for is Bbld, which the description sets; after that a wrongly sent
        // "sitt" would show up on the connection.
        s.FromTable(table, $"rtbl2;Mesa 12;Texas Hold'em;$1 / $2;9;2.00{T}", () => s.Game.myTables[0].Bbld == 2, "the description");

        Assert.True(table.IsSilentFor(TimeSpan.FromMilliseconds(100)));
        // The balance is untouched, because money is taken off when the player sits and not when
        // the buy-in is granted.
        Assert.Equal(1000, s.C.Player.DinheiroDisponivelParaJogar);
    }

    [Fact]
    public void The_re_buy_sits_again_at_the_same_seat_with_the_amount_of_its_field()
    {
        using var s = new SignedInClient(balance: "300.00");
        var (table, _) = s.SitAtNewTable(12, seat: 1);
        using var _peer = table;
        // Limits are loaded and the panel is shown by hand, in place of the server messages that
        // would normally lead here.
        s.UI.LoadTableMoreMoneyPanel(20, 200);
        s.Game.moreMoneyOnThisTablePanel!.Active = true;
        s.C.Canvas().Focus(s.W<InputField>("tableMaxMoneyInput2"));
        s.C.Type("75,5");

        s.C.Tap("confirmMoreMoneyButton");

        Assert.Equal("sitt1jogador1;75.50" + T, table.ReadMessages());
        Assert.False(s.Shown("moreMoneyOnThisTablePanel"));
        Assert.Equal(75.5, s.Game.myTables[0].Players[1]!.money);
        // The first sitting took the prefilled 200 and the re-buy takes 75.50, which leaves 24.50
        // of 300.
        Assert.Equal(300 - 200 - 75.5, s.C.Player.DinheiroDisponivelParaJogar, 2);
    }
}

internal static class HarnessExtensions
{
    /// <summary>
    /// Fetches the canvas of the current scene at each call, so it stays right after a scene
    /// change. It fails if no scene is running.
    /// </summary>
    public static UiCanvas Canvas(this ClientHarness c) => c.App.Scenes.Current!.Canvas;
}
