using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>The widgets of the player's actions: the action bar, the typed-amount panel, the fold confirmation.</summary>
public sealed class ActionBarView
{
    /// <summary>The whole bar at the bottom right; shown only during the player's turn.</summary>
    public Panel actionBar = null!;
    public Slider playerSlider = null!;
    public Widget betPanel = null!;
    public Button minusBetButton = null!, plusButButton = null!;
    public Slider betSlider = null!;
    public Label betText = null!;
    public Button betHalf = null!, betThreeQuarter = null!, betButton = null!, typeNewBetButton = null!;
    public Button foldButton = null!, callButton = null!, raiseButton = null!;

    public Panel newBetPanel = null!;
    public Label newBetLabelText = null!, currentBetPanelInput = null!;
    public InputField newBetPanelInput = null!;
    public Button confirmNewBetButton = null!, cancelNewBetButton = null!;

    public Panel ConfirmFoldPanel = null!;
    public Button confirmFoldButton = null!, cancelFoldButton = null!;

    public const float BarWidth = 316, BarHeight = 170;
    public const string ConfirmFoldTitle = "Desistir da mão?";
    public const string ConfirmFoldText = "Você pode passar sem pagar nada. Quer mesmo desistir desta mão?";

    /// <summary>Lays the bar out at the bottom right, clear of the player's own seat and its neighbours.</summary>
    public static ActionBarView Build(Widget parent)
    {
        var v = new ActionBarView();
        var bar = v.actionBar = parent.Add(new Panel("actionBar")
        {
            Color = Color.Hex(0x07140D, 225), GradientBottom = Color.Hex(0x0B2016, 235), CornerRadius = 16,
            BorderColor = Theme.Gold.WithAlpha(110), BorderWidth = 1.5f, Shadow = true, RaycastTarget = true, Active = false,
        });
        bar.At(1, 1, BarWidth, BarHeight, -8, -6);

        // the own turn bar along the top edge
        v.playerSlider = bar.Add(new Slider("playerSlider")
        {
            minValue = 0, maxValue = 30, Interactable = false, FillColor = TurnColours.Green,
            TrackColor = Color.Hex(0x000000, 170), HandleColor = Color.Transparent, RaycastTarget = false, Active = false,
        });
        v.playerSlider.Value = 30;
        v.playerSlider.Anchor(new(0, 0), new(1, 0), new(14, 7), new(-14, 15));

        // the bet sizing: step down, slider, step up, the amount; then the pot shortcuts and the typed amount
        var bp = v.betPanel = bar.Add(new Widget("betPanel"));
        bp.Anchor(new(0, 0), new(1, 0), new(10, 22), new(-10, 92));
        v.minusBetButton = bp.Add(SmallButton("minusBetButton", "−", 20));
        v.minusBetButton.At(0, 0, 32, 30, 0, 0);
        v.betSlider = bp.Add(new Slider("betSlider") { minValue = 0, maxValue = 14, FillColor = Theme.Gold, TrackColor = Color.Hex(0x000000, 180), HandleColor = Color.White });
        v.betSlider.At(0, 0, 132, 18, 38, 6);
        v.plusButButton = bp.Add(SmallButton("plusButButton", "+", 20));
        v.plusButButton.At(0, 0, 32, 30, 176, 0);
        var amount = bp.Add(new Panel("betTextBackground") { Color = Color.Hex(0x000000, 120), CornerRadius = 8, BorderColor = Theme.Gold.WithAlpha(80), BorderWidth = 1 });
        amount.At(0, 0, 84, 30, 212, 0);
        v.betText = amount.Add(new Label("raiseValueText", "$ 0.00") { FontSize = 16, Bold = true, Color = Theme.Gold, Align = TextAlign.Center });
        v.betText.Fill(2, 0, 2, 0);

        v.betHalf = bp.Add(SmallButton("betHalf", "1/2 POTE"));
        v.betHalf.At(0, 0, 70, 30, 0, 38);
        v.betThreeQuarter = bp.Add(SmallButton("betThreeQuarter", "3/4 POTE"));
        v.betThreeQuarter.At(0, 0, 70, 30, 75, 38);
        v.betButton = bp.Add(SmallButton("betButton", "POTE"));
        v.betButton.At(0, 0, 70, 30, 150, 38);
        v.typeNewBetButton = bp.Add(SmallButton("typeNewBetButton", "VALOR"));
        v.typeNewBetButton.At(0, 0, 71, 30, 225, 38);

        // the three actions
        v.foldButton = bar.Add(ActionButton("foldButton", "FOLD", Theme.ButtonRed));
        v.foldButton.At(0, 1, 92, 58, 10, -10);
        v.callButton = bar.Add(ActionButton("callButtonGO", "CHECK", Theme.ButtonGreen));
        v.callButton.Caption!.Name = "callButtonText";
        v.callButton.At(0, 1, 100, 58, 108, -10);
        v.raiseButton = bar.Add(ActionButton("raiseButton", "RAISE", Theme.GoldDark));
        v.raiseButton.Caption!.Name = "raiseButtonText";
        v.raiseButton.At(1, 1, 92, 58, -10, -10);

        // the typed amount, just above the bar
        var np = v.newBetPanel = parent.Add(new Panel("newBetPanel")
        {
            Color = Theme.PanelBg, CornerRadius = 14, BorderColor = Theme.PanelBorder, BorderWidth = 1.5f, Shadow = true,
            RaycastTarget = true, Active = false,
        });
        np.At(1, 1, BarWidth, 132, -8, -6 - BarHeight - 8);
        var title = np.Add(new Label("newBetTitle", "Valor da aposta") { FontSize = 17, Bold = true, Color = Theme.Text });
        title.At(0, 0, 160, 24, 14, 8);
        v.currentBetPanelInput = np.Add(new Label("currentBetPanelInput", "") { FontSize = 15, Color = Theme.TextDim, Align = TextAlign.Right });
        v.currentBetPanelInput.At(1, 0, 120, 24, -14, 8);
        v.newBetLabelText = np.Add(new Label("newBetLabelText", "") { Active = false });
        v.newBetPanelInput = np.Add(Theme.Field("newBetPanelInput", "0.00"));
        v.newBetPanelInput.ContentType = ContentType.Decimal;
        v.newBetPanelInput.FontSize = 20;
        v.newBetPanelInput.At(0, 0, BarWidth - 28, 38, 14, 38);
        v.cancelNewBetButton = np.Add(Theme.PrimaryButton("cancelNewBetButton", "Cancelar", Theme.ButtonGray));
        v.cancelNewBetButton.Caption!.FontSize = 17;
        v.cancelNewBetButton.At(0, 1, 136, 36, 14, -10);
        v.confirmNewBetButton = np.Add(Theme.PrimaryButton("confirmNewBetButton", "OK"));
        v.confirmNewBetButton.Caption!.FontSize = 17;
        v.confirmNewBetButton.At(1, 1, 136, 36, -14, -10);
        np.DefaultButton = v.confirmNewBetButton;

        // asking before folding a hand that could check for free
        var cf = v.ConfirmFoldPanel = parent.Add(new Panel("ConfirmFoldPanel") { Color = Theme.Overlay, RaycastTarget = true, Active = false });
        cf.Fill();
        var card = cf.Add(Theme.Card("ConfirmFoldCard", 460, 200));
        var h = card.Add(new Label("ConfirmFoldTitle", ConfirmFoldTitle) { FontSize = 24, Bold = true, Color = Theme.Gold, Align = TextAlign.Center });
        h.At(0.5f, 0, 420, 32, 0, 18);
        var text = card.Add(new Label("ConfirmFoldText", ConfirmFoldText) { FontSize = 18, Color = Theme.Text, Align = TextAlign.Center, Wrap = true });
        text.At(0.5f, 0, 410, 56, 0, 56);
        v.cancelFoldButton = card.Add(Theme.PrimaryButton("cancelFoldButton", "Voltar", Theme.ButtonGray));
        v.cancelFoldButton.At(0.5f, 1, 180, 44, -100, -18);
        v.confirmFoldButton = card.Add(Theme.PrimaryButton("confirmFoldButton", "Desistir", Theme.ButtonRed));
        v.confirmFoldButton.At(0.5f, 1, 180, 44, 100, -18);
        return v;
    }

    private static Button SmallButton(string name, string caption, float size = 14)
    {
        var b = new Button(name, caption)
        {
            Color = Color.Hex(0x24412F, 235), CornerRadius = 8, BorderColor = Theme.Gold.WithAlpha(90), BorderWidth = 1,
            DisabledColor = Color.Hex(0x2A2F2C, 200),
        };
        b.Caption!.FontSize = size;
        b.Caption.Color = Theme.Text;
        return b;
    }

    private static Button ActionButton(string name, string caption, Color colour)
    {
        var b = Theme.PrimaryButton(name, caption, colour);
        b.CornerRadius = 12;
        b.Caption!.FontSize = 17;
        b.Caption.Wrap = true;
        b.Caption.Fill(4, 2, 4, 2);
        return b;
    }
}

public static partial class MainScene
{
    static partial void BuildActions(Scene scene, MainSceneView view, GameManager game, GameUIManager ui)
    {
        var a = ActionBarView.Build(view.table.tableRoot);
        var t = view.table;

        var timer = scene.Add(new TimeManager { playerSlider = a.playerSlider });
        game.timeManager = timer;
        game.opButtons = [a.actionBar, a.betPanel, a.foldButton, a.callButton, a.raiseButton];
        game.callButtonGO = a.callButton;
        game.callButtonText = a.callButton.Caption;
        game.raiseValueText = a.betText;
        game.ConfirmFoldPanel = a.ConfirmFoldPanel;
        game.minusBetButton = a.minusBetButton;
        game.plusButButton = a.plusButButton;
        game.betSlider = a.betSlider;
        game.betHalf = a.betHalf;
        game.betThreeQuarter = a.betThreeQuarter;
        game.betButton = a.betButton;
        game.typeNewBetButton = a.typeNewBetButton;
        game.playersTimeImage = [.. t.playersSliders];

        ui.betSlider = a.betSlider;
        ui.betText = a.betText;
        ui.raiseButtonText = a.raiseButton.Caption;
        ui.newBetLabelText = a.newBetLabelText;
        ui.currentBetPanelInput = a.currentBetPanelInput;
        ui.newBetPanelInput = a.newBetPanelInput;

        a.foldButton.AddListener(game.CheckIfHasCheck);
        a.callButton.AddListener(() => game.btCheckOrCall(-1));
        a.raiseButton.AddListener(() =>
        {
            a.newBetPanel.Active = false;
            game.btRaise_Click();
        });
        a.confirmFoldButton.AddListener(game.btConfirmFold_Click);
        a.cancelFoldButton.AddListener(game.btCancelFold_Click);

        a.betSlider.AddListener(ui.ChangeBetText);
        a.minusBetButton.AddListener(ui.MinusBet);
        a.plusButButton.AddListener(ui.PlusBet);
        a.betHalf.AddListener(game.BetButtonHalf);
        a.betThreeQuarter.AddListener(game.BetButtonThreeQuarter);
        a.betButton.AddListener(game.BetButtonPot);
        a.typeNewBetButton.AddListener(() =>
        {
            a.newBetPanel.Active = !a.newBetPanel.Active;
            if (a.newBetPanel.Active) ui.LoadStuffOnBetPanel();
        });
        a.newBetPanelInput.AddEndEditListener(ui.AttBetTextInputOnPanel);
        a.confirmNewBetButton.AddListener(() =>
        {
            ui.UpdateBetByInput();
            a.newBetPanel.Active = false;
        });
        a.cancelNewBetButton.AddListener(() =>
        {
            a.newBetPanelInput.SetTextWithoutNotify("");
            a.newBetPanel.Active = false;
        });
        // the typed amount goes with the turn
        scene.Add(new FollowsActionBar(a));
    }
}

/// <summary>Closes the typed-amount panel whenever the action bar goes (the turn ended or the table changed).</summary>
public sealed class FollowsActionBar(ActionBarView view) : Behaviour
{
    protected override void Update(float dt)
    {
        if (view.newBetPanel.Active && !view.actionBar.ActiveInHierarchy) view.newBetPanel.Active = false;
    }
}
