using Fichas.Client.App;
using Fichas.Client.Play;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Hand;

/// <summary>
/// The player seated at a table of the real main scene against a scripted server, with the messages of a hand
/// handed to the dispatcher as the pump would (one framed message at a time, the table's index with each).
/// By default: nine seats, the player at seat 0 (so server seat p is on slot (p + 5) mod 9), two bots at seats
/// 3 (slot 8) and 5 (slot 1).
/// </summary>
public sealed class HandTable : IDisposable
{
    public const char T = '\u0001';

    public readonly SignedInClient S;
    public readonly ScriptedServer.Peer Peer;
    public readonly List<ScriptedServer.Peer> Peers = [];

    public HandTable(int seats = 9, int seat = 0, int cards = 2, string balance = "1000.00", string cultureName = "", bool bots = true)
    {
        S = new SignedInClient(balance: balance, cultureName: cultureName);
        (Peer, _) = S.SitAtNewTable(12, seat, seats);
        Peers.Add(Peer);
        if (cards != 2) Record.CardByPlayer = cards;
        if (bots)
        {
            Apply($"busy3Bot Ana;80.00{T}", $"busy5Bot Rui;120.00{T}");
        }
        SignedInClient.Drain(Peer);
        SignedInClient.Drain(S.Lobby);
    }

    /// <summary>Opens a second table (it becomes the one on screen; the first one goes to the background).</summary>
    public Table OpenSecondTable(int seat = 0)
    {
        S.C.Tap("tablePanel[1]");
        var (peer, _) = S.SitAtNewTable(13, seat);
        Peers.Add(peer);
        SignedInClient.Drain(peer);
        SignedInClient.Drain(S.Lobby);
        return S.Game.myTables[1];
    }

    public GameManager Game => S.Game;
    public Table Record => S.Game.myTables[0];
    public Player Own => Record.Players[Record.MyPos]!;

    /// <summary>Dispatches each message (code and payload, with or without its terminator) for a table index.</summary>
    public void ApplyTo(int tableIndex, params string[] messages)
    {
        foreach (var m in messages) Game.AnalyzeResponse(m.EndsWith(T) ? m : m + T, tableIndex);
    }

    public void Apply(params string[] messages) => ApplyTo(0, messages);

    public int Card(string name) => Game.cards.IndexOfCard(name);

    public T W<T>(string name) where T : Widget => S.W<T>(name);
    public bool Shown(string name) => S.Shown(name);
    public string Text(string name) => S.W<Label>(name).Text;
    public string? Picture(string name) => S.W<Picture>(name).PictureId;

    /// <summary>What the client sent on a connection within a short while ("" for nothing).</summary>
    public string Sent(ScriptedServer.Peer peer)
    {
        var all = "";
        while (!peer.IsSilentFor(TimeSpan.FromMilliseconds(80))) all += peer.ReadMessages();
        return all;
    }

    public void Dispose()
    {
        foreach (var p in Peers) p.Dispose();
        S.Dispose();
    }
}
