/*
 * Drives the client frame by frame against a room running in the same process, to check chat, hand
 * history and the cashier. xUnit builds a new instance per test, so every test gets its own room,
 * database and client, and Dispose tears them down. The two table tests start from Sit and wait
 * with RunUntil, because replies arrive over sockets some frames after the request. The chat test
 * adds a WirePlayer, whose blocking reads show what the room sent to the other seat.
 */
using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Client.Play;
using Fichas.EndToEnd.Tests.Lobby;
using Fichas.Platform.UI;

namespace Fichas.EndToEnd.Tests.Extras;

/// <summary>The table extras against the real room: chat with another player at the table, the history of a
/// hand the player played, and the cashier's list and a withdrawal.</summary>
[Collection(HeadlessClientCollection.Name)]
public sealed class TableExtrasTests : IDisposable
{
    private readonly RoomAndClient rc = new();

    public void Dispose() => rc.Dispose();

    /// <summary>
    /// Takes a seat through the lobby with the prefilled buy-in. The players text must match a
    /// dropdown entry exactly, since Choose looks it up by IndexOf. A table can enter myTables
    /// before its seat and name are known, hence the last wait for MyPos to leave -1.
    /// </summary>
    private Table Sit(string players)
    {
        rc.SignIn();
        rc.Choose("typeOptions", "Texas Hold'em");
        rc.Choose("blindsOptions", "$1 / $2");
        rc.Choose("playersOptions", players);
        rc.Tap("QueroJogo");
        rc.RunUntil(() => rc.Shown("tableMaxMoneyPanel"), "the buy-in panel");
        rc.Tap("confirmMaxMoneyButton");
        rc.RunUntil(() => rc.Game.myTables.Count == 1, "the table");
        var table = rc.Game.myTables[0];
        rc.RunUntil(() => table.MyPos != -1 && table.Nome.Length > 0 && !rc.Shown("gameModeSelectManager"), "the seat");
        return table;
    }

    [Fact]
    public void Two_players_at_one_table_chat_and_a_typed_terminator_stays_in_its_line()
    {
        var table = Sit("9 jogadores");
        Assert.Equal("Sucesso", WirePlayer.Register(rc.Room.HttpPort, "bia_e2e", "segredo9"));
        using var bia = new WirePlayer("127.0.0.1", rc.Room.Port);
        bia.SignIn("bia_e2e", "segredo9");
        bia.Join(table.IdTable);

        bia.SendOnTable("schtola, mesa!");
        rc.RunUntil(() => table.ChatMessages.Contains("bia_e2e: ola, mesa!"), "Bia's line at the client");
        // Bubbles are indexed by screen slot, not by room seat, so GetOffSet translates Bia's seat
        // first.
        rc.RunUntil(() => rc.W<Label>($"playersTextMessages[{table.GetOffSet(bia.Seat)}]").Text == "ola, mesa!", "Bia's bubble");

        rc.Tap("chatButton");
        Assert.Equal("bia_e2e: ola, mesa!", rc.W<Label>("chatPanelText").Text);
        rc.App.Scenes.Current!.Canvas.Focus(rc.W<InputField>("chatSendText"));
        rc.Type("oi Bia, você joga?");
        // keys cannot type a control character, but a pasted text can hold one
        rc.W<InputField>("chatSendText").Text += "\u0001extp0";
        rc.Tap("chatSendButton");

        Assert.Equal("rgctjogador: oi Bia, voce joga? extp0", bia.ReadOnTable("rgct"));
        // Tap ran one frame and none has run since, so the client's own line must already be in
        // the panel.
        Assert.Equal("bia_e2e: ola, mesa!\njogador: oi Bia, voce joga? extp0", rc.W<Label>("chatPanelText").Text);
        Assert.Equal($"rsct{table.MyPos}oi Bia, voce joga? extp0", bia.ReadOnTable("rsct"));
    }

    [Fact]
    public void The_history_shows_a_hand_the_player_played()
    {
        var table = Sit("2 jogadores");
        rc.RunUntil(() =>
        {
            // The condition also plays: RunUntil evaluates it before each frame, so the player's
            // turns are answered with check or call until a hand finishes.
            if (table.MyTurn) rc.Game.btCheckOrCall(0);
            return table.LastHandId != -1;
        }, "a finished hand");
        int hand = table.LastHandId;

        rc.Tap("historyButton");
        rc.RunUntil(() => rc.Game.lastHandText!.Text.Length > 0, "the hand told in words");

        Assert.True(rc.Shown("lastHandPanel"));
        Assert.StartsWith("Mao " + hand, rc.Game.lastHandText!.Text);
        Assert.Equal(RoomAndClient.Login, rc.W<Label>("histPlayersNameTexts[5]").Text);
        Assert.True(rc.Shown("histPlayersCardPanel[5]"));
        Assert.True(rc.Shown("histPlayersPanel[1]"));
        Assert.NotEqual("", rc.W<Label>("histPlayersNameTexts[1]").Text);
        // At two seats the player is drawn in slot 5 and the opponent in slot 1; the exclusive or
        // demands exactly one dealer mark.
        Assert.True(rc.Shown("histPlayersDealerImages[5]") ^ rc.Shown("histPlayersDealerImages[1]"));
        var won = new[] { 1, 5 }.Where(s => rc.Shown($"histPlayersMoneyWonLabel[{s}]")).ToList();
        Assert.NotEmpty(won);
        Assert.StartsWith("$ ", rc.W<Label>($"histPlayersMoneyWonText[{won[0]}]").Text);

        rc.Tap("histSwitchButton");
        Assert.True(rc.Shown("lastHandText"));
        Assert.False(rc.Shown("histPlayerPanel"));
    }

    [Fact]
    public void The_cashier_lists_the_starting_deposit_and_a_withdrawal_lowers_the_money_free_to_play()
    {
        rc.SignIn();
        // A delegate, so each call reads the list's current children after the cashier refills it.
        var rows = () => rc.Game.gameUIManager!.TransacaoList!.Children;
        rc.Tap("lobbyCashierButton");
        rc.RunUntil(() => rows().Count == 1, "the deposit");
        Assert.Equal("+$1000.00", rows()[0].Find<Label>("ValueText")!.Text);
        Assert.Equal("DEPOSITADO POR QUORVENTA", rows()[0].Find<Label>("DescricaoText")!.Text);
        Assert.Equal("$" + Money.Format(1000), rc.W<Label>("withdrawAvailableMoneyText").Text);

        var input = rc.W<InputField>("withDrawInput");
        input.Text = "";
        rc.App.Scenes.Current!.Canvas.Focus(input);
        rc.Type("150,5");
        rc.Tap("withdrawOkButtun");
        Assert.False(rc.Shown("withDrawPanel"));
        // 1000 - 150.5 = 849.5: the typed comma is a decimal separator. The tolerance absorbs
        // floating-point error.
        rc.RunUntil(() => Math.Abs(rc.Game.mainPlayer.DinheiroDisponivelParaJogar - 849.5) < 0.001, "the lower balance");

        rc.Tap("lobbyCashierButton");
        rc.RunUntil(() => rows().Count == 2, "the withdrawal in the list");
        Assert.Equal("-$150.50", rows()[0].Find<Label>("ValueText")!.Text);
        Assert.Equal("SAQUE", rows()[0].Find<Label>("DescricaoText")!.Text);
        Assert.Equal("$" + Money.Format(849.5), rc.W<Label>("withdrawAvailableMoneyText").Text);
    }
}
