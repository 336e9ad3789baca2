using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>The table extras in the main scene: the history and chat buttons on the table, the cashier buttons in
/// the top bar and in the lobby, their three panels, and the binding of every control.</summary>
public static partial class MainScene
{
    public const string HistoryButtonText = "Histórico";
    public const string ChatButtonText = "Chat";
    public const string CashierButtonText = "Caixa";

    static partial void BuildExtras(Scene scene, MainSceneView view, GameManager game, GameUIManager ui)
    {
        ExtrasArt.RegisterAll();
        var root = scene.Canvas.Root;

        // the buttons: history and chat at the foot of the table, clear of the seats; the cashier in the bar
        var historyButton = view.table.tableRoot.Add(TableButton("historyButton", HistoryButtonText));
        historyButton.At(0, 1, 130, 42, 16, -16);
        var chatButton = view.table.tableRoot.Add(TableButton("chatButton", ChatButtonText));
        chatButton.At(0, 1, 110, 42, 156, -16);
        var cashierButton = view.header.topBar.Add(TableButton("cashierButton", CashierButtonText));
        cashierButton.At(1, 0.5f, 100, 40, -16, 0);
        var lobbyCashierButton = view.lobby.selectorCard.Add(Theme.PrimaryButton("lobbyCashierButton", CashierButtonText, Theme.ButtonGray));
        lobbyCashierButton.Caption!.FontSize = 18;
        lobbyCashierButton.At(0, 0, 110, 40, 224, 20);

        // the panels lie over everything but the loading overlay
        var chat = ChatView.Build(root);
        var history = HistoryView.Build(root);
        var cashier = CashierView.Build(root);
        view.lobbyLoadingPanel.SetAsLastSibling();

        game.lastHandPanel = history.lastHandPanel;
        game.histPlayerPanel = history.histPlayerPanel;
        game.lastHandText = history.lastHandText;
        game.histSwitchButton = history.histSwitchButton;
        game.histImageImage = ExtrasArt.PictureView;
        game.histTextImage = ExtrasArt.TextView;
        game.histPreviousHandButton = history.histPreviousHandButton;
        game.histPreviousHandButtonArea = history.histPreviousHandButtonArea;
        game.histNextHandButton = history.histNextHandButton;
        game.histNextHandButtonArea = history.histNextHandButtonArea;
        game.histCardsInGameGO = history.histCardsInGameGO;
        game.histCardsInGame = history.histCardsInGame;
        game.histPlayersPanel = history.histPlayersPanel;
        game.histPlayersNameTexts = history.histPlayersNameTexts;
        game.histPlayersCardPanel = history.histPlayersCardPanel;
        game.histPlayersCardsImages = history.histPlayersCardsImages;
        game.histPlayersDealerImages = history.histPlayersDealerImages;
        game.histPlayersMoneyWonLabel = history.histPlayersMoneyWonLabel;
        game.histPlayersMoneyWonText = history.histPlayersMoneyWonText;
        game.histMainPlayerName = history.histMainPlayerName;
        game.histMainPlayerMoney = history.histMainPlayerMoney;

        game.chatPanel = chat.chatPanel;
        game.chatPanelText = chat.chatPanelText;
        game.chatSendText = chat.chatSendText;

        game.withDrawPanel = cashier.withDrawPanel;
        game.withDrawInput = cashier.withDrawInput;
        ui.withdrawAvailableMoneyText = cashier.withdrawAvailableMoneyText;
        ui.withdrawOkButtun = cashier.withdrawOkButtun;
        ui.TransacaoList = cashier.transacaoScroll.Content;
        ui.TransacaoListItem = cashier.TransacaoListItem;
        ui.DepositoImage = ExtrasArt.Deposito;
        ui.DepositoColor = Theme.Success;
        ui.SaqueImage = ExtrasArt.Saque;
        ui.SaqueColor = Theme.Error;

        historyButton.AddListener(() => game.ShowLastHandPanel(0));
        history.closeButton.AddListener(game.CloseLastHandPanel);
        history.histSwitchButton.AddListener(game.SwitchLastHandPanel);
        history.histPreviousHandButton.AddListener(game.ShowLastHandPrevious);
        history.histNextHandButton.AddListener(game.ShowLastHandNext);

        chatButton.AddListener(() => { if (game.ChatPanelOpen) game.CloseChatPanel(); else game.ShowChatPanel(); });
        chat.closeButton.AddListener(game.CloseChatPanel);
        chat.sendButton.AddListener(game.SendScht);

        cashierButton.AddListener(ui.MoreInfoCaixa);
        lobbyCashierButton.AddListener(ui.MoreInfoCaixa);
        cashier.withDrawInput.AddEndEditListener(ui.CheckWithdrawMoney);
        cashier.withdrawOkButtun.AddListener(game.OkWithdrawButton);
        cashier.cancelButton.AddListener(game.CancelWithdrawButton);

        scene.Add(new ExtrasSync(game, history, chat, cashier, historyButton, chatButton));
    }

    private static Button TableButton(string name, string caption)
    {
        var b = new Button(name, caption) { Color = Color.Hex(0x000000, 120), CornerRadius = 10, BorderColor = Theme.Gold.WithAlpha(110), BorderWidth = 1 };
        b.Caption!.FontSize = 17;
        b.Caption.Color = Theme.Text;
        return b;
    }
}

/// <summary>
/// Keeps the extras' panels in step with what the controllers wrote, once a frame: the chat log's list as tall
/// as the log and showing its newest line, the hand told in words scrolling when long, the transaction rows one
/// under the other, and the table's history and chat buttons shown only while a table is on screen.
/// </summary>
public sealed class ExtrasSync(GameManager game, HistoryView history, ChatView chat, CashierView cashier, Button historyButton, Button chatButton) : Behaviour
{
    private string chatShown = "";
    private string historyShown = "";
    private int rowsShown = -1;

    protected override void Update(float dt)
    {
        bool atTable = game.TableOnScreen != null;
        historyButton.Active = atTable;
        chatButton.Active = atTable;

        chat.Fit(ref chatShown);

        history.histTextList.Active = history.lastHandText.Active;
        var story = history.lastHandText.Text;
        if (story != historyShown)
        {
            historyShown = story;
            int lines = ExtrasArt.WrappedLines(story, HistoryView.Size.X - 80, history.lastHandText.FontSize);
            history.histTextList.ContentHeight = lines * history.lastHandText.FontSize * 1.3f + 24;
            history.histTextList.ScrollTo(0, HistoryView.Size.Y - 150);
        }

        int rows = cashier.transacaoScroll.Content.Children.Count;
        if (rows != rowsShown || cashier.withDrawPanel.Active)
        {
            rowsShown = rows;
            cashier.Layout();
        }
    }
}
