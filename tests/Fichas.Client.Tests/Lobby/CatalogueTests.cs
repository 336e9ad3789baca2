/*
 * Checks how semicolon-separated id and text pairs from the server become catalogue entries,
 * dropdown options and open-table rows. Most tests call the parsers directly on bare objects, and
 * the last one runs the signed-in client to see the widgets. The two kinds of list follow
 * different rules: a catalogue message adds to the rows held, reads one digit as id and stops at a
 * bad id, while an open-table message replaces the list, reads the whole id and skips a bad pair.
 */
using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Client.Lobby;
using Fichas.Client.Tests.Support;
using Fichas.Client.Tests.Tables;
using Fichas.Platform.UI;

namespace Fichas.Client.Tests.Lobby;

/// <summary>The three catalogue lists and the open-table list, as the server's messages fill them.</summary>
[Collection(ClientStatics.Name)]
public class CatalogueTests
{
    private const char T = '\u0001';

    /// <summary>
    /// Sets up the types dropdown alone and returns it with its manager, so a test can look at the
    /// same object the manager fills. Messages for the other two lists need their own dropdowns
    /// set.
    /// </summary>
    private static (GameUIManager Ui, Dropdown Types) Lobby()
    {
        var types = new Dropdown("typeOptions");
        return (new GameUIManager(new MyPlayerInfo()) { typeOptions = types }, types);
    }

    /// <summary>
    /// In the second row "12;Doze;" gives id 1, so a catalogue id of ten or more would lose its
    /// later digits.
    /// </summary>
    [Theory]
    [InlineData("1;Texas Hold'em;2;Omaha;\u0001", new[] { 1, 2 }, new[] { "Texas Hold'em", "Omaha" })]
    [InlineData("12;Doze;3;Tres;\u0001", new[] { 1, 3 }, new[] { "Doze", "Tres" })]        // only the id's first digit counts
    [InlineData("1;\u0001", new int[0], new string[0])]                                    // two characters or fewer: no row
    [InlineData("\u0001", new int[0], new string[0])]
    [InlineData("1;Um;2;Dois\u0001", new[] { 1 }, new[] { "Um" })]                          // a text without its ";" is not read
    [InlineData("1;Um;x;Xis;\u0001", new[] { 1 }, new[] { "Um" })]                          // a row whose id is not a digit ends the list
    public void A_catalogue_message_appends_its_rows_in_order(string payload, int[] ids, string[] names)
    {
        var (ui, types) = Lobby();
        ui.SetTableTypes(payload);
        Assert.Equal(ids, ui.tableTypesList.Select(t => t.IdTipo));
        Assert.Equal(names, ui.tableTypesList.Select(t => t.Nome));
        Assert.Equal(names, types.options);
    }

    [Fact]
    public void The_same_catalogue_twice_lists_every_entry_twice()
    {
        var (ui, types) = Lobby();
        ui.SetTableTypes("1;Texas Hold'em;2;Omaha;" + T);
        // Picks the second entry before the options are rebuilt, to see whether the rebuild resets
        // the choice.
        types.Value = 1;
        ui.SetTableTypes("1;Texas Hold'em;2;Omaha;" + T);
        Assert.Equal(["Texas Hold'em", "Omaha", "Texas Hold'em", "Omaha"], types.options);
        Assert.Equal(1, types.Value); // the choice stays where the player put it
    }

    [Fact]
    public void An_empty_catalogue_message_still_rebuilds_the_dropdown_from_the_rows_held()
    {
        var (ui, types) = Lobby();
        ui.SetTableTypes("1;Um;" + T);
        // This option is put in the dropdown but not in tableTypesList, so it can disappear only
        // if the options are rebuilt from the list.
        types.options.Add("stale");
        ui.SetTableTypes("" + T);
        Assert.Equal(["Um"], types.options);
    }

    [Fact]
    public void Blinds_and_players_rows_keep_only_id_and_description()
    {
        var blinds = new Dropdown();
        var players = new Dropdown();
        var ui = new GameUIManager(new MyPlayerInfo()) { blindsOptions = blinds, playersOptions = players };
        ui.SetBlinds("3;$1 / $2;" + T);
        ui.SetQuantPlayers("2;6 jogadores;" + T);
        var b = Assert.Single(ui.blindsList);
        // The numbers inside the description are not parsed: "$1 / $2" leaves both blinds at 0.
        // Code that needs the amounts can't take them from these fields after this message.
        Assert.Equal((3, "$1 / $2", 0f, 0f, (string?)null), (b.IdBlind, b.Descricao, b.SmallBlind, b.BigBlind, b.Texto));
        var p = Assert.Single(ui.playersQuantList);
        // The 2 is the row's id, not a number of players; Quantidade stays 0 although the text
        // says 6.
        Assert.Equal((2, "6 jogadores", 0), (p.IdJogadoresMesa, p.Descricao, p.Quantidade));
        Assert.Equal(["$1 / $2"], blinds.options);
        Assert.Equal(["6 jogadores"], players.options);
    }

    [Fact]
    public void The_lobby_dispatcher_passes_a_second_message_on_and_ignores_other_codes()
    {
        var (ui, types) = Lobby();
        // Two messages in one string, each with its code and terminator; both must be read, which
        // gives "Um" and then "Dois".
        ui.AnalyzeResponse("rtbt1;Um;" + T + "rtbt2;Dois;" + T);
        // An open-table list is not handled by this dispatcher, so "Mesa 5" must not turn up among
        // the types.
        ui.AnalyzeResponse("rgtb5;Mesa 5;" + T);
        // Shorter than a four-letter code, so it must be passed over without an exception.
        ui.AnalyzeResponse("rtb");
        Assert.Equal(["Um", "Dois"], types.options);
    }

    [Theory]
    [InlineData("12;Mesa 12;13;Mesa 13;\u0001", new[] { 12, 13 }, new[] { "Mesa 12", "Mesa 13" })]
    [InlineData("12;Mesa 12;13;Mesa 13\u0001", new[] { 12 }, new[] { "Mesa 12" })]  // the last name without ";" is the end mark
    [InlineData("\u0001", new int[0], new string[0])]
    [InlineData("", new int[0], new string[0])]
    [InlineData("x;Mesa X;7;Mesa 7;\u0001", new[] { 7 }, new[] { "Mesa 7" })]       // a pair whose id is not a number is skipped
    [InlineData("104;Mesa 104;\u0001", new[] { 104 }, new[] { "Mesa 104" })]        // the whole id field counts
    public void An_open_table_list_replaces_the_one_held(string payload, int[] ids, string[] names)
    {
        var mesas = new Mesas();
        // An old entry is put in first, so that even the empty payload has something to remove.
        mesas.MesasD.Add(new MesaDisponivel(1, "velha"));
        GameManager.ReadOpenTables(payload, mesas);
        Assert.Equal(ids, mesas.MesasD.Select(m => m.IdTable));
        Assert.Equal(names, mesas.MesasD.Select(m => m.Nome));
    }

    [Fact]
    public void A_name_is_found_by_the_id_of_the_first_open_table_that_has_it()
    {
        var mesas = new Mesas();
        // Both pairs have id 4 and both are kept; the lookup returns the first, "Mesa 4", and
        // gives null for an id that is not in the list.
        GameManager.ReadOpenTables("4;Mesa 4;4;Outra;" + T, mesas);
        Assert.Equal("Mesa 4", mesas.getNome(4));
        Assert.Null(mesas.getNome(5));
    }

    [Fact]
    public void The_catalogue_fills_the_selector_and_open_tables_become_rows_that_an_empty_list_removes()
    {
        using var s = new SignedInClient();
        s.SendCatalogue();
        Assert.Equal(["Texas Hold'em", "Omaha"], s.W<Dropdown>("typeOptions").options);
        Assert.Equal(["$0.05 / $0.10", "$0.25 / $0.50", "$1 / $2"], s.W<Dropdown>("blindsOptions").options);
        Assert.Equal(["2 jogadores", "6 jogadores", "9 jogadores"], s.W<Dropdown>("playersOptions").options);

        // Waits for the second row, whose index is 1, so that both rows exist before they are
        // measured.
        s.FromLobby($"rgtb12;Mesa 12;13;Mesa 13;{T}", () => s.C.App.Scenes.FindWidget("gameModeButton[1]") != null, "two rows");
        var list = s.W<ScrollList>("openTablesList");
        var template = s.W<Button>("gameModeButton");
        // Each row takes the template's height plus a gap of 5, so the content height grows with
        // the number of rows.
        Assert.Equal(2 * (template.SizeDelta.Y + 5), list.ContentHeight);
        Assert.Equal("Mesa 12", s.W<Button>("gameModeButton[0]").Text);
        Assert.Equal("Mesa 13", s.W<Button>("gameModeButton[1]").Text);
        Assert.True(s.W<Button>("gameModeButton[1]").OffsetMin.Y > s.W<Button>("gameModeButton[0]").OffsetMin.Y);
        Assert.False(s.Shown("openTablesEmptyText"));

        // A list with nothing but its terminator is a valid answer meaning no open tables: rows,
        // height and held entries go, and the empty text comes back.
        s.FromLobby($"rgtb{T}", () => s.C.App.Scenes.FindWidget("gameModeButton[0]") == null, "no row");
        Assert.Equal(0, list.ContentHeight);
        Assert.True(s.Shown("openTablesEmptyText"));
        Assert.Empty(s.Game.mesas.MesasD);
    }
}
