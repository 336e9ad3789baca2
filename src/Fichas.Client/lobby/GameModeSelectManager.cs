using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.Lobby;

/// <summary>
/// The controller of the game-mode selector, the panel over the table view on which the player gets a new
/// table. It also keeps the selection of the table strip (<see cref="currentTable"/>, <see cref="ant"/>).
/// </summary>
public sealed partial class GameModeSelectManager : Behaviour
{
    public MyPlayerInfo? mainPlayer;
    public Tables? tables;
    /// <summary>The main-scene controller; <see cref="GameManager.instance"/> when the scene sets none.</summary>
    public GameManager? gameManager;

    /// <summary>The panel itself (shown and hidden as a whole).</summary>
    public Widget? panel;

    /// <summary>The player holds at least one table.</summary>
    public bool hasTable;
    /// <summary>The table-strip position that is selected.</summary>
    public int currentTable;
    /// <summary>The position selected before the panel was opened from the strip.</summary>
    public int ant;
    /// <summary>The back control leaves the main scene for the login scene.</summary>
    public bool returnLogin = true;

    private GameManager? Game => gameManager is { Destroyed: false } g ? g : GameManager.instance;

    public bool Shown => panel?.Active ?? false;

    private void Hide()
    {
        if (panel != null) panel.Active = false;
    }

    /// <summary>
    /// The back control: without a table, closes the login connection and goes back to the login scene;
    /// with one, puts the selection back and closes the panel.
    /// </summary>
    public void ReturnButton()
    {
        if (returnLogin)
        {
            LoginManager.instance?.CloseConnection();
            App.Scenes.LoadScene(ClientApp.LoginSceneName);
        }
        else
        {
            currentTable = ant;
            Hide();
        }
    }

    /// <summary>A tap around the panel: only while a table is held, closes the panel back to that table.</summary>
    public void BackgroundCollider()
    {
        if (!hasTable) return;
        currentTable = ant;
        Hide();
    }

    public void SetReturnLogin(bool v)
    {
        returnLogin = v;
        hasTable = !v;
    }

    public void SetCurrentTable()
    {
        currentTable = 0;
        ant = 0;
    }

    /// <summary>
    /// A tap on a strip position: nothing for the shown one; a held table is animated to and shown; the free
    /// position opens this panel for a new table (asking for the balance on the way).
    /// </summary>
    public void SwitchTableClick(int index)
    {
        if (index == currentTable) return;
        var game = Game;
        if (game == null) return;
        if (index < game.myTablesCount)
        {
            MoveTables(currentTable, index);
            currentTable = index;
            game.SwitchTable(index);
        }
        else
        {
            ant = currentTable;
            currentTable = index;
            game.GetMoreInfo();
            game.ShowGameModeSelector(withTables: true);
        }
    }

    /// <summary>Animates the table view from one strip position to another (implemented by the swipe).</summary>
    partial void MoveTables(int current, int next);
}

/// <summary>Builds the open-table list from the shared <see cref="Mesas"/>: one copy of the row template per table.</summary>
public sealed class GameModeButtonsCreator : Behaviour
{
    /// <summary>Parent of the generated rows.</summary>
    public Widget? spawnPoint;
    /// <summary>The row copied for each open table.</summary>
    public Button? gameModeButton;
    /// <summary>The scrolling list whose content height fits the rows.</summary>
    public ScrollList? content;
    /// <summary>Shown when no table is open (a hint in place of the empty list).</summary>
    public Widget? emptyText;
    public int numberOfAvailableTables;
    /// <summary>Row pitch: the template's height plus 5 once started.</summary>
    public float altura = 75;
    public Mesas mesas;

    private readonly List<GameModeButton> buttons = [];

    public GameModeButtonsCreator(Mesas mesas) => this.mesas = mesas;

    /// <summary>The rows built last, top first.</summary>
    public IReadOnlyList<GameModeButton> Buttons => buttons;

    protected override void Awake() => SetPitch();

    protected override void Start() => SetPitch();

    private void SetPitch()
    {
        if (gameModeButton != null) altura = gameModeButton.SizeDelta.Y + 5;
    }

    /// <summary>Rebuilds the list from <see cref="mesas"/>: row 0 on top, each further row <see cref="altura"/> below.</summary>
    public void CreateTablesButtons()
    {
        numberOfAvailableTables = mesas.MesasD.Count;
        if (content != null) content.ContentHeight = altura * numberOfAvailableTables;
        buttons.Clear();
        if (spawnPoint != null)
            foreach (var child in spawnPoint.Children.ToArray()) child.Destroy();
        if (emptyText != null) emptyText.Active = numberOfAvailableTables == 0;
        if (spawnPoint == null || gameModeButton == null) return;
        for (int i = 0; i < numberOfAvailableTables; i++)
        {
            var row = mesas.MesasD[i];
            var copy = (Button)gameModeButton.CloneTree();
            spawnPoint.Add(copy);
            var size = gameModeButton.SizeDelta;
            copy.AnchorMin = copy.AnchorMax = new System.Numerics.Vector2(0, 0);
            copy.OffsetMin = new System.Numerics.Vector2(0, altura * i);
            copy.OffsetMax = copy.OffsetMin + size;
            copy.Name = "gameModeButton[" + i + "]";
            copy.Active = true;
            buttons.Add(new GameModeButton(copy) { text = row.Nome, tableId = row.IdTable });
        }
    }
}

/// <summary>One open-table row: a tap enters that table.</summary>
public sealed class GameModeButton
{
    public readonly Button button;
    private int id;

    public GameModeButton(Button button)
    {
        this.button = button;
        button.RemoveAllListeners();
        button.AddListener(OpenNewTable);
        button.UserData = this;
    }

    /// <summary>The label of the row.</summary>
    public string text
    {
        get => button.Text;
        set => button.Text = value;
    }

    /// <summary>The table's id on the server.</summary>
    public int tableId
    {
        get => id;
        set => id = value;
    }

    public void OpenNewTable() => GameManager.instance?.TableButtonClick(tableId.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
