using Fichas.Client.Connection;

namespace Fichas.Client.Tests.Connection;

/// <summary>How the chunks of one connection are cut into messages (\x01 written as "|" in the cases).</summary>
public class FramingTests
{
    private static string W(string s) => s.Replace('|', '\u0001');

    private static List<List<string>> Take(params string[] chunks)
    {
        var queue = new ServerMessage();
        foreach (var c in chunks) queue.Append(W(c));
        var takes = new List<List<string>>();
        var messages = new List<string>();
        while (queue.TryTakeMessages(messages, out _)) takes.Add(messages.Select(m => m.Replace('\u0001', '|')).ToList());
        return takes;
    }

    public static TheoryData<string[], string[][]> Cases() => new()
    {
        // one chunk, two messages: both, in order, each with its terminator
        { ["deal3;17|blnc30.00|"], [["deal3;17|", "blnc30.00|"]] },
        // two letters, terminator, two letters: the first piece goes on, the tail waits for the rest
        { ["ab|cd"], [["ab|"]] },
        // a message split between two reads comes out whole with the second chunk
        { ["rtbl2;Mesa", " 12;Texas|"], [[], ["rtbl2;Mesa 12;Texas|"]] },
        // the tail of a chunk with messages goes in front of the next chunk
        { ["deal3;17|bl", "nc30.00|pots1.00|"], [["deal3;17|"], ["blnc30.00|", "pots1.00|"]] },
        // split after one or two characters: nothing of the next message is lost
        { ["deal1|b", "lnc4|"], [["deal1|"], ["blnc4|"]] },
        { ["deal1|bl", "nc4|"], [["deal1|"], ["blnc4|"]] },
        // a message over three reads
        { ["rgtb1;", "Mesa 1;2;", "Mesa 2;|"], [[], [], ["rgtb1;Mesa 1;2;Mesa 2;|"]] },
        // pieces of one or two characters that end with a terminator are dropped
        { ["a|deal1|"], [["deal1|"]] },
        { ["|deal1|"], [["deal1|"]] },
        { ["ab|"], [["ab|"]] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chunks_are_cut_at_each_terminator_and_split_messages_are_joined(string[] chunks, string[][] expected)
    {
        var takes = Take(chunks);
        Assert.Equal(expected.Length, takes.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], takes[i]);
    }

    [Fact]
    public void A_message_longer_than_a_read_arrives_once_and_whole()
    {
        var payload = string.Join(";", Enumerable.Range(0, 600).Select(i => "Mesa " + i));
        var message = "rgtb" + payload + "\u0001";
        Assert.True(message.Length > 3 * 1024);
        var chunks = Enumerable.Range(0, (message.Length + 1023) / 1024)
            .Select(i => message.Substring(i * 1024, Math.Min(1024, message.Length - i * 1024)))
            .Append("pdcs|").ToArray();

        var all = Take(chunks).SelectMany(t => t).ToList();

        Assert.Equal([message.Replace('\u0001', '|'), "pdcs|"], all);
    }

    [Fact]
    public void The_server_off_notice_comes_out_whole_and_drops_everything_before_it()
    {
        var queue = new ServerMessage();
        queue.Append(W("deal1|blnc"));
        queue.Append(W("3;5.00|"));
        var messages = new List<string>();
        Assert.True(queue.TryTakeMessages(messages, out _));
        Assert.Equal([W("deal1|")], messages);

        queue.ReplaceWithServerOff();

        Assert.Equal(1, queue.Count);
        Assert.True(queue.TryTakeMessages(messages, out var chunk));
        Assert.Equal("svof1", chunk);
        Assert.Equal(["svof1"], messages);
        // the half message before the failure is gone with the connection
        queue.Append(W("pdcs|"));
        Assert.True(queue.TryTakeMessages(messages, out _));
        Assert.Equal([W("pdcs|")], messages);
    }

    [Fact]
    public void A_chunk_that_merely_reads_svof1_is_not_the_notice()
    {
        var queue = new ServerMessage();
        queue.Append("svof1");
        var messages = new List<string>();
        Assert.True(queue.TryTakeMessages(messages, out _));
        Assert.Empty(messages); // waits for its terminator like any other text
    }

    [Fact]
    public void Complete_messages_put_back_come_out_without_a_new_chunk()
    {
        var queue = new ServerMessage();
        queue.PutBack(W("lgod|tbpl0|"));
        var messages = new List<string>();

        Assert.True(queue.TryTakeMessages(messages, out _));
        Assert.Equal([W("lgod|"), W("tbpl0|")], messages);
        Assert.False(queue.TryTakeMessages(messages, out _));
    }

    [Fact]
    public void An_empty_queue_gives_nothing()
    {
        var queue = new ServerMessage();
        Assert.False(queue.TryTakeMessages([], out _));
        Assert.Equal("", queue.GetResponse());
    }

    [Fact]
    public void Text_that_never_ends_does_not_grow_without_bound()
    {
        var queue = new ServerMessage();
        var messages = new List<string>();
        var block = new string('x', 1000);
        for (int i = 0; i < ServerMessage.MaxPendingLength / 1000 + 2; i++)
        {
            queue.Append(block);
            queue.TryTakeMessages(messages, out _);
        }
        Assert.True(queue.pending.Length <= ServerMessage.MaxPendingLength);
        queue.Append(W("pdcs|"));
        Assert.True(queue.TryTakeMessages(messages, out _));
        Assert.Contains(messages, m => m.EndsWith("pdcs\u0001"));
    }
}
