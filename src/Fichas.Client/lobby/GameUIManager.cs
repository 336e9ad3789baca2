using Fichas.Client.Account;
using Fichas.Client.Connection;
using Fichas.Client.Lobby;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The main scene's second controller. This file holds its lobby half: the three catalogue lists and their
/// dropdowns, the lobby dispatcher, the table request and the loading overlay. The buy-in panels live in
/// seating/GameUIManager.BuyIn.cs; the bet panel, the cashier and the sound switch add their own partial files.
/// </summary>
public sealed partial class GameUIManager : Behaviour
{
    public MyPlayerInfo mainPlayer;

    /// <summary>The main-scene controller; <see cref="GameManager.instance"/> when the scene sets none.</summary>
    public GameManager? gameManager;

    // ---- the game-mode selector's dropdowns and the loading overlay (set by the scene) ----

    public Dropdown? typeOptions;
    public Dropdown? blindsOptions;
    public Dropdown? playersOptions;
    /// <summary>The loading overlay of the main scene, shown while the client waits for the server.</summary>
    public Widget? lobbyLoadingPanel;

    // ---- the catalogue: rows are only ever appended ----

    public readonly List<TipoMesa> tableTypesList = [];
    public readonly List<Blinds> blindsList = [];
    public readonly List<JogadoresMesa> playersQuantList = [];

    public GameUIManager(MyPlayerInfo mainPlayer)
    {
        this.mainPlayer = mainPlayer;
    }

    private GameManager? Game => gameManager is { Destroyed: false } g ? g : GameManager.instance;

    /// <summary>The overlay goes up as the main scene starts and stays until a handler lowers it.</summary>
    protected override void Start()
    {
        ShowLoading(true);
        StartBetPanel();
        StartSoundToggle();
    }

    public void ShowLoading(bool shown)
    {
        if (lobbyLoadingPanel != null) lobbyLoadingPanel.Active = shown;
    }

    public bool LoadingShown => lobbyLoadingPanel?.Active ?? false;

    // ---- the lobby dispatcher ----

    /// <summary>
    /// The catalogue dispatcher: "rtbt", "rtbb", "rtbp" to their lists, "tbpl" to the tables still played;
    /// anything else, and any text shorter than five characters, is ignored.
    /// </summary>
    public void AnalyzeResponse(string message)
    {
        if (message == null || message.Length < 5) return;
        var payload = message[4..];
        switch (message[..4])
        {
            case "rtbt": SetTableTypes(payload); break;
            case "rtbb": SetBlinds(payload); break;
            case "rtbp": SetQuantPlayers(payload); break;
            case "tbpl": Game?.TablesPlaying(payload); break;
        }
    }

    /// <summary>"rtbt": table types, appended behind those already held; the type dropdown lists them all.</summary>
    public void SetTableTypes(string message)
    {
        var rest = ReadCatalogue(message, (id, text) => tableTypesList.Add(new TipoMesa(id, text)));
        Fill(typeOptions, tableTypesList.Select(t => t.Nome));
        PassOn(rest);
    }

    /// <summary>"rtbb": blind levels, appended; the blinds dropdown lists their descriptions.</summary>
    public void SetBlinds(string message)
    {
        var rest = ReadCatalogue(message, (id, text) => blindsList.Add(new Blinds(id, text)));
        Fill(blindsOptions, blindsList.Select(b => b.Descricao));
        PassOn(rest);
    }

    /// <summary>"rtbp": players-per-table options, appended; the players dropdown lists their descriptions.</summary>
    public void SetQuantPlayers(string message)
    {
        var rest = ReadCatalogue(message, (id, text) => playersQuantList.Add(new JogadoresMesa(id, text)));
        Fill(playersOptions, playersQuantList.Select(p => p.Descricao));
        PassOn(rest);
    }

    /// <summary>
    /// Reads the pairs of one catalogue message: an id of one digit (only the first character of its field
    /// counts), then a text closed by ";". Returns what follows the message's terminator. A row that does not
    /// read (an id that is not a digit, a text without its closing ";") ends the reading: the rows before it stay.
    /// </summary>
    public static string ReadCatalogue(string message, Action<int, string> add)
    {
        message ??= "";
        int end = message.IndexOf(ServerMessage.Terminator);
        var payload = end < 0 ? message : message[..end];
        var rest = end < 0 ? "" : message[(end + 1)..];
        while (payload.Length > 2)
        {
            if (!char.IsAsciiDigit(payload[0]))
            {
                Log.Line("Catálogo do lobby ilegível, id: " + payload[0]);
                break;
            }
            int id = payload[0] - '0';
            int idEnd = payload.IndexOf(';');
            if (idEnd < 0) { Log.Line("Catálogo do lobby sem ';' depois do id"); break; }
            payload = payload[(idEnd + 1)..];
            int textEnd = payload.IndexOf(';');
            if (textEnd < 0) { Log.Line("Catálogo do lobby: texto sem ';' final descartado"); break; }
            var text = payload[..textEnd];
            payload = payload[(textEnd + 1)..];
            add(id, text);
        }
        return rest;
    }

    private void PassOn(string rest)
    {
        if (rest.Length > 2) AnalyzeResponse(rest);
    }

    private static void Fill(Dropdown? dropdown, IEnumerable<string> entries)
    {
        if (dropdown == null) return;
        int chosen = dropdown.Value;
        dropdown.ClearOptions();
        dropdown.AddOptions(entries);
        dropdown.SetValueWithoutNotify(chosen);
    }

    // ---- the table request ----

    /// <summary>
    /// The request button: the ids of the three captions (the first row whose text equals the caption, -1 when
    /// none); with a blind level and a players option found, the request goes out (a type of -1 included);
    /// otherwise nothing is sent and the overlay goes down again.
    /// </summary>
    public void QueroJogo()
    {
        ShowLoading(true);
        var typeCaption = typeOptions?.CaptionText ?? "";
        var blindCaption = blindsOptions?.CaptionText ?? "";
        var playersCaption = playersOptions?.CaptionText ?? "";
        int idTipo = tableTypesList.FirstOrDefault(t => t.Nome == typeCaption)?.IdTipo ?? -1;
        int idBlind = blindsList.FirstOrDefault(b => b.Descricao == blindCaption)?.IdBlind ?? -1;
        int idQuant = playersQuantList.FirstOrDefault(p => p.Descricao == playersCaption)?.IdJogadoresMesa ?? -1;
        var game = Game;
        if (idBlind != -1 && idQuant != -1 && game != null)
            game.EnviaQueroJogo(idTipo, idBlind, idQuant);
        else
            ShowLoading(false);
    }

    /// <summary>Set-up of the bet panel at start (implemented beside the bet panel).</summary>
    partial void StartBetPanel();

    /// <summary>Set-up of the sound switch at start (implemented beside the sound player).</summary>
    partial void StartSoundToggle();
}
