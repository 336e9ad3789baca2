using Fichas.Client.Account;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The buy-in panel and the re-buy panel: the table's limits and the money free to play on their labels, the
/// amount in a field (and on a slider between the limits), checked and clamped as the player finishes editing.
/// </summary>
public sealed partial class GameUIManager
{
    public const string MinMoneyLabel = "Valor mínimo: $";
    public const string MaxMoneyLabel = "Valor máximo: $";
    public const string AvailableMoneyLabel = "Valor atual: $";

    /// <summary>The limits of the panel being shown.</summary>
    public double currentMinMoney;
    public double currentMaxMoney;

    // ---- the buy-in panel (set by the scene) ----

    public Label? minMoneyText;
    public Label? maxMoneyText;
    public Label? availableMoneyText;
    public InputField? maxMoneyInput;
    public Button? confirmMaxMoneyButton;
    public Slider? maxMoneySlider;

    // ---- the re-buy panel ----

    public Label? returnMinMoneyText;
    public Label? returnMaxMoneyText;
    public Label? returnAvailableMoneyText;
    public InputField? maxMoreMoneyInput;
    public Button? confirmMoreMoneyButton;
    public Slider? maxMoreMoneySlider;

    /// <summary>Shown when the money free to play is below an offered table's minimum.</summary>
    public Widget? youDontHaveEnoughMoneyPanel;

    private double Available => mainPlayer.DinheiroDisponivelParaJogar;

    /// <summary>Fills the buy-in panel: the limits, the money free to play, and the most the player can bring.</summary>
    public void LoadTableMaxMoneyPanel(double min, double max)
    {
        currentMinMoney = min;
        currentMaxMoney = max;
        SetLabel(minMoneyText, MinMoneyLabel + Money.Format(min));
        SetLabel(maxMoneyText, MaxMoneyLabel + Money.Format(max));
        SetLabel(availableMoneyText, AvailableMoneyLabel + Money.Format(Available));
        double prefill = Available >= max ? max : Available;
        SetUpSlider(maxMoneySlider, min, max, prefill);
        maxMoneyInput?.SetTextWithoutNotify(Money.Format(prefill));
        if (confirmMaxMoneyButton != null) confirmMaxMoneyButton.Interactable = true;
    }

    /// <summary>The buy-in field was edited: the amount is kept between the minimum, the money free to play and the
    /// maximum. An empty field cannot be confirmed; text that does not read is left as it is.</summary>
    public void CheckMaxMoney(string input)
    {
        if (string.IsNullOrEmpty(input))
        {
            if (confirmMaxMoneyButton != null) confirmMaxMoneyButton.Interactable = false;
            return;
        }
        if (!Money.TryParseTyped(input, out double v)) return;
        v = Clamp(v);
        maxMoneyInput?.SetTextWithoutNotify(Money.Format(v));
        maxMoneySlider?.SetValueWithoutNotify((float)v);
        if (confirmMaxMoneyButton != null) confirmMaxMoneyButton.Interactable = true;
    }

    /// <summary>The buy-in slider moved: the field follows, in cents.</summary>
    public void MaxMoneySliderChanged(float value)
    {
        maxMoneyInput?.SetTextWithoutNotify(Money.Format(Math.Round(value, 2)));
        if (confirmMaxMoneyButton != null) confirmMaxMoneyButton.Interactable = true;
    }

    /// <summary>Fills the re-buy panel; true when the money free to play covers the table's minimum (the panel is
    /// then the one to show, otherwise the not-enough-money one).</summary>
    public bool LoadTableMoreMoneyPanel(double min, double max)
    {
        currentMinMoney = min;
        currentMaxMoney = max;
        SetLabel(returnMinMoneyText, MinMoneyLabel + Money.Format(min));
        SetLabel(returnMaxMoneyText, MaxMoneyLabel + Money.Format(max));
        SetLabel(returnAvailableMoneyText, AvailableMoneyLabel + Money.Format(Available));
        double prefill = Available >= max ? max : Available;
        SetUpSlider(maxMoreMoneySlider, min, max, prefill);
        if (Available >= max)
        {
            if (confirmMoreMoneyButton != null) confirmMoreMoneyButton.Interactable = true;
        }
        else
        {
            if (confirmMoreMoneyButton != null) confirmMoreMoneyButton.Interactable = Available >= min;
        }
        maxMoreMoneyInput?.SetTextWithoutNotify(Money.Format(prefill));
        return Available >= min;
    }

    /// <summary>
    /// The re-buy field was edited: white space is dropped, then the amount is read and clamped as in the buy-in.
    /// A "," is read as the decimal point, as in the buy-in field, so "12,5" is 12.50 and not 125.
    /// </summary>
    public void CheckMoreMoney(string input)
    {
        var text = new string((input ?? "").Where(c => !char.IsWhiteSpace(c)).ToArray());
        if (text.Length == 0)
        {
            if (confirmMoreMoneyButton != null) confirmMoreMoneyButton.Interactable = false;
            return;
        }
        if (!Money.TryParseTyped(text, out double v)) return;
        v = Clamp(v);
        maxMoreMoneyInput?.SetTextWithoutNotify(Money.Format(v));
        maxMoreMoneySlider?.SetValueWithoutNotify((float)v);
        if (confirmMoreMoneyButton != null) confirmMoreMoneyButton.Interactable = true;
    }

    /// <summary>The re-buy slider moved: the field follows, in cents.</summary>
    public void MoreMoneySliderChanged(float value)
    {
        maxMoreMoneyInput?.SetTextWithoutNotify(Money.Format(Math.Round(value, 2)));
        if (confirmMoreMoneyButton != null) confirmMoreMoneyButton.Interactable = Available >= currentMinMoney;
    }

    /// <summary>At least the minimum; otherwise at most the money free to play; and never above the maximum.</summary>
    private double Clamp(double v)
    {
        if (v < currentMinMoney) v = currentMinMoney;
        else if (v > Available) v = Available;
        if (v > currentMaxMoney) v = currentMaxMoney;
        return v;
    }

    private void SetUpSlider(Slider? slider, double min, double max, double value)
    {
        if (slider == null) return;
        double top = Math.Max(min, Math.Min(max, Available));
        slider.minValue = (float)min;
        slider.maxValue = (float)top;
        slider.SetValueWithoutNotify((float)value);
        slider.Interactable = top > min;
    }

    private static void SetLabel(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
