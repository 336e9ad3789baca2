using Fichas.Client.Shell;
using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>The shell of the main scene: the sound player, the swipe between tables, the side menu with the
/// seat options and the sound switch, and the button that opens it.</summary>
public static partial class MainScene
{
    static partial void BuildShell(Scene scene, MainSceneView view, GameManager game, GameUIManager ui)
    {
        // the run's sound player comes with the first scene; this one removes itself when it exists already
        scene.Add(new AudioManager(ShellSounds.Default(GameManager.MaxTables)));

        var selector = scene.Get<Lobby.GameModeSelectManager>();
        var root = scene.Canvas.Root;

        var layers = SwipeLayersView.Build(view.table);
        // the menu button sits in the top bar, left of the cashier button, but above the game-mode selector, so
        // that the menu opens in the lobby too; the menu lies over everything but the loading overlay
        var menuButton = SideMenuView.MenuButton(root, "sideMenuButton");
        menuButton.At(1, 0, 48, 44, -128, 9);
        var menuView = SideMenuView.Build(root, "sideMenu",
            [GameManager.SitOutNextHandText, GameManager.SitOutNextBigBlindText, GameManager.AutoRebuyText]);
        view.lobbyLoadingPanel.SetAsLastSibling();
        // a drag that starts on the bet slider never changes tables
        if (game.betSlider is { } betSlider) betSlider.Tag ??= CheckSlip.BetSliderTag;

        var slip = scene.Add(new CheckSlip
        {
            gameModeSelectManager = selector,
            gameManager = game,
            tableRect = layers.tableRect,
            leftTableRect = layers.leftTableRect,
            rightTableRect = layers.rightTableRect,
            playersRect = layers.playersRect,
            tableImageToMove = layers.tableRect,
            tableImage = layers.checkSlipImage,
            // a touch on a panel over the table is no swipe
            overlays = [view.lobby.gameModeSelectManager, menuView.menu, view.buyIn.panel, view.reBuy.panel,
                view.notEnoughMoney.panel, view.cantContinue.panel, view.lobbyLoadingPanel],
        });
        if (selector != null) selector.checkSlip = slip;

        var menu = scene.Add(new SideMenuManager
        {
            mainPlayer = game.mainPlayer,
            gameManager = game,
            menu = menuView.menu,
            myAnim = menuView.myAnim,
            myCloseCollider = menuView.myCloseCollider,
            playerMenuName = menuView.playerMenuName,
            playerMenuMoney = menuView.playerMenuMoney,
            sonhT = menuView.sonhT,
            sonbbT = menuView.sonbbT,
            rbaT = menuView.rbaT,
        });
        game.checkSlip = slip;
        game.sideMenu = menu;

        ui.soundToggle = menuView.soundToggle;
        ui.soundStateLabelText = menuView.soundStateLabelText;
        menuView.soundToggle?.AddListener(ui.SetSoundOnOff);

        menuButton.AddListener(menu.OpenMenu);
        menuView.myCloseCollider.AddListener(menu.CloseMenu);
        menuView.closeButton.AddListener(menu.CloseMenu);
        menuView.sonhT?.AddListener(game.SittOutNextHand);
        menuView.sonbbT?.AddListener(game.SittOutNextBigBlind);
        menuView.rbaT?.AddListener(game.TogleRbaAndSend);
    }
}
