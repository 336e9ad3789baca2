/*
 * Measures splitting received text into messages and routing each one to a handler. Setup builds
 * one synthetic chunk, its two halves and a catalogue with the same counting handler under each
 * listed code. The three benchmarks then replay that text, each call through a new ServerMessage
 * of its own, while the messages list and the handled counter are shared between calls.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Fichas.Client.Connection;

namespace Fichas.Benchmarks.Client;

/// <summary>
/// The per-frame pump's own work: cutting a received chunk into messages (with a message split across two
/// reads) and finding each message's handler in the code catalogue.
/// </summary>
[MemoryDiagnoser]
public class PumpBenchmarks
{
    private const char T = ServerMessage.Terminator;
    private string handChunk = "";
    private string firstHalf = "", secondHalf = "";
    private readonly List<string> messages = [];
    private MessageCatalogue catalogue = null!;
    private int handled;

    [GlobalSetup]
    public void Setup()
    {
        // the messages of one betting round at a nine-seat table, as a reader hands them over
        var sb = new StringBuilder();
        sb.Append("deal3;1207").Append(T);
        for (int s = 0; s < 9; s++) sb.Append("blnc").Append(s).Append("120.00").Append(T);
        sb.Append("sbld41.00").Append(T).Append("bbld52.00").Append(T);
        for (int s = 0; s < 9; s++) sb.Append("clbl").Append(T);
        sb.Append("pdcs").Append(T);
        for (int s = 0; s < 9; s++) sb.Append("card").Append(s).Append(T);
        // Three messages for each of nine seats bring the chunk to 1 + 9 + 2 + 9 + 1 + 9 + 27 =
        // 58.
        for (int s = 0; s < 9; s++) sb.Append("recc").Append(s).Append(T).Append("bets").Append(s).Append("2.00").Append(T).Append("pots18.00").Append(T);
        handChunk = sb.ToString();
        // The chunk is 477 characters long, so the cut at 477 / 2 = 238 falls inside a message:
        // the first half ends in "c" and the second starts with "ard8". Changing the text above
        // moves the cut, and one right behind a terminator would split nothing.
        firstHalf = handChunk[..(handChunk.Length / 2)];
        secondHalf = handChunk[(handChunk.Length / 2)..];
        catalogue = new MessageCatalogue();
        foreach (var code in MessageCatalogue.Codes) catalogue.Handle(code, (_, _) => handled++);
    }

    [Benchmark(Description = "cut a 60-message chunk")]
    public int CutChunk()
    {
        var q = new ServerMessage();
        q.Append(handChunk);
        q.TryTakeMessages(messages, out _);
        return messages.Count;
    }

    [Benchmark(Description = "join a message split across two reads")]
    public int JoinSplit()
    {
        var q = new ServerMessage();
        q.Append(firstHalf);
        q.Append(secondHalf);
        q.TryTakeMessages(messages, out _);
        int n = messages.Count;
        q.TryTakeMessages(messages, out _);
        return n + messages.Count;
    }

    [Benchmark(Description = "cut and dispatch a 60-message chunk")]
    public int CutAndDispatch()
    {
        var q = new ServerMessage();
        q.Append(handChunk);
        q.TryTakeMessages(messages, out _);
        // The first four characters are the lookup key and the rest is the payload, so a message
        // needs at least four.
        foreach (var m in messages)
            if (catalogue.TryGet(m[..4], out var handler)) handler(m[4..], 0);
        return handled;
    }
}
