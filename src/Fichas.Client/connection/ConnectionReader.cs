using System.Net.Sockets;
using System.Text;

namespace Fichas.Client.Connection;

/// <summary>
/// The background reader of one connection. It waits for the socket in short slices, so it notices a stop
/// request without its connection being closed: that is how a reader is replaced by one with a new table index
/// while the connection stays open. Reading and delivering happen under a lock that <see cref="Stop"/> also takes,
/// so once <see cref="Stop"/> returns the reader neither reads another byte nor delivers anything: the bytes still
/// waiting in the socket belong to whoever reads it next.
/// </summary>
public sealed class ConnectionReader
{
    public const int BufferSize = 1024;

    /// <summary>How long one wait for data lasts before the stop request is looked at again.</summary>
    private static readonly TimeSpan WaitSlice = TimeSpan.FromMilliseconds(100);

    private readonly Socket socket;
    private readonly Stream stream;
    private readonly Events events;
    private readonly Thread thread;
    private readonly object gate = new();
    private bool stopRequested;

    /// <summary>What the reader does with what happens on its connection. All are called on the reader's thread,
    /// never after a stop request.</summary>
    public sealed class Events
    {
        /// <summary>A chunk of text (at most <see cref="BufferSize"/> bytes, ASCII-decoded).</summary>
        public required Action<string> Received { get; init; }
        /// <summary>The peer closed the connection (a read returned no bytes).</summary>
        public required Action ClosedByPeer { get; init; }
        /// <summary>A read failed for another reason than a stop request.</summary>
        public required Action<Exception> Failed { get; init; }
        /// <summary>The reader ends because it was asked to.</summary>
        public Action? Stopped { get; init; }
    }

    public ConnectionReader(string threadName, Socket socket, Stream stream, Events events)
    {
        this.socket = socket;
        this.stream = stream;
        this.events = events;
        thread = new Thread(Run) { IsBackground = true, Name = threadName };
    }

    public bool IsAlive => thread.IsAlive;

    public void Start() => thread.Start();

    /// <summary>Asks the reader to stop. After this returns nothing more is read or delivered.</summary>
    public void Stop()
    {
        lock (gate) stopRequested = true;
    }

    public bool StopRequested
    {
        get { lock (gate) return stopRequested; }
    }

    /// <summary>Waits for the thread to end (tests, and an orderly quit).</summary>
    public bool Join(TimeSpan timeout) => !thread.IsAlive || thread.Join(timeout);

    private void Run()
    {
        var buffer = new byte[BufferSize];
        while (true)
        {
            bool readable;
            try
            {
                if (StopRequested) { events.Stopped?.Invoke(); return; }
                readable = socket.Poll(WaitSlice, SelectMode.SelectRead);
            }
            catch (Exception ex)
            {
                EndWithFailure(ex);
                return;
            }
            if (!readable) continue;

            lock (gate)
            {
                if (stopRequested) { events.Stopped?.Invoke(); return; }
                int count;
                try
                {
                    count = stream.Read(buffer, 0, buffer.Length);
                }
                catch (Exception ex)
                {
                    events.Failed(ex);
                    return;
                }
                if (count == 0)
                {
                    events.ClosedByPeer();
                    return;
                }
                events.Received(Encoding.ASCII.GetString(buffer, 0, count));
            }
        }
    }

    private void EndWithFailure(Exception ex)
    {
        lock (gate)
        {
            if (stopRequested) events.Stopped?.Invoke();
            else events.Failed(ex);
        }
    }
}
