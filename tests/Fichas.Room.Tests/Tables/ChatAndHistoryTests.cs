/*
 * Checks table chat and hand history over real connections to a room that is started anew for each
 * test, because xUnit builds a fresh instance per test and runs InitializeAsync before the body.
 * The chat test reads raw messages from the connections, so the order of its reads is itself part
 * of the check. The history test lets the player's Checker record the stream while hands are
 * played, then compares the answer to "glhd" with those records and with the stored hand.
 */
using System.Globalization;
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests.Tables;

/// <summary>The table chat and the history of finished hands.</summary>
public class ChatAndHistoryTests : IAsyncLifetime
{
    private TestRoom _room = null!;

    /// <summary>
    /// A limit of 3 is reached within the chat test: Bia's three lines push out Ana's earlier one,
    /// so what a newcomer receives shows both the limit and the order.
    /// </summary>
    public async Task InitializeAsync() => _room = await FastTables.StartAsync(o => o.ChatLinesKept = 3);

    public async Task DisposeAsync() => await _room.DisposeAsync();

    [Fact]
    public async Task A_chat_line_goes_to_the_others_as_rgct_and_to_everyone_as_rsct_and_a_newcomer_gets_the_last_lines()
    {
        using var ana = await TablePlayer.NewAsync(_room, "ana_conversa");
        using var bia = await TablePlayer.NewAsync(_room, "bia_conversa");
        await ana.RequestTableAsync("1", "1", "3", "10.00");
        await bia.RequestTableAsync("1", "1", "3", "10.00");
        await ana.JoinAsync(ana.TableId);
        await bia.JoinAsync(bia.TableId);

        await ana.Table.SendAsync("schtboa noite, mesa");
        // Bia reads two messages for one line, "rgct" with the login and then "rsct" with the
        // seat. Ana's first read is already the "rsct", which shows that her own line did not come
        // back to her as "rgct".
        Assert.Equal("rgctana_conversa: boa noite, mesa", await bia.Table.ReadAsync());
        Assert.Equal("rsct" + ana.Seat + "boa noite, mesa", await bia.Table.ReadAsync());
        Assert.Equal("rsct" + ana.Seat + "boa noite, mesa", await ana.Table.ReadAsync());

        // Control characters do not travel; an empty line is not sent; the mesa keeps its last lines.
        await bia.Table.SendAsync("scht  a\tb  ", "scht   ", "schtdois", "schttres");
        // "  a\tb  " arrives as "a b": the tab becomes a space and the outer spaces go. The blank
        // line left no trace, since the next message after this pair is the one for "dois".
        Assert.Equal("rgctbia_conversa: a b", await ana.Table.ReadAsync());
        Assert.Equal("rsct" + bia.Seat + "a b", await ana.Table.ReadAsync());
        Assert.Equal("rgctbia_conversa: dois", await ana.Table.ReadAsync());

        using var caio = await TablePlayer.NewAsync(_room, "caio_conversa");
        Assert.Equal("ritb", await caio.Login.RequestAsync("intb" + ana.TableId));
        await caio.JoinAsync(ana.TableId);
        // Four lines were said and three are kept, so Ana's "boa noite, mesa" is missing. The
        // replay uses only the "rgct" form, and the empty read after it shows that no "rsct"
        // follows.
        Assert.Equal(["rgctbia_conversa: a b", "rgctbia_conversa: dois", "rgctbia_conversa: tres"],
            await ReadSomeAsync(caio.Table, 3));
        Assert.Null(await caio.Table.TryReadAsync(TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public async Task Glhd_tells_a_finished_hand_of_the_table_without_the_cards_that_were_not_shown()
    {
        using var ana = await TablePlayer.NewAsync(_room, "ana_historia", seed: 21);
        await ana.RequestTableAsync("1", "1", "2", "10.00");
        await ana.JoinAsync(ana.TableId);
        await ana.SitAsync("10.00");
        ana.FoldChance = 0;
        await ana.PlayHandsAsync(4);
        // The keys are hand ids. The second hand is the one asked for because it has a neighbour
        // on both sides, which the "rlhp" and "rlhn" checks below need.
        var hands = ana.Checker.MyCardsByHand.Keys.Order().ToList();
        var first = hands[0];
        var second = hands[1];

        // The answer comes in the middle of the next hand; the stream stays checked meanwhile.
        await ana.Table.SendAsync("glhd" + second);
        // Prompts must still be answered here, or the running hand would wait for Ana. "rlhd" is
        // the last message of the answer, so once it is in History the rest is there too.
        while (!ana.Checker.History.Any(h => h.StartsWith("rlhd", StringComparison.Ordinal)))
        {
            await ana.NextAsync();
            await ana.AnswerOpenPromptAsync();
        }
        var history = ana.Checker.History;
        var stored = _room.Context.Storage.GetHand(second)!;
        Assert.Equal("hbrd" + stored.Board, history[0]);
        Assert.Equal("hdlr" + stored.DealerSeat, history[1]);
        var users = history.Where(h => h.StartsWith("husr", StringComparison.Ordinal)).ToList();
        // u[4..5] is the one character after "husr", so this comparison works only while seat
        // numbers have a single digit.
        Assert.Equal(ana.Checker.DealtByHand[second].Order().Select(s => s.ToString(CultureInfo.InvariantCulture)),
            users.Select(u => u[4..5]));
        Assert.Contains("husr" + ana.Seat + "ana_historia", users);
        var shown = history.Where(h => h.StartsWith("hsdw", StringComparison.Ordinal)).ToList();
        // Cards of other players may appear only if the stream showed them in that hand. Ana's own
        // cards are checked apart, as "hcrd", whether or not she showed them.
        Assert.Equal(ana.Checker.ShownByHand[second].OrderBy(p => p.Key).Select(p => "hsdw" + p.Key + p.Value), shown);
        Assert.Contains("hcrd" + ana.Checker.MyCardsByHand[second], history);
        var won = history.Where(h => h.StartsWith("hwin", StringComparison.Ordinal)).ToList();
        Assert.Equal(ana.Checker.WonByHand[second].OrderBy(p => p.Key).Select(p => "hwin" + p.Key + TablePlayer.Money(p.Value)), won);
        Assert.Contains("rlhp" + first, history);
        Assert.Contains("rlhn" + hands[2], history);
        var story = history[^1];
        Assert.StartsWith("rlhdMao " + second + " - Texas Hold'em - blinds 0.05 / 0.10\nDealer: ", story);
        Assert.Contains("ana_historia", story);
        // Only line feeds and printable ASCII pass, so an accented letter in the story would fail
        // here.
        Assert.True(story.All(c => c == '\n' || c is >= ' ' and < (char)0x7F));

        // Unknown hands, hands of other tables and junk get no answer.
        history.Clear();
        using var bia = await TablePlayer.NewAsync(_room, "bia_historia");
        await bia.RequestTableAsync("2", "1", "1", "10.00");
        await bia.JoinAsync(bia.TableId);
        // "gval" goes last in the same batch. Its "rval" being the first message read proves that
        // the three requests before it got no answer, without waiting for a timeout. The first of
        // them names a hand that exists, but was played at Ana's table.
        await bia.Table.SendAsync("glhd" + second, "glhd999999", "glhdabc", "gval");
        Assert.Equal("rval2.00;10.00", await bia.Table.ReadAsync());
    }

    private static async Task<List<string>> ReadSomeAsync(WireClient client, int count)
    {
        var list = new List<string>();
        for (var i = 0; i < count; i++)
            list.Add(await client.ReadAsync());
        return list;
    }
}
