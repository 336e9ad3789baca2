using Fichas.Client.Account;
using Fichas.Client.UI;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>The widgets of the main scene that its builder hands to the controllers.</summary>
public sealed class MainSceneView
{
    public required Panel background;
    public required LobbyView lobby;
    public required HeaderView header;
    /// <summary>The lobby header inside the game-mode selector: login, name, "$" and the balance.</summary>
    public required Panel lobbyHeader;
    public required Label mainLobbyLoginText;
    public required Label mainLobbyNameText;
    public required Label mainLobbyMoneyText;
}

/// <summary>Builds the main scene (lobby and tables) and its controller.</summary>
public static class MainScene
{
    public const string Name = GameManager.SceneName;

    /// <summary>The whole main scene: layout and the main-scene controller, sharing the run's profile.</summary>
    public static GameManager Build(Scene scene, ClientOptions options)
    {
        var view = Layout(scene);
        var player = LoginManager.instance?.mainPlayer ?? new MyPlayerInfo();
        return scene.Add(new GameManager(options, player)
        {
            mainLobbyLoginText = view.mainLobbyLoginText,
            mainLobbyNameText = view.mainLobbyNameText,
            mainLobbyMoneyText = view.mainLobbyMoneyText,
            mainPlayerName = view.header.playerNameText,
            mainPlayerMoney = view.header.playerMoneyText,
            gameModeSelectManager = view.lobby.gameModeSelectManager,
            gameModeSelectManagerOptions = view.lobby.gameModeSelectManagerOptions,
            gameModeSelectManagerBack = view.lobby.gameModeSelectManagerBack,
        });
    }

    public static MainSceneView Layout(Scene scene)
    {
        var root = scene.Canvas.Root;
        var background = root.Add(Theme.Background());
        var lobby = LobbyView.Build(root);
        var header = HeaderView.Build(root);
        // the controller's field names, which automation finds them by
        header.playerNameText.Name = "mainPlayerName";
        header.playerMoneyText.Name = "mainPlayerMoney";

        var lobbyHeader = lobby.selectorCard.Add(new Panel("lobbyHeader") { Color = Color.Transparent });
        lobbyHeader.At(1, 0, 260, 62, -24, 10);
        var name = lobbyHeader.Add(new Label("mainLobbyNameText", "") { FontSize = 18, Bold = true, Color = Color.White, Align = TextAlign.Right });
        name.At(1, 0, 260, 22, 0, 0);
        var login = lobbyHeader.Add(new Label("mainLobbyLoginText", "") { FontSize = 15, Color = Theme.TextDim, Align = TextAlign.Right });
        login.At(1, 0, 260, 18, 0, 22);
        var money = lobbyHeader.Add(new Label("mainLobbyMoneyText", "") { FontSize = 18, Bold = true, Color = Theme.Gold, Align = TextAlign.Right });
        money.At(1, 0, 260, 22, 0, 40);

        return new MainSceneView
        {
            background = background, lobby = lobby, header = header, lobbyHeader = lobbyHeader,
            mainLobbyLoginText = login, mainLobbyNameText = name, mainLobbyMoneyText = money,
        };
    }
}
