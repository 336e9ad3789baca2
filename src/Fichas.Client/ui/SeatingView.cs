/*
 * Builds two kinds of modal panel for the table: one that asks for an amount of money and one that
 * shows a message with one or two buttons. Each static Build adds a dimmed overlay filling the
 * parent, puts a card with the contents on it and returns a view holding the widgets. The overlay
 * starts inactive, and since the card is its child, switching the overlay's Active shows or hides
 * the whole panel. Texts come from the caller; amounts, limits and button handlers are left to the
 * code that holds the view.
 */
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.UI;

/// <summary>
/// A money panel over the table: how much to bring to the table (the buy-in) or to add to the stack (the
/// re-buy). The three labels show the table's limits and the money free to play; the slider and the field hold
/// the amount, the field being what is confirmed.
/// </summary>
public sealed class MoneyPanelView
{
    /// <summary>
    /// The full-size overlay, and the widget to activate; the card below only holds the contents.
    /// </summary>
    public Panel panel = null!;
    public Panel card = null!;
    public Label titleText = null!;
    public Label subtitleText = null!;
    /// <summary>
    /// The three limit labels are built empty, so they need their text before the panel is shown.
    /// </summary>
    public Label minMoneyText = null!;
    public Label maxMoneyText = null!;
    public Label availableMoneyText = null!;
    /// <summary>
    /// Build sets no range or value on the slider and does not link it to the field; whoever uses
    /// the view must set the limits and keep the two in step.
    /// </summary>
    public Slider amountSlider = null!;
    public InputField amountInput = null!;
    public Button confirmButton = null!;
    public Button cancelButton = null!;

    /// <param name="prefix">Names the widgets: "tableMaxMoney" gives "tableMaxMoneyPanel", "tableMaxMoneySlider" ...</param>
    public static MoneyPanelView Build(Widget parent, string panelName, string prefix, string title, string subtitle, string confirm, string cancel)
    {
        var v = new MoneyPanelView();
        // The overlay takes panelName exactly as given, while the widgets inside build their names
        // from prefix, so the two arguments must be kept matching by the caller. As a raycast
        // target it catches touches meant for the table behind.
        var panel = v.panel = parent.Add(new Panel(panelName) { Color = Theme.Overlay, RaycastTarget = true, Active = false });
        panel.Fill();
        var card = v.card = panel.Add(Theme.Card(prefix + "Card", 560, 420));
        card.At(0.5f, 0.5f, 560, 420, 0, 20);

        var chips = card.Add(new Picture(prefix + "Chips", ChipArt.Id(0)) { PreserveAspect = true });
        chips.At(0, 0, 44, 44, 28, 24);
        var chips2 = card.Add(new Picture(prefix + "Chips2", ChipArt.Id(1)) { PreserveAspect = true });
        // Shifted 20 right and 6 down from the first chip, so the two overlap as a pair ending at
        // x 92, before the title at 108.
        chips2.At(0, 0, 44, 44, 48, 30);
        v.titleText = card.Add(new Label(prefix + "Title", title) { FontSize = Theme.HeadingSize, Bold = true, Color = Theme.Gold });
        v.titleText.At(0, 0, 420, 40, 108, 22);
        v.subtitleText = card.Add(new Label(prefix + "Subtitle", subtitle) { FontSize = Theme.SmallSize, Color = Theme.TextDim });
        v.subtitleText.At(0, 0, 420, 24, 108, 62);

        var limits = card.Add(new Panel(prefix + "Limits") { Color = Color.Hex(0x000000, 70), CornerRadius = 12 });
        limits.At(0.5f, 0, 504, 92, 0, 104);
        v.minMoneyText = limits.Add(new Label(prefix + "MinText", "") { FontSize = 19, Color = Theme.Text });
        v.minMoneyText.At(0, 0, 240, 28, 18, 12);
        v.maxMoneyText = limits.Add(new Label(prefix + "MaxText", "") { FontSize = 19, Color = Theme.Text, Align = TextAlign.Right });
        v.maxMoneyText.At(1, 0, 240, 28, -18, 12);
        v.availableMoneyText = limits.Add(new Label(prefix + "AvailableText", "") { FontSize = 21, Bold = true, Color = Theme.Gold, Align = TextAlign.Center });
        v.availableMoneyText.At(0.5f, 0, 460, 30, 0, 50);

        v.amountSlider = card.Add(new Slider(prefix + "Slider") { FillColor = Theme.Gold, TrackColor = Color.Hex(0x000000, 150), HandleColor = Color.White });
        v.amountSlider.At(0.5f, 0, 480, 28, 0, 218);

        var dollar = card.Add(new Label(prefix + "Dollar", "$") { FontSize = 30, Bold = true, Color = Theme.Gold, Align = TextAlign.Right });
        // Offsets count from the card's centre: the sign covers -160 to -120 and the field -110 to
        // 130, so the right-aligned sign stays 10 units from the field.
        dollar.At(0.5f, 0, 40, 52, -140, 266);
        v.amountInput = card.Add(Theme.Field(prefix + "Input", "0,00"));
        v.amountInput.ContentType = ContentType.Decimal;
        // The limit counts the decimal separator too: nine digits, a separator and two decimals
        // make 12.
        v.amountInput.CharacterLimit = 12;
        v.amountInput.FontSize = 26;
        v.amountInput.At(0.5f, 0, 240, 52, 10, 266);

        v.cancelButton = card.Add(Theme.PrimaryButton(prefix + "CancelButton", cancel, Theme.ButtonGray));
        // The buttons mirror each other around the centre: cancel covers -241 to -11 and confirm
        // 11 to 241.
        v.cancelButton.At(0.5f, 1, 230, 56, -126, -24);
        v.confirmButton = card.Add(Theme.PrimaryButton(prefix + "ConfirmButton", confirm));
        v.confirmButton.At(0.5f, 1, 230, 56, 126, -24);
        // Set last because the confirm button has to exist before it can be assigned.
        card.DefaultButton = v.confirmButton;
        return v;
    }
}

/// <summary>A short notice over the table with one or two buttons (not enough money, and the like).</summary>
public sealed class NoticePanelView
{
    public Panel panel = null!;
    public Label titleText = null!;
    public Label messageText = null!;
    public Button firstButton = null!;
    /// <summary>
    /// Null when the notice was built with one button, so check it before attaching a handler.
    /// </summary>
    public Button? secondButton;

    public static NoticePanelView Build(Widget parent, string panelName, string title, string message, string first, string? second = null)
    {
        var v = new NoticePanelView();
        var panel = v.panel = parent.Add(new Panel(panelName) { Color = Theme.Overlay, RaycastTarget = true, Active = false });
        panel.Fill();
        var card = panel.Add(Theme.Card(panelName + "Card", 540, 270));
        card.At(0.5f, 0.5f, 540, 270, 0, 20);
        v.titleText = card.Add(new Label(panelName + "Title", title) { FontSize = Theme.HeadingSize, Bold = true, Color = Theme.Gold, Align = TextAlign.Center });
        v.titleText.At(0.5f, 0, 480, 40, 0, 22);
        v.messageText = card.Add(new Label(panelName + "Text", message) { FontSize = 20, Color = Theme.Text, Align = TextAlign.Center, Wrap = true });
        v.messageText.At(0.5f, 0, 480, 100, 0, 70);
        // Only null gives the single centred button; an empty string still builds two. With two,
        // the first turns red and moves left, and the second is gray on the right. The first keeps
        // the same widget name in both cases.
        if (second == null)
        {
            v.firstButton = card.Add(Theme.PrimaryButton(panelName + "Button", first));
            v.firstButton.At(0.5f, 1, 240, 56, 0, -22);
        }
        else
        {
            v.firstButton = card.Add(Theme.PrimaryButton(panelName + "Button", first, Theme.ButtonRed));
            v.firstButton.At(0.5f, 1, 220, 56, -120, -22);
            v.secondButton = card.Add(Theme.PrimaryButton(panelName + "SecondButton", second, Theme.ButtonGray));
            v.secondButton.At(0.5f, 1, 220, 56, 120, -22);
        }
        // With two buttons the default is the gray second one, not the red first; a single button
        // is its own default.
        card.DefaultButton = v.secondButton ?? v.firstButton;
        return v;
    }
}
