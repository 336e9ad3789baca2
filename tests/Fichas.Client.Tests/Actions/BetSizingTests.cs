/*
 * Tests the bet arithmetic of GameUIManager without a table or a connection. The nested Panel
 * wires a manager to a slider, two labels and an input, then sets the bounds and the chosen
 * amount; the tests call the manager or move the slider and read the widgets back. A chosen amount
 * lives in currentNewBet and is mirrored by the slider, the bet label and the raise caption, so
 * the tests compare several of them.
 */
using System.Globalization;
using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Actions;

/// <summary>The bet panel on its own: bounds, steps, the all-in collapse, the typed amount.</summary>
public class BetSizingTests
{
    private sealed class Panel
    {
        public readonly GameUIManager UI = new(new MyPlayerInfo());
        public readonly Slider Slider = new("betSlider");
        public readonly Label Bet = new("betText");
        public readonly Label Raise = new("raiseButtonText");
        public readonly InputField Input = new("newBetPanelInput");

        /// <summary>
        /// Leaving chosen out passes NaN, which stands for the smallest bet, since any real number
        /// could be a legitimate choice. The culture is forced to invariant here, so a test that
        /// wants another one must set it after building the panel.
        /// </summary>
        public Panel(float min, float max, float bbld = 2, float chosen = float.NaN)
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            UI.betSlider = Slider;
            UI.betText = Bet;
            UI.raiseButtonText = Raise;
            UI.newBetPanelInput = Input;
            // The listener is attached before the bounds are set, so slider changes made by
            // SetBetThings already reach ChangeBetText.
            Slider.AddListener(UI.ChangeBetText);
            UI.SetBetThings(min, max, bbld, float.IsNaN(chosen) ? min : chosen);
        }
    }

    [Fact]
    public void Bounds_that_differ_offer_a_raise_of_the_chosen_amount()
    {
        var p = new Panel(4, 100, chosen: 10);
        Assert.Equal((4f, 100f, 10f), (p.Slider.minValue, p.Slider.maxValue, p.Slider.Value));
        Assert.Equal("$ 10.00", p.Bet.Text);
        Assert.Equal("RAISE $10.00", p.Raise.Text);
        Assert.Equal((10f, 10f), (p.UI.currentBet, p.UI.currentNewBet));
    }

    [Fact]
    public void Bounds_that_meet_collapse_to_all_in_at_the_slider_s_end()
    {
        // With equal bounds the slider runs from 0 to 50 instead of 50 to 50, which leaves it a
        // range whose far end is the all-in amount.
        var p = new Panel(50, 50);
        Assert.Equal("ALL IN $50.00", p.Raise.Text);
        Assert.Equal("$ 50.00", p.Bet.Text);
        Assert.Equal((0f, 50f, 50f), (p.Slider.minValue, p.Slider.maxValue, p.Slider.Value));
        Assert.Equal(50f, p.UI.currentNewBet);
    }

    [Fact]
    public void A_smallest_bet_above_the_largest_lifts_the_largest_and_the_slider()
    {
        // Raising the minimum to 30 passes the maximum of 14, so the maximum follows it up and the
        // range never turns inside out.
        var p = new Panel(2, 14);
        p.UI.MinBet(30);
        Assert.Equal((30f, 30f), (p.UI.minBet, p.UI.maxBet));
        Assert.Equal((30f, 30f), (p.Slider.minValue, p.Slider.maxValue));
    }

    [Fact]
    public void A_largest_bet_below_the_smallest_becomes_the_chosen_bet_and_lowers_only_the_slider_minimum()
    {
        // The opposite case is not symmetrical: minBet stays at 10 while maxBet drops to 6. Just
        // the slider's minimum and the chosen bet come down to 6, so the amount on offer still
        // fits the maximum.
        var p = new Panel(10, 40);
        p.UI.MaxBet(6);
        Assert.Equal((10f, 6f), (p.UI.minBet, p.UI.maxBet));
        Assert.Equal((6f, 6f), (p.Slider.minValue, p.Slider.maxValue));
        Assert.Equal((6f, 6f), (p.UI.currentBet, p.UI.currentNewBet));
    }

    [Theory]
    [InlineData(7, 2, 2, 20, 5, 9)]      // no grid: 7 steps to 5 and 9
    [InlineData(3, 2, 2, 20, 2, 5)]      // down stops at the smallest
    [InlineData(19, 2, 2, 20, 17, 20)]   // up stops at the largest
    [InlineData(10, 0.5, 4, 11, 9.5, 10.5)]
    public void Steps_move_one_big_blind_within_the_bounds(float chosen, float bbld, float min, float max, float down, float up)
    {
        // With chosen 3, a step of 2 and a minimum of 2, stepping down gives 1 and is held at 2;
        // from 19 with a maximum of 20, stepping up gives 21 and is held at 20.
        var p = new Panel(min, max, bbld, chosen);
        p.UI.MinusBet();
        Assert.Equal(down, p.UI.currentNewBet, 3);
        // The chosen amount is put back first, so the upward step is measured from the same start
        // as the downward one.
        p.UI.SetBet(chosen);
        p.UI.PlusBet();
        Assert.Equal(up, p.UI.currentNewBet, 3);
        Assert.Equal("$ " + up.ToString("F2", CultureInfo.InvariantCulture), p.Bet.Text);
    }

    [Fact]
    public void Moving_the_slider_chooses_its_value()
    {
        var p = new Panel(4, 100);
        p.Slider.Value = 37.5f;
        Assert.Equal(37.5f, p.UI.currentNewBet);
        Assert.Equal("RAISE $37.50", p.Raise.Text);
    }

    [Fact]
    public void An_amount_outside_the_slider_becomes_the_clamped_value()
    {
        // The slider clamps 500 to its end, 100, and the chosen bet must take that clamped value
        // rather than the requested one.
        var p = new Panel(4, 100, chosen: 20);
        p.UI.SetBet(500);
        Assert.Equal(100f, p.UI.currentNewBet);
        Assert.Equal("$ 100.00", p.Bet.Text);
    }

    [Theory]
    [InlineData("12,5", "12.50")]
    [InlineData("12.5", "12.50")]
    [InlineData("1000", "200.00")]
    [InlineData("1", "2.00")]
    [InlineData("$ 7,25", "7.25")]
    public void A_typed_amount_reads_comma_or_point_and_stays_within_the_bounds(string typed, string shown)
    {
        var p = new Panel(2, 200);
        // The text is set without raising a change event, then handed to the handler directly, so
        // the handler runs once per case. It rewrites the input itself: 1000 becomes 200.00 and 1
        // becomes 2.00.
        p.Input.SetTextWithoutNotify(typed);
        p.UI.AttBetTextInputOnPanel(typed);
        Assert.Equal(shown, p.Input.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("doze")]
    [InlineData("1,2,3")]
    public void Typed_text_that_is_no_amount_changes_nothing(string typed)
    {
        // Unreadable text is left in the input while it is being edited; confirming empties the
        // input but keeps the bet of 8. The case "1,2,3" matters because a parser that accepts
        // group separators would take it for 123.
        var p = new Panel(2, 200, chosen: 8);
        p.Input.SetTextWithoutNotify(typed);
        p.UI.AttBetTextInputOnPanel(typed);
        Assert.Equal(typed, p.Input.Text);
        p.UI.UpdateBetByInput();
        Assert.Equal(8f, p.UI.currentNewBet);
        Assert.Equal("", p.Input.Text);
        Assert.Equal("$ 8.00", p.Bet.Text);
    }

    [Theory]
    [InlineData("12,5", 12.5f)]
    [InlineData("150", 150f)]
    [InlineData("1000", 200f)] // what the slider could not show is never offered
    [InlineData("1", 2f)]
    public void Confirming_a_typed_amount_chooses_it_and_empties_the_input(string typed, float chosen)
    {
        // Starting at the upper bound, a typed 12,5 has to pull the bet down, and a typed 1 lands
        // on the minimum of 2.
        var p = new Panel(2, 200, chosen: 200);
        p.Input.SetTextWithoutNotify(typed);
        p.UI.UpdateBetByInput();
        Assert.Equal("", p.Input.Text);
        Assert.Equal(chosen, p.UI.currentNewBet);
        Assert.Equal("$ " + chosen.ToString("F2", CultureInfo.InvariantCulture), p.Bet.Text);
    }

    [Fact]
    public void Opening_the_typed_amount_shows_the_chosen_bet()
    {
        var p = new Panel(2, 200, chosen: 12.5f);
        var label = new Label("newBetLabelText");
        var current = new Label("currentBetPanelInput");
        p.UI.newBetLabelText = label;
        p.UI.currentBetPanelInput = current;
        p.UI.LoadStuffOnBetPanel();
        Assert.Equal(("12.50", "$ 12.50"), (label.Text, current.Text));
    }

    [Fact]
    public void Amounts_show_in_the_machine_s_number_format()
    {
        var p = new Panel(2, 200);
        // Set after the panel is built, because its constructor resets the culture. The finally
        // block restores it even when an assertion fails, so later tests on this thread do not
        // format with a comma.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("pt-BR");
        try
        {
            p.UI.SetBet(12.5f);
            Assert.Equal("$ 12,50", p.Bet.Text);
            Assert.Equal("RAISE $12,50", p.Raise.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        }
    }
}
