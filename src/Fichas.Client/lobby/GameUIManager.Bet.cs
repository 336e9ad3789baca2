using System.Globalization;
using Fichas.Client.Account;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The bet panel: the amount of a raise between the smallest and the largest allowed bet, chosen with the
/// slider, one big blind down or up, or typed into the small amount panel. One panel serves every table; the
/// table switch stores the chosen amount with the table left and loads the next one's with
/// <see cref="SetBetThings"/>. Every amount is a total bet, shown with two decimals.
/// </summary>
public sealed partial class GameUIManager
{
    /// <summary>The chosen bet.</summary>
    public float currentBet = 2;
    /// <summary>The chosen bet as the steps, the typed amount and the table switch read it (set with <see cref="currentBet"/>).</summary>
    public float currentNewBet = 4;
    /// <summary>The step of the minus and plus controls: the big blind of the table on screen.</summary>
    public float bbld;
    public float minBet = 2;
    public float maxBet = 14;

    // ---- widgets (set by the scene) ----

    public Slider? betSlider;
    /// <summary>"$ " and the chosen bet; the raise reads its amount here.</summary>
    public Label? betText;
    /// <summary>The raise control's caption: "RAISE $" or "ALL IN $" and the chosen bet.</summary>
    public Label? raiseButtonText;
    public Label? newBetLabelText;
    public Label? currentBetPanelInput;
    public InputField? newBetPanelInput;

    private static string F2(float v) => Money.Format(v);

    partial void StartBetPanel() => MaxBet(maxBet);

    /// <summary>The smallest allowed bet; a value above the largest lifts the largest with it.</summary>
    public void MinBet(float n)
    {
        minBet = n;
        if (n > maxBet)
        {
            if (betSlider != null) betSlider.maxValue = n;
            maxBet = n;
        }
        if (betSlider != null) betSlider.minValue = n;
    }

    /// <summary>The largest allowed bet; a value below the smallest lowers the slider's minimum and the chosen bet
    /// to it (the smallest itself stays).</summary>
    public void MaxBet(float n)
    {
        maxBet = n;
        if (n < minBet)
        {
            if (betSlider != null) betSlider.minValue = n;
            currentBet = currentNewBet = n;
        }
        if (betSlider != null) betSlider.maxValue = n;
    }

    /// <summary>The chosen bet, its two captions and the slider. The slider keeps within its bounds: when that
    /// moves it, its notice makes the clamped value the chosen bet.</summary>
    public void AttBet(float newValue)
    {
        currentBet = currentNewBet = newValue;
        if (betText != null) betText.Text = "$ " + F2(newValue);
        if (raiseButtonText != null) raiseButtonText.Text = "RAISE $" + F2(newValue);
        if (betSlider != null) betSlider.Value = newValue;
    }

    public void SetBet(float n) => AttBet(n);

    /// <summary>Only all in is left: the chosen bet is the largest, the slider sits at its end.</summary>
    public void AllIn()
    {
        // the slider first: its notice would otherwise write the raise caption over the all-in one
        if (betSlider != null)
        {
            betSlider.minValue = 0;
            betSlider.Value = betSlider.maxValue;
        }
        currentBet = currentNewBet = maxBet;
        if (betText != null) betText.Text = "$ " + F2(maxBet);
        if (raiseButtonText != null) raiseButtonText.Text = "ALL IN $" + F2(maxBet);
    }

    /// <summary>Loads the panel from a table: its smallest and largest bet, its big blind and its remembered bet.</summary>
    public void SetBetThings(float minBet, float maxBet, float bbld, float currentBet)
    {
        this.bbld = bbld;
        MinBet(minBet);
        MaxBet(maxBet);
        if (minBet != maxBet)
        {
            AttBet(currentBet);
            Game?.SwitchRaiseButtons(true);
        }
        else
        {
            AllIn();
            Game?.SwitchRaiseButtons(false);
        }
    }

    /// <summary>The slider moved.</summary>
    public void ChangeBetText(float sliderValue) => AttBet(sliderValue);

    /// <summary>One big blind less, not below the smallest bet (no grid: 7 steps to 5 with a big blind of 2).</summary>
    public void MinusBet()
    {
        float v = currentNewBet - bbld;
        if (v < minBet) v = minBet;
        AttBet(v);
    }

    /// <summary>One big blind more, not above the largest bet.</summary>
    public void PlusBet()
    {
        float v = currentNewBet + bbld;
        if (v > maxBet) v = maxBet;
        AttBet(v);
    }

    public void SetBbld(float n) => bbld = n;

    // ---- the typed amount ----

    /// <summary>Opens the typed amount: the chosen bet in both labels, the input focused.</summary>
    public void LoadStuffOnBetPanel()
    {
        if (newBetLabelText != null) newBetLabelText.Text = F2(currentNewBet);
        if (currentBetPanelInput != null) currentBetPanelInput.Text = "$ " + F2(currentNewBet);
        if (newBetPanelInput != null) Scene?.Canvas.Focus(newBetPanelInput);
    }

    /// <summary>The typed amount, read with "," or "." as the decimal point and kept between the bounds, goes back
    /// into the input with two decimals. Empty or unreadable text changes nothing.</summary>
    public void AttBetTextInputOnPanel(string input)
    {
        if (string.IsNullOrEmpty(input)) return;
        if (!TryReadTyped(input, out float v)) return;
        if (v < minBet) v = minBet;
        else if (v > maxBet) v = maxBet;
        if (newBetPanelInput != null) newBetPanelInput.SetTextWithoutNotify(v.ToString("F2", CultureInfo.InvariantCulture));
    }

    /// <summary>Confirms the typed amount: the input empties and the amount, kept between the bounds, becomes the
    /// chosen bet. Empty or unreadable text leaves the chosen bet alone.</summary>
    public void UpdateBetByInput()
    {
        var text = newBetPanelInput?.Text ?? "";
        if (text.Length == 0) return;
        if (newBetPanelInput != null) newBetPanelInput.SetTextWithoutNotify("");
        if (!TryReadTyped(text, out float v)) return;
        // the slider would clamp only when its value moves; an amount the player cannot bet is never shown
        if (v > maxBet) v = maxBet;
        if (v < minBet && minBet <= maxBet) v = minBet;
        AttBet(v);
    }

    private static bool TryReadTyped(string text, out float value)
    {
        value = 0;
        var t = text.Trim();
        if (t.StartsWith('$')) t = t[1..];
        if (!Money.TryParseTyped(t, out double d) || double.IsNaN(d) || double.IsInfinity(d)) return false;
        value = (float)d;
        return true;
    }
}
