namespace Fichas.Client.Connection;

/// <summary>
/// The queue of one connection: the text chunks its reader received, oldest first. The reader thread appends;
/// the main loop takes. Every operation holds the same lock, so "empty the queue and put the server-off notice in"
/// is one step for every writer (a table reader may post the notice on the queue of table 0).
/// </summary>
public sealed class ServerMessage
{
    /// <summary>The local server-off notice a failing reader or send puts in place of everything queued.</summary>
    public const string ServerOffNotice = "svof1";

    /// <summary>Byte that ends every message on the wire.</summary>
    public const char Terminator = '\u0001';

    /// <summary>
    /// An unfinished tail larger than this is not a message being split but a peer that never terminates:
    /// it is dropped instead of growing without end.
    /// </summary>
    public const int MaxPendingLength = 1 << 20;

    private readonly object gate = new();
    private readonly Queue<Chunk> message = new();

    /// <summary>
    /// The text after the last terminator of the chunks taken so far: the front of a message whose rest is still
    /// on its way. Joined to the front of the next chunk. Main loop only.
    /// </summary>
    internal string pending = "";

    private readonly record struct Chunk(string Text, bool IsNotice);

    public int Count
    {
        get { lock (gate) return message.Count; }
    }

    /// <summary>Appends a chunk read from the socket.</summary>
    public void Append(string chunk)
    {
        lock (gate) message.Enqueue(new Chunk(chunk, false));
    }

    /// <summary>Drops everything queued and queues the server-off notice, in one step.</summary>
    public void ReplaceWithServerOff()
    {
        lock (gate)
        {
            message.Clear();
            message.Enqueue(new Chunk(ServerOffNotice, true));
        }
    }

    public void Clear()
    {
        lock (gate) message.Clear();
    }

    /// <summary>Removes the oldest chunk. <paramref name="isNotice"/> tells the local server-off notice apart
    /// from a chunk that merely reads "svof1".</summary>
    public bool TryTake(out string chunk, out bool isNotice)
    {
        lock (gate)
        {
            if (message.TryDequeue(out var c))
            {
                chunk = c.Text;
                isNotice = c.IsNotice;
                return true;
            }
        }
        chunk = "";
        isNotice = false;
        return false;
    }

    /// <summary>Removes and returns the oldest chunk; the empty text when there is none.</summary>
    public string GetResponse() => TryTake(out var chunk, out _) ? chunk : "";

    /// <summary>
    /// Takes at most one chunk and cuts it into messages at each terminator, each message ending with its
    /// terminator. The unfinished tail of the previous chunk goes in front; this chunk's own unfinished tail is
    /// kept for the next one, so a message split between reads comes out whole. Pieces of one or two characters
    /// that end with a terminator are dropped. The server-off notice comes out whole, on its own, and forgets any
    /// unfinished tail (the connection is gone). Complete messages left in the tail (put back by a reader of whole
    /// answers) come out even when no new chunk is queued. Returns false when there was nothing to take.
    /// </summary>
    public bool TryTakeMessages(List<string> messages, out string chunk)
    {
        messages.Clear();
        if (!TryTake(out chunk, out bool isNotice))
        {
            // complete messages put back by a reader of whole answers come out without waiting for more bytes
            if (pending.IndexOf(Terminator) < 0) return false;
            chunk = pending;
            CutInto(pending, messages);
            return true;
        }
        if (isNotice)
        {
            pending = "";
            messages.Add(chunk);
            return true;
        }

        CutInto(pending.Length == 0 ? chunk : pending + chunk, messages);
        return true;
    }

    /// <summary>Cuts <paramref name="text"/> into messages; its unfinished tail becomes <see cref="pending"/>.</summary>
    internal void CutInto(string text, List<string> messages)
    {
        pending = "";
        int start = 0;
        while (start < text.Length)
        {
            int end = text.IndexOf(Terminator, start);
            if (end < 0)
            {
                pending = text.Length - start <= MaxPendingLength ? text[start..] : "";
                if (pending.Length == 0)
                    Fichas.Platform.Log.Line("Mensagem sem terminador descartada: " + (text.Length - start) + " caracteres");
                break;
            }
            int length = end - start + 1;
            if (length > 2) messages.Add(text.Substring(start, length));
            start = end + 1;
        }
    }

    /// <summary>Puts text back in front of whatever arrives next (the rest of a chunk a reader of whole chunks did
    /// not use).</summary>
    internal void PutBack(string text)
    {
        if (text.Length > 0) pending = text + pending;
    }
}
