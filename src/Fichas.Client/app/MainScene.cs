/*
 * Assembles the main scene: it lays out the widgets, creates the controllers, hands them the
 * widgets and connects the controls to operations. Build runs Layout first, then adds the UI
 * manager, the mode selector, the buttons creator and the GameManager, and closes the circle by
 * giving the first two a reference back to the game. Bind then attaches the listeners, and the
 * partial Build hooks add their subsystems' share once those controllers are linked. The
 * controllers share one profile object, one Mesas object and several of the same widgets, so a
 * change made through one is seen by the others.
 */
using Fichas.Client.Shell;
using Fichas.Client.Account;
using Fichas.Client.Lobby;
using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>The widgets of the main scene that its builder hands to the controllers.</summary>
public sealed class MainSceneView
{
    /// <summary>
    /// All fields are required: a widget added here has to be set in Layout's initializer or the
    /// code does not compile.
    /// </summary>
    public required Panel background;
    public required TableView table;
    public required HeaderView header;
    public required LobbyView lobby;
    /// <summary>The lobby header inside the game-mode selector: login, name, "$" and the balance.</summary>
    public required Panel lobbyHeader;
    /// <summary>
    /// These three labels start empty. GameManager.ShowProfile fills them from the profile,
    /// together with the name and money labels of the table header.
    /// </summary>
    public required Label mainLobbyLoginText;
    public required Label mainLobbyNameText;
    public required Label mainLobbyMoneyText;
    public required MoneyPanelView buyIn;
    public required MoneyPanelView reBuy;
    public required NoticePanelView notEnoughMoney;
    public required NoticePanelView cantContinue;
    public required Panel lobbyLoadingPanel;
}

/// <summary>Builds the main scene (lobby and tables): the layout, its controllers, and the binding of every
/// control to the controller operation it runs.</summary>
public static partial class MainScene
{
    /// <summary>
    /// Taken from the controller's constant, so the scene name is written in one place only.
    /// </summary>
    public const string Name = GameManager.SceneName;

    public const string BuyInTitle = "Comprar fichas";
    public const string BuyInSubtitle = "Quanto você quer levar para a mesa?";
    public const string ReBuyTitle = "Adicionar fichas";
    public const string ReBuySubtitle = "Suas fichas acabaram. Quanto quer adicionar?";
    /// <summary>
    /// Title of both money notices, the one shown while opening a table and the one at a table
    /// already joined; a new wording changes both.
    /// </summary>
    public const string NotEnoughMoneyTitle = "Saldo insuficiente";
    public const string NotEnoughMoneyText = "Seu saldo livre para jogar não cobre o valor mínimo desta mesa.";
    public const string CantContinueText = "Seu saldo não cobre o valor mínimo desta mesa. Você pode sair da mesa ou continuar assistindo.";

    /// <summary>The whole main scene: layout and controllers, sharing the run's profile.</summary>
    public static GameManager Build(Scene scene, ClientOptions options)
    {
        // Has to come first, since the controllers below receive its widgets as they are created.
        var view = Layout(scene);
        // Takes the signed-in profile object itself, not its values, so later changes to it show
        // up here too. Without a login manager the scene still builds, on a blank profile.
        var player = LoginManager.instance?.mainPlayer ?? new MyPlayerInfo();
        // One instance for both the buttons creator and the GameManager; giving each its own would
        // leave them with different data.
        var mesas = new Mesas();
        var t = view.table;
        var h = view.header;

        // the second controller first: its overlay is up before the first message is handled
        var ui = scene.Add(new GameUIManager(player)
        {
            typeOptions = view.lobby.typeOptions,
            blindsOptions = view.lobby.blindsOptions,
            playersOptions = view.lobby.playersOptions,
            lobbyLoadingPanel = view.lobbyLoadingPanel,
            minMoneyText = view.buyIn.minMoneyText,
            maxMoneyText = view.buyIn.maxMoneyText,
            availableMoneyText = view.buyIn.availableMoneyText,
            maxMoneyInput = view.buyIn.amountInput,
            confirmMaxMoneyButton = view.buyIn.confirmButton,
            maxMoneySlider = view.buyIn.amountSlider,
            returnMinMoneyText = view.reBuy.minMoneyText,
            returnMaxMoneyText = view.reBuy.maxMoneyText,
            returnAvailableMoneyText = view.reBuy.availableMoneyText,
            maxMoreMoneyInput = view.reBuy.amountInput,
            confirmMoreMoneyButton = view.reBuy.confirmButton,
            maxMoreMoneySlider = view.reBuy.amountSlider,
            youDontHaveEnoughMoneyPanel = view.notEnoughMoney.panel,
        });
        // Created before the GameManager, which takes it as a property, so its own gameManager
        // reference can be set only further down.
        var selector = scene.Add(new GameModeSelectManager
        {
            mainPlayer = player,
            tables = new Tables(),
            panel = view.lobby.gameModeSelectManager,
        });
        var buttons = scene.Add(new GameModeButtonsCreator(mesas)
        {
            spawnPoint = view.lobby.spawnPoint,
            gameModeButton = view.lobby.gameModeButton,
            content = view.lobby.openTablesList,
            emptyText = view.lobby.openTablesEmptyText,
        });

        // Some widgets given here were also given to the UI manager. The buy-in amount field is
        // tableMaxMoneyInput here and maxMoneyInput there; the re-buy field is tableMaxMoneyInput2
        // here and maxMoreMoneyInput there. Each pair is one widget, so both controllers see the
        // same typed amount.
        var game = scene.Add(new GameManager(options, player)
        {
            mainLobbyLoginText = view.mainLobbyLoginText,
            mainLobbyNameText = view.mainLobbyNameText,
            mainLobbyMoneyText = view.mainLobbyMoneyText,
            mainPlayerName = h.playerNameText,
            mainPlayerMoney = h.playerMoneyText,
            gameModeSelectManager = view.lobby.gameModeSelectManager,
            gameModeSelectManagerOptions = view.lobby.gameModeSelectManagerOptions,
            gameModeSelectManagerBack = view.lobby.gameModeSelectManagerBack,
            gameModeSelectManagerScript = selector,
            gameModeButtonsCreator = buttons,
            gameUIManager = ui,
            mesas = mesas,
            lobbyNoticeText = view.lobby.lobbyNoticeText,

            playersSeats = t.playersSeats,
            playersPanel = t.playersPanel,
            playersPictureBackgrounds = t.playersPictureBackgrounds,
            playersPictureImages = t.playersPictureImages,
            playersTextMessages = t.playersTextMessages,
            playersImageMessages = t.playersImageMessages,
            playersRedBorder = t.playersRedBorder,
            playersCardTurnImages = t.playersCardTurnImages,
            playersCardsTurnedImages = t.playersCardsTurnedImages,
            playersCardPanel = t.playersCardPanel,
            playersCardsImages = t.playersCardsImages,
            playersLight = t.playersLight,
            playersSlidersGO = t.playersSlidersGO,
            playersSliders = t.playersSliders,
            playersNameTexts = t.playersNameTexts,
            playersMoneyTexts = t.playersMoneyTexts,
            playersBetText = t.playersBetText,
            playersDealerImages = t.playersDealerImages,
            playersMoneyWonLabel = t.playersMoneyWonLabel,
            playersMoneyWonText = t.playersMoneyWonText,
            myCardsPanel = t.myCardsPanel,
            cardImage = t.cardImage,
            cardImage1 = t.cardImage1,
            cardImage2 = t.cardImage2,
            cardImage3 = t.cardImage3,
            cardsInGameGO = t.cardsInGameGO,
            cardsInGame = t.cardsInGame,
            potText = t.potText,
            tableInfoText = t.tableInfoText,
            leaveTableButton = t.leaveTableButton,
            tableBackgroundImage = t.tableBackgroundImage,

            tablePanel = h.tablePanel,
            tableImage = h.tableImage,
            tablePlusText = h.tablePlusText,
            tableNameText = h.tableNameText,
            tableCardsPanel = h.tableCardsPanel,
            tableCard1Image = SmallCards(h, 0),
            tableCard2Image = SmallCards(h, 1),
            tableCard3Image = SmallCards(h, 2),
            tableCard4Image = SmallCards(h, 3),
            tableAnimator = h.tableAnimator,
            tableTimeImage = h.tableTimeImage,
            leftTable = h.leftTable,
            rightTable = h.rightTable,

            tableMaxMoneyPanel = view.buyIn.panel,
            tableMaxMoneyInput = view.buyIn.amountInput,
            moreMoneyOnThisTablePanel = view.reBuy.panel,
            tableMaxMoneyInput2 = view.reBuy.amountInput,
            cantContinuePanel = view.cantContinue.panel,
        });
        // The game needs these two when it is created and they need the game, so the back
        // references follow once all three exist. They are set before Bind and the hooks, so no
        // listener is attached to a half-linked controller.
        ui.gameManager = game;
        selector.gameManager = game;
        scene.Add(new TableViewDecorations(t));

        Bind(view, game, ui, selector);
        // The hooks run after the controllers are linked and bound, so they can rely on game and
        // ui. Their order also counts for layering: a widget that a later hook adds to the canvas
        // root lies over those added to the root before it.
        BuildHandPlay(scene, view, game, ui);
        BuildActions(scene, view, game, ui);
        BuildSeatOptions(scene, view, game, ui);
        BuildConnectionLoss(scene, view, game, ui);
        BuildExtras(scene, view, game, ui);
        BuildShell(scene, view, game, ui);
        // Kept after the hooks, so that the widgets they add are in the scene when it is fitted.
        SafeArea.Fit(scene, view.background);
        return game;
    }

    /// <summary>Widgets and bindings of the hand on the table (cards, bets, pot, winners), in play/.</summary>
    static partial void BuildHandPlay(Scene scene, MainSceneView view, GameManager game, GameUIManager ui);

    /// <summary>Widgets and bindings of the player's actions (buttons, bet panel, turn timer), in actions/.</summary>
    static partial void BuildActions(Scene scene, MainSceneView view, GameManager game, GameUIManager ui);

    /// <summary>Widgets and bindings of the seat options (sit out, come back, wait for the big blind, auto-rebuy), in seating/.</summary>
    static partial void BuildSeatOptions(Scene scene, MainSceneView view, GameManager game, GameUIManager ui);

    /// <summary>Widgets and bindings of connection loss and reconnection (notices, the already-connected panel), in connection/.</summary>
    static partial void BuildConnectionLoss(Scene scene, MainSceneView view, GameManager game, GameUIManager ui);

    /// <summary>Widgets and bindings of the table extras (last-hand history, chat, cashier), in extras/.</summary>
    static partial void BuildExtras(Scene scene, MainSceneView view, GameManager game, GameUIManager ui);

    /// <summary>Widgets and bindings of the shell (swipe between tables, side menus, sound switch), in shell/.</summary>
    static partial void BuildShell(Scene scene, MainSceneView view, GameManager game, GameUIManager ui);

    /// <summary>
    /// Connects the controls that Layout created to the three controllers. The selector gets the
    /// lobby navigation and table strip, the UI manager the amount editing, and the game the
    /// decisions about opening, re-buying and leaving.
    /// </summary>
    private static void Bind(MainSceneView view, GameManager game, GameUIManager ui, GameModeSelectManager selector)
    {
        var lobby = view.lobby;
        // The tap around the selector has its own operation, while the return and back-to-table
        // buttons share one.
        lobby.BackgroundCollider.AddListener(selector.BackgroundCollider);
        lobby.ReturnButton.AddListener(selector.ReturnButton);
        lobby.BackToTableButton.AddListener(selector.ReturnButton);
        lobby.QueroJogo.AddListener(ui.QueroJogo);
        for (int i = 0; i < view.header.tablePanel.Length; i++)
        {
            // A copy for each pass. The lambdas run long after the loop, and capturing i itself
            // would hand them all its final value, tablePanel.Length, which is one past the last
            // position.
            int position = i;
            view.header.tablePanel[i].AddListener(() => selector.SwitchTableClick(position));
        }

        view.table.leaveTableButton.AddListener(() => game.Sair(-1));

        // Two controllers serve this panel: the game takes confirm and cancel, the UI manager the
        // amount field and the slider.
        view.buyIn.confirmButton.AddListener(game.SetTableMaxMoneyAndCheckTable);
        view.buyIn.cancelButton.AddListener(game.CancelOpenTable);
        // Bound to the end of editing and not to each change, so a half-typed amount, such as "1"
        // on the way to "100", is not checked yet.
        view.buyIn.amountInput.AddEndEditListener(ui.CheckMaxMoney);
        view.buyIn.amountSlider.AddListener(ui.MaxMoneySliderChanged);

        view.reBuy.confirmButton.AddListener(game.SitAgain);
        // Only hides the panel. Unlike the buy-in's cancel button, it calls nothing on the game.
        view.reBuy.cancelButton.AddListener(() => view.reBuy.panel.Active = false);
        view.reBuy.amountInput.AddEndEditListener(ui.CheckMoreMoney);
        view.reBuy.amountSlider.AddListener(ui.MoreMoneySliderChanged);

        // Leads to the same operation as cancelling the buy-in, so both ways out abandon the table
        // being opened.
        view.notEnoughMoney.firstButton.AddListener(game.CancelOpenTable);
        view.cantContinue.firstButton.AddListener(game.LeaveAfterCantContinue);
        // The second button of a notice is optional, hence the null check; with no such button
        // nothing is bound. Here it just hides the notice, while the first button calls the game
        // to leave.
        view.cantContinue.secondButton?.AddListener(() => view.cantContinue.panel.Active = false);
    }

    /// <summary>
    /// Picks card k of each table position out of one flat array that holds four pictures per
    /// position in a row. With k = 1, position 0 gives index 1 and position 2 gives 2 * 4 + 1 = 9.
    /// The result has one entry per position, so it is indexed like tablePanel; the flat array must
    /// hold at least four times as many pictures as there are positions.
    /// </summary>
    private static Picture[] SmallCards(HeaderView h, int k) =>
        Enumerable.Range(0, h.tablePanel.Length).Select(i => h.tableCardsImages[i * 4 + k]).ToArray();

    /// <summary>
    /// Creates the widgets from the bottom layer up: background, table, header strip, lobby, money
    /// panels, notices, loading overlay. Moving a call changes what covers what.
    /// </summary>
    public static MainSceneView Layout(Scene scene)
    {
        var root = scene.Canvas.Root;
        var background = root.Add(Theme.Background());
        var table = TableView.Build(root);
        var header = HeaderView.Build(root);
        // the controller's field names, which automation finds them by
        header.playerNameText.Name = "mainPlayerName";
        header.playerMoneyText.Name = "mainPlayerMoney";

        // the game-mode selector lies over the table and the strip: while it is up, a tap around it closes it
        var lobby = LobbyView.Build(root);
        // A child of the selector's card and not of the root, so it is shown, hidden and moved
        // together with the selector.
        var lobbyHeader = lobby.selectorCard.Add(new Panel("lobbyHeader") { Color = Color.Transparent });
        // The panel is 62 high to fit its three lines exactly: name 0 to 22, login 22 to 40, money
        // 40 to 62. A larger line means moving those below it and raising the height.
        lobbyHeader.At(1, 0, 260, 62, -24, 10);
        var name = lobbyHeader.Add(new Label("mainLobbyNameText", "") { FontSize = 18, Bold = true, Color = Color.White, Align = TextAlign.Right });
        name.At(1, 0, 260, 22, 0, 0);
        var login = lobbyHeader.Add(new Label("mainLobbyLoginText", "") { FontSize = 15, Color = Theme.TextDim, Align = TextAlign.Right });
        login.At(1, 0, 260, 18, 0, 22);
        var money = lobbyHeader.Add(new Label("mainLobbyMoneyText", "") { FontSize = 18, Bold = true, Color = Theme.Gold, Align = TextAlign.Right });
        money.At(1, 0, 260, 22, 0, 40);

        // Both money panels come from the same builder, so their inner widgets are told apart by
        // the names that Rename gives them next.
        var buyIn = MoneyPanelView.Build(root, "tableMaxMoneyPanel", "tableMaxMoney", BuyInTitle, BuyInSubtitle, "Sentar", "Cancelar");
        Rename(buyIn, "minMoneyText", "maxMoneyText", "availableMoneyText", "tableMaxMoneyInput", "confirmMaxMoneyButton", "cancelMaxMoneyButton", "maxMoneySlider");
        var reBuy = MoneyPanelView.Build(root, "moreMoneyOnThisTablePanel", "moreMoney", ReBuyTitle, ReBuySubtitle, "Adicionar", "Agora não");
        Rename(reBuy, "returnMinMoneyText", "returnMaxMoneyText", "returnAvailableMoneyText", "tableMaxMoneyInput2", "confirmMoreMoneyButton", "cancelMoreMoneyButton", "maxMoreMoneySlider");
        // Passes one button caption where the next notice passes two; Bind accordingly uses only
        // firstButton of this one.
        var notEnough = NoticePanelView.Build(root, "youDontHaveEnoughMoneyPanel", NotEnoughMoneyTitle, NotEnoughMoneyText, "Voltar");
        var cantContinue = NoticePanelView.Build(root, "cantContinuePanel", NotEnoughMoneyTitle, CantContinueText, "Sair da mesa", "Continuar assistindo");

        // Added last, so while active it covers everything else laid out here. It starts hidden
        // and is handed to the UI manager.
        var loading = root.Add(Theme.LoadingOverlay("lobbyLoadingPanel"));
        loading.Active = false;

        return new MainSceneView
        {
            background = background, table = table, header = header, lobby = lobby, lobbyHeader = lobbyHeader,
            mainLobbyLoginText = login, mainLobbyNameText = name, mainLobbyMoneyText = money,
            buyIn = buyIn, reBuy = reBuy, notEnoughMoney = notEnough, cantContinue = cantContinue,
            lobbyLoadingPanel = loading,
        };
    }

    /// <summary>
    /// Replaces the names of a money panel's widgets with the ones given. The seven strings are
    /// matched by position alone, so two swapped arguments still compile and merely leave widgets
    /// under each other's names. Only the names change; the references held by the view and the
    /// controllers stay valid.
    /// </summary>
    private static void Rename(MoneyPanelView v, string min, string max, string available, string input, string confirm, string cancel, string slider)
    {
        v.minMoneyText.Name = min;
        v.maxMoneyText.Name = max;
        v.availableMoneyText.Name = available;
        v.amountInput.Name = input;
        v.confirmButton.Name = confirm;
        v.cancelButton.Name = cancel;
        v.amountSlider.Name = slider;
    }
}
