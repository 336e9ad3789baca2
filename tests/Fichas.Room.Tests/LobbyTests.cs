/*
 * Checks what the lobby tells a signed-in client about the games on offer, the open tables and the
 * tables where the player sits, and which catalogues are accepted. LobbyTests starts a room per
 * test, puts FakeTable objects into the room's table list, and compares the exact text sent back
 * over a real connection. FakeTable lets a test set seating directly, without playing a hand.
 * CatalogueTests works on LobbyCatalogue alone, covering its default content, its refusals and the
 * messages it builds.
 */
using Fichas.Room.Lobby;
using Fichas.Room.Tables;
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests;

/// <summary>A table as the lobby sees it, with seats the test fills by hand.</summary>
internal sealed class FakeTable(long id, int seats = 6) : IRoomTable
{
    /// <summary>
    /// Tests add account ids here directly; both IsSeated and HasFreeSeat read this set, so one
    /// change affects both answers.
    /// </summary>
    public HashSet<long> Seated { get; } = [];
    public long Id => id;
    public string Name => "Mesa " + id;
    public TableKind Kind => LobbyCatalogue.Default.Kinds[0];
    public BlindLevel Blind => LobbyCatalogue.Default.Blinds[0];
    public int Seats => seats;
    /// <summary>
    /// Marks the table as having no free seat without inventing players to fill it.
    /// </summary>
    public bool Full { get; set; }
    public bool HasFreeSeat => !Full && Seated.Count < seats;
    public bool IsSeated(long accountId) => Seated.Contains(accountId);
}

public class LobbyTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates a new instance per test and awaits InitializeAsync before the test body, so
    /// the field is set by then and tables added in one test do not show up in another.
    /// </summary>
    private TestRoom _room = null!;

    public async Task InitializeAsync() => _room = await TestRoom.StartAsync();

    public async Task DisposeAsync() => await _room.DisposeAsync();

    private long DemoId => _room.Context.Storage.FindByLogin(TestRoom.DemoLogin)!.Value.Account.Id;

    [Fact]
    public async Task Gtbi_answers_types_blinds_players_and_open_tables_as_four_messages_in_order()
    {
        using var client = await _room.LoginAsync();
        // One request brings four replies, so it is sent alone and the replies are read one by
        // one; their order is part of what is checked.
        await client.SendAsync("gtbi");
        Assert.Equal("rtbt1;Texas Hold'em;2;Omaha;", await client.ReadAsync());
        Assert.Equal("rtbb1;$0.05 / $0.10;2;$0.25 / $0.50;3;$1 / $2;4;$5 / $10;", await client.ReadAsync());
        Assert.Equal("rtbp1;2 jogadores;2;6 jogadores;3;9 jogadores;", await client.ReadAsync());
        Assert.Equal("rgtb", await client.ReadAsync());
    }

    [Fact]
    public async Task Every_catalogue_id_is_a_single_digit_followed_by_its_text()
    {
        using var client = await _room.LoginAsync();
        await client.SendAsync("gtbi");
        // Only the three catalogue messages are read. The fourth lists tables, whose ids may have
        // more than one digit.
        for (var i = 0; i < 3; i++)
        {
            // Dropping the four-letter tag leaves id and text in turn, each closed by a semicolon.
            // Two entries therefore split into five fields, the last one empty.
            var fields = (await client.ReadAsync())[4..].Split(';');
            Assert.Equal("", fields[^1]);
            // The bound f + 1 < Length stops before that empty last field, so the pairs are read
            // without running past the end.
            for (var f = 0; f + 1 < fields.Length; f += 2)
            {
                Assert.Matches("^[0-9]$", fields[f]);
                Assert.NotEmpty(fields[f + 1]);
            }
        }
    }

    [Fact]
    public async Task Rgtb_lists_only_open_tables_with_a_free_seat()
    {
        // Tables are added as 12, 7, 3 but expected as 3, 12, so the reply must be sorted by id.
        // Table 7 has nobody seated and is left out purely because it is marked full.
        _room.Context.Tables.Add(new FakeTable(12));
        _room.Context.Tables.Add(new FakeTable(7, seats: 2) { Full = true });
        _room.Context.Tables.Add(new FakeTable(3));
        using var client = await _room.LoginAsync();
        await client.SendAsync("gtbi");
        var messages = await client.ReadUntilAsync("rgtb");
        Assert.Equal("rgtb3;Mesa 3;12;Mesa 12;", messages[^1]);
    }

    [Fact]
    public async Task Grtn_with_no_tables_answers_a_count_of_zero()
    {
        using var client = await _room.LoginAsync();
        Assert.Equal("tbpl0;", await client.RequestAsync("grtn" + DemoId));
    }

    [Fact]
    public async Task Grtn_lists_the_tables_where_the_account_is_seated()
    {
        var t5 = new FakeTable(5);
        var t9 = new FakeTable(9);
        var t2 = new FakeTable(2);
        t5.Seated.Add(DemoId);
        t9.Seated.Add(DemoId);
        // An id other than the demo account's, so table 2 has a player and still must not be
        // listed.
        t2.Seated.Add(DemoId + 100);
        _room.Context.Tables.Add(t9);
        _room.Context.Tables.Add(t5);
        _room.Context.Tables.Add(t2);
        using var client = await _room.LoginAsync();
        // The count comes first, then the ids in rising order, although table 9 was added before
        // table 5.
        Assert.Equal("tbpl2;5;9;", await client.RequestAsync("grtn" + DemoId));
    }

    [Fact]
    public async Task Grtn_answers_for_the_signed_in_account_whatever_id_it_names()
    {
        Assert.Equal("Sucesso", await _room.RegisterAsync("Outro", "outro_jogador", "senha-outro"));
        var other = _room.Context.Storage.FindByLogin("outro_jogador")!.Value.Account.Id;
        var table = new FakeTable(4);
        table.Seated.Add(other);
        _room.Context.Tables.Add(table);
        using var client = await _room.LoginAsync();
        // The other player does sit at table 4, so honouring the id in the request would give a
        // count of 1. The answer is built from the signed-in account, which is also why text that
        // is not a number gets the same reply.
        Assert.Equal("tbpl0;", await client.RequestAsync("grtn" + other));
        Assert.Equal("tbpl0;", await client.RequestAsync("grtnabc"));
    }
}

public class CatalogueTests
{
    [Fact]
    public void The_default_offer_is_the_rooms_example()
    {
        var c = LobbyCatalogue.Default;
        Assert.Equal([("Texas Hold'em", 2), ("Omaha", 4)], c.Kinds.Select(k => (k.Name, k.HoleCards)));
        Assert.Equal(["$0.05 / $0.10", "$0.25 / $0.50", "$1 / $2", "$5 / $10"], c.Blinds.Select(b => b.Description));
        Assert.Equal([2, 6, 9], c.Seats.Select(s => s.Seats));
        // Amounts are in cents. Blind 3 is $1 / $2, so the limits of $40 and $200 are 20 and 100
        // big blinds.
        Assert.Equal((4000L, 20000L), (c.FindBlind(3)!.MinBuyInCents, c.FindBlind(3)!.MaxBuyInCents));
    }

    /// <summary>
    /// Each constructor call is wrapped in an Action so that it throws inside the assertion and not
    /// while the test data is being built. Semicolons are refused because they separate fields in
    /// the messages, and ids must fit in one digit.
    /// </summary>
    public static TheoryData<string, Action> Invalid => new()
    {
        { "two-digit id", () => new LobbyCatalogue([new TableKind(10, "Hold", 2)], [], []) },
        { "repeated id", () => new LobbyCatalogue([new TableKind(1, "A", 2), new TableKind(1, "B", 4)], [], []) },
        { "semicolon in a name", () => new LobbyCatalogue([new TableKind(1, "A;B", 2)], [], []) },
        { "accent in a name", () => new LobbyCatalogue([new TableKind(1, "Pôquer", 2)], [], []) },
        { "ten seats", () => new LobbyCatalogue([], [], [new SeatOption(1, 10)]) },
        { "big blind below small", () => new LobbyCatalogue([], [new BlindLevel(1, 10, 5)], []) },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void A_catalogue_the_client_could_not_read_is_refused(string why, Action make)
    {
        // The label exists to identify the case in test output; this line only makes sure it is
        // filled in.
        Assert.False(string.IsNullOrEmpty(why));
        Assert.Throws<ArgumentException>(make);
    }

    [Fact]
    public void Another_offer_can_be_configured()
    {
        // Ids need not start at 1. Blinds of 50 and 100 cents become "$0.50 / $1", showing that
        // whole dollar amounts lose their decimals.
        var c = new LobbyCatalogue([new TableKind(3, "Omaha Hi", 4)], [new BlindLevel(5, 50, 100)], [new SeatOption(4, 4)]);
        Assert.Equal("rtbt3;Omaha Hi;", c.TypesMessage());
        Assert.Equal("rtbb5;$0.50 / $1;", c.BlindsMessage());
        Assert.Equal("rtbp4;4 jogadores;", c.SeatsMessage());
    }
}
