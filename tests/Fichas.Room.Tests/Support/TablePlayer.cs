using System.Globalization;
using System.Net;
using Fichas.Room.Storage;

namespace Fichas.Room.Tests.Support;

/// <summary>
/// A player of a test: a login connection, and once seated, a table connection whose every message goes
/// through a <see cref="HandStreamChecker"/>. Plays with a simple seeded strategy (mostly check and call,
/// sometimes a minimum raise or a fold).
/// </summary>
internal sealed class TablePlayer : IDisposable
{
    private readonly Random _strategy;

    private TablePlayer(TestRoom room, WireClient login, AccountRecord account, int seed)
    {
        Room = room;
        Login = login;
        Account = account;
        _strategy = new Random(seed);
    }

    public TestRoom Room { get; }
    public WireClient Login { get; }
    public AccountRecord Account { get; }
    public WireClient Table { get; private set; } = null!;
    public HandStreamChecker Checker { get; private set; } = null!;
    public long TableId { get; private set; }
    public int Seat { get; private set; } = -1;
    public int Seats { get; private set; }

    /// <summary>What the table said before "clct" when the player joined ("myps", "rtbl", the seats, the hand).</summary>
    public List<string> Snapshot { get; } = [];

    /// <summary>Chance of folding to a bet, and of raising when raising is possible.</summary>
    public double FoldChance { get; set; } = 0.1;
    public double RaiseChance { get; set; } = 0.15;

    /// <summary>A fresh account (starting deposit 1000.00), signed in.</summary>
    public static async Task<TablePlayer> NewAsync(TestRoom room, string login, int seed = 1, IPAddress? from = null)
    {
        var storage = room.Context.Storage;
        var account = storage.FindByLogin(login)?.Account ??
                      storage.CreateAccount(new NewAccount(login, login, "", ""), Accounts.PasswordHasher.Hash("senha-" + login, 1000), 1000_00)!;
        var client = await room.LoginAsync(login, "senha-" + login, from);
        return new TablePlayer(room, client, account, seed);
    }

    /// <summary>"qrjg" then "mnck": the offered table's id and its "setj" fields.</summary>
    public async Task<string> RequestTableAsync(string type, string blind, string players, string buyIn)
    {
        var setj = await Login.RequestAsync("qrjg" + type + ";" + blind + ";" + players + ";" + Account.Id);
        Assert.StartsWith("setj", setj);
        Assert.Equal("mnok", await Login.RequestAsync("mnck" + buyIn));
        TableId = long.Parse(setj[4..setj.IndexOf(';')], CultureInfo.InvariantCulture);
        return setj;
    }

    /// <summary>Opens the table connection and sends "tble"; reads "myps" and the snapshot up to "clct".</summary>
    public async Task JoinAsync(long tableId, IPAddress? from = null)
    {
        TableId = tableId;
        Table = await Room.ConnectAsync(from);
        await Table.SendAsync("tble" + tableId + ";" + Account.Id);
        Snapshot.Clear();
        Snapshot.AddRange(await Table.ReadUntilAsync("clct"));
        Snapshot.RemoveAt(Snapshot.Count - 1);
        var myps = Snapshot[0];
        Assert.StartsWith("myps", myps);
        Seat = myps[4] - '0';
        var rtbl = Snapshot[1];
        Assert.StartsWith("rtbl", rtbl);
        var fields = rtbl[4..].Split(';');
        Seats = int.Parse(fields[4], CultureInfo.InvariantCulture);
        Checker = new HandStreamChecker(Seats, fields[0][0] - '0', Seat);
        // A hand already running at the table shows in the snapshot; the checker follows from the next one.
        SkipToNextHand = Snapshot.Any(m => m.StartsWith("deal", StringComparison.Ordinal));
    }

    /// <summary>True while the stream is inside a hand that began before the player joined.</summary>
    public bool SkipToNextHand { get; private set; }

    /// <summary>"sitt" seat + login + ";" + amount and "srba": the answers ("busy", "blnc", "rrba") go through the checker.</summary>
    public async Task SitAsync(string amount, bool autoRebuy = true)
    {
        await Table.SendAsync("sitt" + Seat + Account.Login + ";" + amount, "srba" + (autoRebuy ? "1" : "0"));
    }

    /// <summary>The next table message, fed to the checker (skipped while a hand from before the join runs).</summary>
    public async Task<string> NextAsync(TimeSpan? timeout = null)
    {
        var m = await Table.ReadAsync(timeout);
        if (SkipToNextHand)
        {
            if (m == "clnt")
                SkipToNextHand = false;
            return m;
        }
        Checker.Feed(m);
        return m;
    }

    /// <summary>Reads until a message starting with <paramref name="prefix"/> (fed to the checker on the way).</summary>
    public async Task<string> NextStartingAsync(string prefix)
    {
        while (true)
        {
            var m = await NextAsync();
            if (m.StartsWith(prefix, StringComparison.Ordinal))
                return m;
        }
    }

    /// <summary>Plays until <paramref name="hands"/> more hands have ended, answering every prompt.</summary>
    public async Task PlayHandsAsync(int hands)
    {
        var target = Checker.HandsCompleted + hands;
        while (Checker.HandsCompleted < target)
        {
            await NextAsync();
            await AnswerOpenPromptAsync();
        }
    }

    private HandStreamChecker.Prompt? _answered;

    /// <summary>Answers the open prompt once (a repeated prompt is a new one).</summary>
    public async Task AnswerOpenPromptAsync()
    {
        if (Checker.OpenPrompt is { } prompt && !SkipToNextHand && !ReferenceEquals(prompt, _answered))
        {
            _answered = prompt;
            await AnswerAsync(prompt);
        }
    }

    /// <summary>Answers a prompt with the strategy: check or call mostly, sometimes fold to a bet, sometimes a minimum raise.</summary>
    public Task AnswerAsync(HandStreamChecker.Prompt prompt)
    {
        var roll = _strategy.NextDouble();
        if (prompt.Word == "call" && roll < FoldChance)
            return Table.SendAsync("actf" + Seat);
        if (roll > 1 - RaiseChance && prompt.Min < prompt.Max)
            return Table.SendAsync("actr" + Seat + Money(prompt.Min));
        return Table.SendAsync((prompt.Word == "chck" ? "actk" : "actc") + Seat);
    }

    public static string Money(long cents) => (cents / 100m).ToString("0.00", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Table?.Dispose();
        Login.Dispose();
    }
}
