using Fichas.Client.Account;
using Fichas.Client.Connection;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The controller of the main scene (lobby and tables). One per main scene, reachable as <see cref="instance"/>.
/// It owns the table connection pool and the message pump (connection/GameManager.Connections.cs), the dispatcher
/// (connection/GameManager.Dispatch.cs), the joined tables and the state the lobby and table code share.
///
/// The class is split into partial files that live in the folder of the subsystem they serve. This file holds the
/// shared state and the start of the scene. Subsystems plug into the start-up and the frame through the partial
/// hooks declared below; a hook nobody implements costs nothing.
/// </summary>
public partial class GameManager : Behaviour
{
    public const string SceneName = "MainScene";

    /// <summary>The live main-scene controller; null between main scenes.</summary>
    public static GameManager? instance;

    public readonly ClientOptions options;

    // ---- shared state (defaults as the controller is created) ----

    /// <summary>The chunk the synchronous wait for an answer on the login connection took last.</summary>
    public string lobbyMessage = "";
    /// <summary>Copy of the number of joined tables, refreshed at the start of every frame.</summary>
    public int myTablesCount;
    /// <summary>Table index of the table on screen; -1 while the lobby is shown.</summary>
    public int currentIndexTable = -1;
    /// <summary>The server's id of the table being opened or reopened.</summary>
    public int currentTableId;
    /// <summary>Number of seats of the table being opened.</summary>
    public int currentMaxPlayer = -1;
    public double currentMinMoney;
    public double currentMaxMoney;
    /// <summary>The buy-in the player chose.</summary>
    public double maxMoneyEnterTable;
    /// <summary>The seat the player asked to sit on.</summary>
    public int posToSitt = -1;
    /// <summary>The signed-in player's profile (shared with every controller).</summary>
    public MyPlayerInfo mainPlayer;
    /// <summary>Server ids of tables the player still plays, to be reopened.</summary>
    public readonly List<int> tablesToReconnect = [];
    public bool reconectando;
    public bool lobbyAlreadyOpened;
    public bool needAtt;
    public bool returnningFromBackground;
    public bool hasToSendGrti;
    public int mesasParaGrti;
    public bool currentRba;
    public int histPreviousId;
    public int histNextId;
    /// <summary>Length of a turn in seconds.</summary>
    public int waitTime = 30;
    /// <summary>Half of <see cref="waitTime"/>: the timer turns from green to yellow here.</summary>
    public int cinquentaPorcento;
    /// <summary>A fifth of <see cref="waitTime"/>: the timer turns from yellow to red here.</summary>
    public int vintePorCento;

    // ---- widgets of the lobby header and the game-mode selector (set by the scene) ----

    public Label? mainLobbyLoginText;
    public Label? mainLobbyNameText;
    public Label? mainLobbyMoneyText;
    public Label? mainPlayerName;
    public Label? mainPlayerMoney;
    public Widget? gameModeSelectManager;
    public Widget? gameModeSelectManagerOptions;
    public Widget? gameModeSelectManagerBack;

    public GameManager(ClientOptions options, MyPlayerInfo mainPlayer)
    {
        this.options = options;
        this.mainPlayer = mainPlayer;
        catalogue = BuildCatalogue();
    }

    /// <summary>Claims <see cref="instance"/>; a second controller while one is live removes itself.</summary>
    protected override void Awake()
    {
        KeepSingle(ref instance);
    }

    /// <summary>Start of the main scene.</summary>
    protected override void Start()
    {
        cinquentaPorcento = waitTime / 2;
        vintePorCento = waitTime / 5;

        StartTableWidgets();

        if (gameModeSelectManager != null) gameModeSelectManager.Active = true;
        if (gameModeSelectManagerBack != null) gameModeSelectManagerBack.Active = false;
        if (gameModeSelectManagerOptions != null) gameModeSelectManagerOptions.Active = true;
        StartGameModeSelector();

        ClearJoinedTables();
        FindSceneControllers();

        ShowProfile();

        SendMessageToGetTablesInfo();
        SendGrtn();
    }

    protected override void Update(float dt) => PumpMessages(dt);

    protected override void OnApplicationFocus(bool hasFocus) => FocusChanged(hasFocus);

    /// <summary>At quit every table connection is closed, from the last table index down to 0.</summary>
    protected override void OnApplicationQuit() => CloseAllTableConnections();

    /// <summary>Leaving the main scene closes every table connection and stops its reader.</summary>
    protected override void OnDestroy()
    {
        CloseAllTableConnections();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The profile in the lobby and table headers: login, name, and "$" directly followed by the balance.</summary>
    public void ShowProfile()
    {
        if (mainPlayerName != null) mainPlayerName.Text = mainPlayer.Login;
        if (mainLobbyLoginText != null) mainLobbyLoginText.Text = mainPlayer.Login;
        if (mainLobbyNameText != null) mainLobbyNameText.Text = mainPlayer.Nome;
        var balance = Money.WithSign(mainPlayer.Dinheiro);
        if (mainPlayerMoney != null) mainPlayerMoney.Text = balance;
        if (mainLobbyMoneyText != null) mainLobbyMoneyText.Text = balance;
    }

    /// <summary>Asks the server for the lobby catalogue ("gtbi", no payload) on the login connection.</summary>
    public void SendMessageToGetTablesInfo() => SendOnLoginConnection("gtbi" + ServerMessage.Terminator);

    /// <summary>Asks which tables the player still plays ("grtn" + player id) on the login connection.</summary>
    public void SendGrtn() => SendOnLoginConnection("grtn" + mainPlayer.Id + ServerMessage.Terminator);

    /// <summary>The login connection, while the login controller holds one.</summary>
    public static TcpConnection? LoginConnection => LoginManager.instance?.connection;

    public void SendOnLoginConnection(string message) => LoginConnection?.SendMessageToServer(message);

    /// <summary>The number of joined tables (the length of <c>myTables</c>).</summary>
    public int JoinedTableCount()
    {
        int count = 0;
        CountJoinedTables(ref count);
        return count;
    }

    // ---- hooks the subsystems implement in their own partial files ----

    /// <summary>Sets <paramref name="count"/> to the number of joined tables (<c>myTables.Count</c>).</summary>
    partial void CountJoinedTables(ref int count);

    /// <summary>Empties <c>myTables</c> at the start of the scene.</summary>
    partial void ClearJoinedTables();

    /// <summary>Start-up of the table view's widgets: the cards of the player's own card images, the light
    /// borders switched off, the seat sliders, the turned-card images, the board images.</summary>
    partial void StartTableWidgets();

    /// <summary>Keeps the game-mode selector's controller (the selector's widgets are shown already).</summary>
    partial void StartGameModeSelector();

    /// <summary>Finds the scene's other controllers (swipe, lobby and bet panel, deck catalogue).</summary>
    partial void FindSceneControllers();

    /// <summary>Runs the turn countdown of one table, after that table's messages of the frame.</summary>
    partial void RunTurnCountdown(int tableIndex, float deltaTime);

    /// <summary>The application lost or regained the focus.</summary>
    partial void FocusChanged(bool hasFocus);
}
