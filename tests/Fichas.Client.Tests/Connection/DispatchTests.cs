/*
 * Tests the step that takes one framed message, splits it into a four-character code and a
 * payload, and calls the handler registered for that code. Most tests swap recording handlers into
 * a GameManager's catalogue and look at the code, payload and table index that arrive. One test
 * goes in through PumpMessages with a queue instead, and the last two use a MessageCatalogue
 * alone. The payload keeps its terminator, so even a message without fields has a payload of one
 * character.
 */
using Fichas.Client.Account;
using Fichas.Client.App;
using Fichas.Client.Connection;
using Fichas.Client.Tests.Support;

namespace Fichas.Client.Tests.Connection;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with one another.
/// </summary>
[Collection(ClientStatics.Name)]
public class DispatchTests
{
    /// <summary>
    /// Handlers for the given codes are replaced, so the recorder runs in their place; the returned
    /// list fills up later, as messages are dispatched.
    /// </summary>
    private static (GameManager Game, List<(string Code, string Payload, int Table)> Seen) Game(params string[] codes)
    {
        var game = new GameManager(new ClientOptions(), new MyPlayerInfo());
        var seen = new List<(string, string, int)>();
        foreach (var code in codes) game.Catalogue.Replace(code, (p, t) => seen.Add((code, p, t)));
        return (game, seen);
    }

    [Theory]
    [InlineData("deal3;17\u0001", 2, 1, "deal", "3;17\u0001", 2)]   // a table's own index
    [InlineData("deal3;17\u0001", -1, 1, "deal", "3;17\u0001", 1)]  // the login connection: the table on screen
    [InlineData("deal3;17\u0001", -1, -1, "deal", "3;17\u0001", -1)] // no table on screen: stays -1
    [InlineData("pdcs\u0001", 0, -1, "pdcs", "\u0001", 0)]            // five characters: payload of one
    [InlineData("svof1", -1, -1, "svof", "1", -1)]                    // the local notice is the server-off message
    public void A_message_reaches_the_handler_of_its_code(string message, int index, int onScreen, string code, string payload, int table)
    {
        var (game, seen) = Game("deal", "pdcs", "svof");
        // The table on screen matters just for an index of -1, which falls back to it; an index
        // from a table's own connection wins over it.
        game.currentIndexTable = onScreen;

        game.AnalyzeResponse(message, index);

        Assert.Equal([(code, payload, table)], seen);
    }

    [Theory]
    [InlineData("")]
    [InlineData("pdcs")]
    [InlineData("ab\u0001")]
    public void Messages_shorter_than_five_characters_are_dropped(string message)
    {
        // "pdcs" has a handler here and is a complete code, but without a terminator it is four
        // characters long and must not reach it.
        var (game, seen) = Game("pdcs");
        game.AnalyzeResponse(message, 0);
        Assert.Empty(seen);
    }

    [Fact]
    public void Every_message_is_logged_with_its_table_indexes()
    {
        using var log = new LogCapture();
        var (game, _) = Game("pdcs");
        game.currentIndexTable = 3;
        game.AnalyzeResponse("pdcs\u0001", -1);
        Assert.Contains("AnalyzeResponse TblIdx-1 CrrTbl: 3 MSG: pdcs\u0001", log.Lines);
    }

    [Fact]
    public void A_code_without_handler_is_logged_and_dropped()
    {
        using var log = new LogCapture();
        var (game, seen) = Game("pdcs");
        game.AnalyzeResponse("zzzz1;2\u0001", 0);
        Assert.Empty(seen);
        Assert.Contains("AnalyzeResponse: código sem tratamento: zzzz", log.Lines);
    }

    [Fact]
    public void A_failing_handler_never_takes_the_pump_down()
    {
        using var log = new LogCapture();
        var (game, seen) = Game("pdcs");
        // "xx" is not a number, so IntField throws a FormatException inside the handler. It has to
        // be caught per message, because both messages come from one chunk and the second must
        // still be handled.
        game.Catalogue.Replace("deal", (p, _) => new PayloadReader(p).IntField());
        var queue = new ServerMessage();
        game.tableMessages.Add(queue);
        queue.Append("dealxx;1\u0001pdcs\u0001");

        game.PumpMessages(0.016f);

        Assert.Single(seen); // the message after the bad one still went through
        Assert.Contains(log.Lines, l => l.StartsWith("AnalyzeResponse: falha ao tratar deal: FormatException"));
    }

    [Fact]
    public void A_handler_hands_what_follows_its_payload_back_with_the_same_table_index()
    {
        var (game, seen) = Game("pdcs", "blnc");
        game.Catalogue.Replace("deal", (p, t) =>
        {
            var r = new PayloadReader(p);
            r.IntField();
            r.IntLast();
            // After reading 3 and 17, the reader's rest is "blnc30.00" with its terminator, which
            // is dispatched like a message of its own for table 2. A rest of "ab" is under five
            // characters and ends the chain quietly.
            game.DispatchRest(r.Rest, t);
        });

        game.AnalyzeResponse("deal3;17\u0001blnc30.00\u0001", 2);
        game.AnalyzeResponse("deal3;17\u0001ab", 2); // two characters left: nothing more

        Assert.Equal([("blnc", "30.00\u0001", 2)], seen);
    }

    [Fact]
    public void The_catalogue_accepts_each_known_code_once()
    {
        var codes = new MessageCatalogue();
        codes.HandleCode("lgod", () => { });
        // Registering a code twice fails, and so does a code outside the known list, such as
        // "lgin"; a mistyped code therefore shows up at registration.
        Assert.Throws<InvalidOperationException>(() => codes.HandleCode("lgod", () => { }));
        Assert.Throws<ArgumentException>(() => codes.HandlePayload("lgin", _ => { }));
        // Adding or removing a known code means changing this count as well.
        Assert.Equal(61, MessageCatalogue.Codes.Distinct().Count());
        Assert.Equal(MessageCatalogue.Codes.Count, MessageCatalogue.Codes.Distinct().Count());
    }

    [Fact]
    public void The_handler_forms_pass_what_they_promise()
    {
        var codes = new MessageCatalogue();
        var got = new List<string>();
        codes.HandlePayload("rgtb", p => got.Add("payload " + p));
        codes.HandleTable("exit", t => got.Add("table " + t));
        codes.HandleCode("mnnk", () => got.Add("code"));
        codes.Handle("turn", (p, t) => got.Add($"both {p} {t}"));

        foreach (var (code, payload) in new[] { ("rgtb", "1;a;"), ("exit", ""), ("mnnk", ""), ("turn", "Ah") })
        {
            Assert.True(codes.TryGet(code, out var handler));
            handler(payload, 3);
        }

        Assert.Equal(["payload 1;a;", "table 3", "code", "both Ah 3"], got);
        // The codes were registered as rgtb, exit, mnnk, turn, but come back in the catalogue's
        // own order, which does not depend on registration.
        Assert.Equal(["rgtb", "turn", "exit", "mnnk"], codes.HandledCodes); // in comparison order
    }
}
