/*
 * Builds the options button and the panel it belongs to, and returns them in one object whose
 * fields give other code its handles on the widgets. Build is the entry point: it adds button and
 * panel as siblings under the caller's parent and makes each of the four switch rows through
 * Switch. Both siblings start inactive, so each has to be activated separately before it shows. No
 * handlers are attached here and no switch state is set.
 */
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.UI;

/// <summary>
/// The seat options of the table on screen: a button under the leave button opens a small panel with the
/// sit-out, wait-for-the-big-blind and auto-rebuy switches and the way back into the game.
/// </summary>
public sealed class SeatOptionsView
{
    public const string ButtonText = "Opções";
    public const string TitleText = "Opções da mesa";

    /// <summary>
    /// Every widget field stays null until Build assigns it, so get a view from Build, not from
    /// new.
    /// </summary>
    public Button optionsButton = null!;
    public Panel panel = null!;
    public Label titleText = null!;
    public Button closeButton = null!;
    public Toggle sitOutNextHandToggle = null!;
    public Toggle sitOutNextBigBlindToggle = null!;
    public Toggle waitBigBlindToggle = null!;
    public Toggle autoRebuyToggle = null!;
    public Button imBackButton = null!;

    public static SeatOptionsView Build(Widget parent, string sitOutNextHand, string sitOutNextBigBlind, string waitBigBlind, string autoRebuy, string imBack)
    {
        var v = new SeatOptionsView();
        v.optionsButton = parent.Add(new Button("seatOptionsButton", ButtonText)
        {
            Color = Color.Hex(0x000000, 110), CornerRadius = 10, BorderColor = Theme.Gold.WithAlpha(90), BorderWidth = 1, Active = false,
        });
        v.optionsButton.Caption!.FontSize = 17;
        v.optionsButton.Caption.Color = Theme.Text;
        // Stacked below the leave button, which covers y 74 to 112: this one covers 118 to 156 and
        // the panel starts at 164, so move them together.
        v.optionsButton.At(1, 0, 150, 38, -16, 118);

        var panel = v.panel = parent.Add(Theme.Card("seatOptionsPanel", 360, 318));
        panel.At(1, 0, 360, 318, -16, 164);
        panel.Active = false;
        v.titleText = panel.Add(new Label("seatOptionsTitle", TitleText) { FontSize = 22, Bold = true, Color = Theme.Gold });
        v.titleText.At(0, 0, 260, 30, 20, 14);
        v.closeButton = panel.Add(Theme.LinkButton("seatOptionsCloseButton", "×"));
        v.closeButton.At(1, 0, 40, 36, -10, 10);

        // Rows are 34 high and step by 44, which leaves gaps of 10.
        v.sitOutNextHandToggle = Switch(panel, "sitOutNextHandToggle", sitOutNextHand, 56);
        v.sitOutNextBigBlindToggle = Switch(panel, "sitOutNextBigBlindToggle", sitOutNextBigBlind, 100);
        v.waitBigBlindToggle = Switch(panel, "waitBigBlindToggle", waitBigBlind, 144);
        v.autoRebuyToggle = Switch(panel, "autoRebuyToggle", autoRebuy, 188);

        v.imBackButton = panel.Add(Theme.PrimaryButton("imBackOptionButton", imBack));
        // Anchored to the bottom edge: in a panel 318 high it covers 250 to 300, clear of the last
        // switch, which ends at 222.
        v.imBackButton.At(0.5f, 1, 320, 50, 0, -18);
        return v;
    }

    /// <summary>A sliding switch with its caption to the right.</summary>
    public static Toggle Switch(Widget parent, string name, string caption, float y, float width = 320)
    {
        var t = parent.Add(new Toggle(name, caption) { Switch = true, OnColor = Theme.ButtonGreen, OffColor = Theme.ButtonGray });
        t.At(0, 0, width, 34, 20, y);
        t.Caption!.Color = Theme.Text;
        // The first 68 units of the row are kept for the switch, so the default width of 320
        // leaves the caption 252.
        t.Caption.At(0, 0.5f, width - 68, 30, 68, 0);
        return t;
    }
}
