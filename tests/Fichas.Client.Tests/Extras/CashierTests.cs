/*
 * Exercises the cashier panel through its widgets and the lobby connection. Opened signs in, taps
 * the cashier button and reads gtrs off the line, so later reads see just what the test itself
 * causes. Typed amounts pass through CheckWithdrawMoney, which rewrites the input within the
 * limits. Confirming sends gwtd and then gsld, and rtrs messages from the server become rows in
 * TransacaoList. Amounts are shown in the client's culture but sent with a dot.
 */
using Fichas.Client.App;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Client.UI;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Extras;

/// <summary>The cashier: opening it, the transactions listed, the check of the amount, and the withdrawal.</summary>
[Collection(ClientStatics.Name)]
public class CashierTests
{
    private const char T = '\u0001';

    /// <summary>
    /// The balance is given in its wire form, with a dot, whatever the culture. The caller owns the
    /// returned client and has to dispose it.
    /// </summary>
    private static SignedInClient Opened(string balance = "250.00", string culture = "")
    {
        var s = new SignedInClient(balance: balance, cultureName: culture);
        SignedInClient.Drain(s.Lobby);
        s.C.Tap("lobbyCashierButton");
        Assert.Equal($"gtrs{T}", s.Lobby.ReadMessages());
        return s;
    }

    private static string Input(SignedInClient s) => s.W<InputField>("withDrawInput").Text;
    private static Button Ok(SignedInClient s) => s.W<Button>("withdrawOkButtun");
    private static IReadOnlyList<Widget> Rows(SignedInClient s) => s.UI.TransacaoList!.Children;

    /// <summary>
    /// Under pt-BR 1234.5 shows as 1234,50: two decimals, a comma and no thousands separator. Zero
    /// is shown too, but the button is off, as there is nothing to withdraw.
    /// </summary>
    [Theory]
    [InlineData("250.00", "", "$250.00", "250.00", true)]
    [InlineData("1234.5", "pt-BR", "$1234,50", "1234,50", true)]
    [InlineData("0.00", "", "$0.00", "0.00", false)]
    public void Opening_shows_the_money_free_to_play_in_the_label_and_the_input(string balance, string culture, string label, string input, bool usable)
    {
        using var s = Opened(balance, culture);

        Assert.True(s.Shown("withDrawPanel"));
        Assert.Equal(label, s.W<Label>("withdrawAvailableMoneyText").Text);
        Assert.Equal(input, Input(s));
        Assert.Equal(usable, Ok(s).Interactable);
    }

    /// <summary>
    /// Zero and negative amounts become the whole 250.00 and not a smallest amount, and 300 is cut
    /// down to it. 250 and 0.01 lie within the limits and are kept. A comma is read as a decimal
    /// point, so 12,5 becomes 12.50.
    /// </summary>
    [Theory]
    [InlineData("0", "250.00")]
    [InlineData("-5", "250.00")]
    [InlineData("300", "250.00")]
    [InlineData("12,5", "12.50")]
    [InlineData("12.5", "12.50")]
    [InlineData("250", "250.00")]
    [InlineData("0.01", "0.01")]
    public void An_amount_is_kept_between_nothing_and_the_money_free_to_play(string typed, string kept)
    {
        using var s = Opened();
        s.UI.CheckWithdrawMoney(typed);
        Assert.Equal(kept, Input(s));
        Assert.True(Ok(s).Interactable);
    }

    /// <summary>
    /// NaN and Infinity can be parsed as doubles, so a successful parse is not enough to accept a
    /// text as an amount.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_text_that_is_not_an_amount_changes_nothing(string typed)
    {
        using var s = Opened();
        // Differs from the 250.00 filled in on opening, so an untouched input can be told from one
        // set back to the full amount.
        s.W<InputField>("withDrawInput").Text = "7.00";
        s.UI.CheckWithdrawMoney(typed);
        Assert.Equal("7.00", Input(s));
        Assert.True(Ok(s).Interactable);
    }

    [Fact]
    public void An_empty_amount_makes_the_confirm_button_unusable()
    {
        using var s = Opened();
        // Unlike abc, which leaves the button usable, empty text switches it off.
        s.UI.CheckWithdrawMoney("");
        Assert.False(Ok(s).Interactable);
    }

    [Theory]
    [InlineData("", "12,5", "gwtd12.50")]
    [InlineData("pt-BR", "12,5", "gwtd12.50")]
    [InlineData("", "999", "gwtd250.00")]
    public void Confirming_sends_the_checked_amount_then_asks_for_the_balance_and_closes(string culture, string typed, string sent)
    {
        using var s = Opened(culture: culture);
        var input = s.W<InputField>("withDrawInput");
        // Opening has filled in 250.00, so the input is emptied first and then focused to receive
        // the typed text.
        input.Text = "";
        s.C.App.Scenes.Current!.Canvas.Focus(input);
        s.C.Type(typed);

        s.C.Tap("withdrawOkButtun");

        // The withdrawal goes out before the balance is asked for, so the server can answer with
        // the amount already taken off.
        Assert.Equal($"{sent}{T}gsld{T}", s.Lobby.ReadMessages(2));
        Assert.False(s.Shown("withDrawPanel"));
        // 237.50 is 250.00 less 12.50, but it is sent in the 999 case as well: the client takes
        // over the server's number and does not work out its own. 237.5 is exact in binary, so
        // equality is reliable.
        s.FromLobby($"rsld237.50{T}", () => s.C.Player.DinheiroDisponivelParaJogar == 237.5, "the new balance");
    }

    [Fact]
    public void With_nothing_free_to_play_no_withdrawal_goes_out()
    {
        using var s = Opened("0.00");
        // At zero the button cannot be used, so the handler is called directly to show that it
        // refuses by itself.
        s.W<InputField>("withDrawInput").Text = "10";
        s.Game.OkWithdrawButton();
        Assert.True(s.Lobby.IsSilentFor(TimeSpan.FromMilliseconds(150)));
        Assert.True(s.Shown("withDrawPanel"));
    }

    [Fact]
    public void Cancel_closes_the_panel_without_a_message()
    {
        using var s = Opened();
        s.C.Tap("cancelWithdrawButton");
        Assert.False(s.Shown("withDrawPanel"));
        Assert.True(s.Lobby.IsSilentFor(TimeSpan.FromMilliseconds(150)));
    }

    /// <summary>
    /// Deposito with a capital D gives a deposit row, while deposito gets the look of a withdrawal,
    /// with a minus. Amount and period are taken as text, so 7.5 is not padded and ontem passes as
    /// a date. A fourth field is ignored.
    /// </summary>
    [Theory]
    [InlineData("rtrs1000.00;Deposito;01/02/2025 10:30", ExtrasArt.Deposito, "+$1000.00", GameUIManager.DepositoDescricao, "01/02/2025 10:30")]
    [InlineData("rtrs25.00;Saque;03/02/2025 18:05;extra", ExtrasArt.Saque, "-$25.00", GameUIManager.SaqueDescricao, "03/02/2025 18:05")]
    [InlineData("rtrs7.5;deposito;ontem", ExtrasArt.Saque, "-$7.5", GameUIManager.SaqueDescricao, "ontem")]
    public void A_transaction_becomes_a_row_by_its_kind(string message, string picture, string value, string description, string period)
    {
        using var s = Opened();
        s.FromLobby(message + T, () => Rows(s).Count == 1, "the row");

        var row = Rows(s)[0];
        Assert.Equal(picture, row.Find<Picture>("Image")!.PictureId);
        var valueText = row.Find<Label>("ValueText")!;
        Assert.Equal(value, valueText.Text);
        Assert.Equal(picture == ExtrasArt.Deposito ? s.UI.DepositoColor : s.UI.SaqueColor, valueText.Color);
        Assert.Equal(description, row.Find<Label>("DescricaoText")!.Text);
        Assert.Equal(period, row.Find<Label>("PeriodoText")!.Text);
        // Pins the wording itself; the row check above compares with the same constant and would
        // accept any text.
        Assert.Equal("DEPOSITADO POR QUORVENTA", GameUIManager.DepositoDescricao);
    }

    [Fact]
    public void Rows_come_in_order_a_short_one_is_dropped_and_reopening_starts_the_list_over()
    {
        using var s = Opened();
        // The middle message has two fields and lacks the period, so it gives no row and the third
        // message becomes the second row.
        s.FromLobby($"rtrs1.00;Deposito;a{T}rtrs2.00;Saque{T}rtrs3.00;Saque;c{T}", () => Rows(s).Count == 2, "the rows");
        s.C.Frame();
        Assert.Equal(["+$1.00", "-$3.00"], Rows(s).Select(r => r.Find<Label>("ValueText")!.Text));
        // The later row needs the larger offset, or the two would lie on top of each other.
        Assert.True(Rows(s)[1].OffsetMin.Y > Rows(s)[0].OffsetMin.Y);
        Assert.False(s.Shown("transacaoEmptyText"));

        s.Game.CancelWithdrawButton();
        s.C.Tap("lobbyCashierButton");
        Assert.Equal($"gtrs{T}", s.Lobby.ReadMessages());
        // The list is emptied on opening, before any rtrs arrives, so rows from the first visit
        // cannot mix with the new answer.
        Assert.Empty(Rows(s));
        s.C.Frame();
        Assert.True(s.Shown("transacaoEmptyText"));
    }
}
