/*
 * Covers the buy-in from the server's "setj" offer to the amount sent back with "mnck", or to
 * "cnrs" when the offer is given up. The first half calls the amount checks directly on a
 * controller with bare controls, where the limits must be loaded before an amount is checked. The
 * second half runs a signed-in client, sends offers from the scripted lobby and reads its replies.
 * In both, the amount is held between the table's minimum and the lower of its maximum and the
 * money free to play.
 */
using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Platform.Input;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Seating;

/// <summary>The buy-in: the offer, the panel and its amount checks, the confirmation and the refusal.</summary>
[Collection(ClientStatics.Name)]
public class BuyInTests
{
    private const char T = '\u0001';

    /// <summary>The buy-in and re-buy halves of the second controller with limits 10 to 200 and 150 free to play.</summary>
    private static GameUIManager Panels(double available = 150)
    {
        // No scene is involved: the controller gets just the controls these checks touch, and no
        // listeners are attached to them.
        var ui = new GameUIManager(new MyPlayerInfo { DinheiroDisponivelParaJogar = available })
        {
            maxMoneyInput = new InputField(), confirmMaxMoneyButton = new Button(), maxMoneySlider = new Slider(),
            maxMoreMoneyInput = new InputField(), confirmMoreMoneyButton = new Button(), maxMoreMoneySlider = new Slider(),
        };
        // Loading stores the limits that the checks use later. With 150 available the upper bound
        // is 150, not 200.
        ui.LoadTableMaxMoneyPanel(10, 200);
        ui.LoadTableMoreMoneyPanel(10, 200);
        return ui;
    }

    /// <summary>
    /// Worked through: "500" is cut to the lower of 200 and 150, giving 150.00, while "5" is raised
    /// to 10.00. Comma and point both count as the decimal mark.
    /// </summary>
    [Theory]
    [InlineData("12,5", "12.50")]
    [InlineData("12.5", "12.50")]
    [InlineData("5", "10.00")]      // below the minimum
    [InlineData("500", "150.00")]   // above the money free to play
    [InlineData("150", "150.00")]
    public void The_buy_in_amount_is_kept_between_the_limits_and_the_money_free_to_play(string typed, string shown)
    {
        var ui = Panels();
        ui.CheckMaxMoney(typed);
        Assert.Equal(shown, ui.maxMoneyInput!.Text);
        Assert.True(ui.confirmMaxMoneyButton!.Interactable);
        // The slider follows the corrected amount, not the typed one. It holds a float, hence the
        // comparison to two decimals.
        Assert.Equal(double.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), ui.maxMoneySlider!.Value, 2);
    }

    [Fact]
    public void A_buy_in_above_the_maximum_is_the_maximum_when_the_money_covers_it()
    {
        // Now the table's 200 is the lower bound of the two, so 999 becomes 200.00 and not
        // 5000.00.
        var ui = Panels(available: 5000);
        ui.CheckMaxMoney("999");
        Assert.Equal("200.00", ui.maxMoneyInput!.Text);
    }

    /// <summary>
    /// After the spaces are dropped, "1 000" reads as 1000 and is cut to 150.00, and " 7 " reads as
    /// 7 and is raised to 10.00.
    /// </summary>
    [Theory]
    [InlineData("12,5", "12.50")]   // the same reading as the buy-in field: "," is the decimal point
    [InlineData("1 000", "150.00")] // white space is dropped
    [InlineData(" 7 ", "10.00")]
    public void The_re_buy_amount_is_checked_like_the_buy_in(string typed, string shown)
    {
        var ui = Panels();
        ui.CheckMoreMoney(typed);
        Assert.Equal(shown, ui.maxMoreMoneyInput!.Text);
        Assert.True(ui.confirmMoreMoneyButton!.Interactable);
    }

    [Fact]
    public void An_empty_amount_cannot_be_confirmed_and_an_unreadable_one_is_left_as_it_is()
    {
        var ui = Panels();
        ui.CheckMaxMoney("");
        // Nothing but white space counts as empty, since the spaces are dropped first.
        ui.CheckMoreMoney("  ");
        Assert.False(ui.confirmMaxMoneyButton!.Interactable);
        Assert.False(ui.confirmMoreMoneyButton!.Interactable);

        // The check is called by hand here, so the field gets its text by hand too; otherwise
        // there would be nothing to see left alone.
        ui.maxMoneyInput!.Text = "doze";
        ui.CheckMaxMoney("doze");
        Assert.Equal("doze", ui.maxMoneyInput.Text);
        Assert.False(ui.confirmMaxMoneyButton.Interactable);
    }

    /// <summary>
    /// The prefill is the lower of the maximum and the money: 500 gives 200.00. With 5 it stays
    /// 5.00, below the minimum, and is not raised to 10; the panel reports false and locks its
    /// button instead.
    /// </summary>
    [Theory]
    [InlineData(150, true, true, "150.00")]
    [InlineData(500, true, true, "200.00")]
    [InlineData(5, false, false, "5.00")]
    public void The_re_buy_panel_says_whether_the_money_free_to_play_covers_the_minimum(double available, bool covers, bool confirmable, string prefill)
    {
        var ui = Panels(available);
        Assert.Equal(covers, ui.LoadTableMoreMoneyPanel(10, 200));
        Assert.Equal(confirmable, ui.confirmMoreMoneyButton!.Interactable);
        Assert.Equal(prefill, ui.maxMoreMoneyInput!.Text);
    }

    [Fact]
    public void The_slider_moves_the_amount_in_cents_up_to_what_the_player_can_bring()
    {
        var ui = Panels();
        // The range ends at 150, the money available, although the table allows 200.
        Assert.Equal((10f, 150f), (ui.maxMoneySlider!.minValue, ui.maxMoneySlider.maxValue));
        // Connected by the test because no scene does it here. 33.337 then has to reach the field
        // rounded to whole cents.
        ui.maxMoneySlider.AddListener(ui.MaxMoneySliderChanged);
        ui.maxMoneySlider.Value = 33.337f;
        Assert.Equal("33.34", ui.maxMoneyInput!.Text);
    }

    [Fact]
    public void A_fixed_buy_in_is_confirmed_at_once_whatever_the_money_free_to_play()
    {
        using var s = new SignedInClient(balance: "40.00");

        // Equal minimum and maximum leave nothing to choose, so the client answers without showing
        // the panel. The balance of 40 does not stop it, though the amount is 100.
        s.FromLobby($"setj7;9;100.00;100.00{T}", () => s.Game.currentTableId == 7, "the offer");

        Assert.Equal("mnck100.00" + T, s.Lobby.ReadMessages());
        Assert.Equal(100, s.Game.maxMoneyEnterTable);
        Assert.False(s.Shown("tableMaxMoneyPanel"));
        Assert.False(s.Shown("lobbyLoadingPanel"));
    }

    [Fact]
    public void An_offer_opens_the_buy_in_panel_with_the_limits_and_the_money_free_to_play()
    {
        using var s = new SignedInClient(balance: "150.00");

        s.FromLobby($"setj7;6;20.00;200.00{T}", () => s.Shown("tableMaxMoneyPanel"), "the buy-in panel");

        Assert.Equal("Valor mínimo: $20.00", s.W<Label>("minMoneyText").Text);
        Assert.Equal("Valor máximo: $200.00", s.W<Label>("maxMoneyText").Text);
        Assert.Equal("Valor atual: $150.00", s.W<Label>("availableMoneyText").Text);
        // Prefilled with the lower of the table's 200 and the player's 150.
        Assert.Equal("150.00", s.W<InputField>("tableMaxMoneyInput").Text);
        Assert.True(s.W<InputField>("tableMaxMoneyInput").IsFocused);
        // Shows how the offer is read: table, number of seats, minimum, maximum.
        Assert.Equal((7, 6, 20d, 200d), (s.Game.currentTableId, s.Game.currentMaxPlayer, s.Game.currentMinMoney, s.Game.currentMaxMoney));
        Assert.False(s.Shown("lobbyLoadingPanel"));
    }

    [Fact]
    public void Typing_an_amount_and_pressing_Enter_checks_it_and_asks_the_server()
    {
        // Under pt-BR the screen uses a decimal comma, while messages to the server must keep the
        // point whatever the culture.
        using var s = new SignedInClient(balance: "150.00", cultureName: "pt-BR");
        s.FromLobby($"setj7;9;10.00;200.00{T}", () => s.Shown("tableMaxMoneyPanel"), "the buy-in panel");
        Assert.Equal("Valor atual: $150,00", s.W<Label>("availableMoneyText").Text);

        // Typing replaces the prefilled 150,00; appended to it, the text could not become 12.50.
        s.C.Type("12,5");
        s.C.Press(Key.Enter);

        Assert.Equal("mnck12.50" + T, s.Lobby.ReadMessages());
        Assert.Equal("12,50", s.W<InputField>("tableMaxMoneyInput").Text);
        Assert.False(s.Shown("tableMaxMoneyPanel"));
        // The overlay stays up until the server grants or refuses the amount.
        Assert.True(s.Shown("lobbyLoadingPanel"));

        // refused: the overlay goes away, nothing else changes
        s.FromLobby("mnnk" + T, () => !s.Shown("lobbyLoadingPanel"), "the refusal");
        Assert.Empty(s.Game.myTables);
        Assert.True(s.Shown("gameModeSelectManager"));
    }

    [Fact]
    public void Without_money_for_the_minimum_the_not_enough_money_panel_shows_and_its_button_gives_the_offer_up()
    {
        using var s = new SignedInClient(balance: "10.00");

        // The balance of 10 is below the minimum of 20, so this panel takes the place of the
        // buy-in panel.
        s.FromLobby($"setj7;9;20.00;200.00{T}", () => s.Shown("youDontHaveEnoughMoneyPanel"), "the not-enough-money panel");
        Assert.False(s.Shown("tableMaxMoneyPanel"));

        s.C.Tap("youDontHaveEnoughMoneyPanelButton");

        Assert.Equal("cnrs" + T, s.Lobby.ReadMessages());
        Assert.False(s.Shown("youDontHaveEnoughMoneyPanel"));
        // -1 stands for no seat chosen, so nothing of the abandoned offer is left for the next
        // one.
        Assert.Equal(-1, s.Game.posToSitt);
        Assert.True(s.Shown("gameModeSelectManager"));
    }

    [Fact]
    public void Cancelling_the_buy_in_gives_the_offer_up()
    {
        using var s = new SignedInClient();
        s.FromLobby($"setj7;9;20.00;200.00{T}", () => s.Shown("tableMaxMoneyPanel"), "the buy-in panel");

        s.C.Tap("cancelMaxMoneyButton");

        // The same "cnrs" as in the case without enough money: both ways out tell the server that
        // the offer is dropped.
        Assert.Equal("cnrs" + T, s.Lobby.ReadMessages());
        Assert.False(s.Shown("tableMaxMoneyPanel"));
    }
}
