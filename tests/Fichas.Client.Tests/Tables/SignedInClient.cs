using System.Globalization;
using Fichas.Client.App;
using Fichas.Client.Lobby;
using Fichas.Client.Tests.Support;
using Fichas.Platform.Input;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Tables;

/// <summary>
/// The client signed in and in the main scene, against a scripted server: the login connection's server end,
/// and helpers that play the server's side of getting a table.
/// </summary>
public sealed class SignedInClient : IDisposable
{
    public const string Login = "jogador1";
    public const long PlayerId = 4217;
    private const char T = '\u0001';

    public readonly ClientHarness C;
    public readonly ScriptedServer.Peer Lobby;
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    /// <param name="balance">The balance of the login answer (also the money free to play).</param>
    /// <param name="cultureName">The machine's culture for the test ("" for the invariant one).</param>
    /// <param name="stillPlaying">The answer to "grtn" ("0": no table elsewhere), or null to send none.</param>
    public SignedInClient(string balance = "1000.00", string cultureName = "", string? stillPlaying = "0")
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
        C = new ClientHarness();
        C.FillForm(Login, "segredo");
        C.Press(Key.Enter);
        Lobby = C.Server.Accept();
        Lobby.ReadMessages();
        Lobby.Send($"rlgn{Login};Jose Silva;{PlayerId};{balance}{T}");
        C.RunUntil(() => C.SceneName == MainScene.Name, "the main scene");
        C.Frame();
        Assert.Equal($"gtbi{T}grtn{PlayerId}{T}", Lobby.ReadMessages(2));
        Game.intbPauseMilliseconds = 20;
        if (stillPlaying != null)
        {
            // the answer to "grtn": no table held elsewhere, so the overlay of the start goes away
            Lobby.Send($"tbpl{stillPlaying}{T}");
            C.RunUntil(() => Game.lobbyAlreadyOpened, "the answer to grtn");
        }
    }

    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("no main scene");
    public GameUIManager UI => C.App.Scenes.Current!.Get<GameUIManager>()!;
    public GameModeSelectManager Selector => C.App.Scenes.Current!.Get<GameModeSelectManager>()!;

    /// <summary>Sends on the login connection and runs frames until <paramref name="handled"/> holds.</summary>
    public void FromLobby(string messages, Func<bool> handled, string what)
    {
        Lobby.Send(messages);
        C.RunUntil(handled, what);
    }

    /// <summary>Sends on a table connection and runs frames until <paramref name="handled"/> holds.</summary>
    public void FromTable(ScriptedServer.Peer table, string messages, Func<bool> handled, string what)
    {
        table.Send(messages);
        C.RunUntil(handled, what);
    }

    /// <summary>The auto-rebuy choice read behind the last "sitt" of <see cref="SitAtNewTable"/>.</summary>
    public string LastSrba { get; private set; } = "";

    /// <summary>The lobby catalogue the local room sends.</summary>
    public void SendCatalogue()
    {
        FromLobby($"rtbt1;Texas Hold'em;2;Omaha;{T}rtbb1;$0.05 / $0.10;2;$0.25 / $0.50;3;$1 / $2;{T}rtbp1;2 jogadores;2;6 jogadores;3;9 jogadores;{T}",
            () => UI.playersQuantList.Count == 3, "the catalogue");
    }

    /// <summary>
    /// The whole way to a seat at a new table: the offer, the buy-in panel confirmed with its prefilled amount,
    /// "mnck", "mnok", the table connection with its join, the seat and the description, the "sitt" and the
    /// "srba" behind it.
    /// Returns the table connection's server end and the "sitt" read on it.
    /// </summary>
    public (ScriptedServer.Peer Peer, string Sitt) SitAtNewTable(int tableId, int seat, int seats = 9, string min = "20.00", string max = "200.00")
    {
        int held = Game.myTables.Count;
        FromLobby($"setj{tableId};{seats};{min};{max}{T}", () => C.Shown("tableMaxMoneyPanel"), "the buy-in panel");
        C.Tap("confirmMaxMoneyButton");
        string check;
        do check = Lobby.ReadMessages(); while (check.StartsWith("gsld")); // the balance asked for on the way
        Assert.StartsWith("mnck", check);
        Lobby.Send("mnok" + T);
        var peer = AcceptTable();
        C.RunUntil(() => Game.myTables.Count == held + 1, "the new table");
        Assert.Equal($"tble{tableId};{PlayerId}{T}", peer.ReadMessages());
        peer.Send($"myps{seat};-1{T}rtbl2;Mesa {tableId};Texas Hold'em;$1 / $2;{seats};2.00{T}");
        string sitt = "";
        C.RunUntil(() => (sitt = Pending(peer)).Length > 0, "the sitt");
        // the auto-rebuy choice follows the sitt at once
        LastSrba = Read(peer);
        Assert.StartsWith("srba", LastSrba);
        return (peer, sitt);
    }

    /// <summary>The next table connection, with frames running while the client gets to it.</summary>
    public ScriptedServer.Peer AcceptTable() => WhileRunning(C.Server.Accept, "a table connection");

    /// <summary>Reads messages on a connection's server end while frames run (the client sends them from a frame).</summary>
    public string Read(ScriptedServer.Peer peer, int count = 1) => WhileRunning(() => peer.ReadMessages(count), "messages from the client");

    /// <summary>Runs frames while <paramref name="blocking"/> waits on another thread; its failure is the test's.</summary>
    public TResult WhileRunning<TResult>(Func<TResult> blocking, string what)
    {
        var task = Task.Run(blocking);
        C.RunUntil(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>A tap at a point of the screen (pixels), through the input model.</summary>
    public void TapAt(float x, float y)
    {
        var point = new System.Numerics.Vector2(x, y);
        C.App.Input.Enqueue(new PointerDown(point));
        C.App.Input.Enqueue(new PointerUp(point));
        C.Frame();
    }

    /// <summary>Reads and forgets whatever the client has sent on a connection.</summary>
    public static void Drain(ScriptedServer.Peer peer)
    {
        while (!peer.IsSilentFor(TimeSpan.FromMilliseconds(60))) peer.ReadMessages();
    }

    private static string Pending(ScriptedServer.Peer peer) => peer.IsSilentFor(TimeSpan.FromMilliseconds(5)) ? "" : peer.ReadMessages();

    public T W<T>(string name) where T : Widget => C.W<T>(name);

    public bool Shown(string name) => C.Shown(name);

    public void Dispose()
    {
        C.Dispose();
        CultureInfo.CurrentCulture = culture;
    }
}
