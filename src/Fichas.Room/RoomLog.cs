namespace Fichas.Room;

/// <summary>
/// The room's log: plain lines handed to the sink the host gave (the console program prints them, the
/// desktop program writes them to its own log). Lines may come from any thread; the sink is called
/// under a lock, one line at a time. A failing sink never disturbs the room. No line ever carries a
/// password: callers log logins, codes and amounts only.
/// </summary>
internal sealed class RoomLog
{
    private readonly Action<string>? _sink;
    private readonly Lock _gate = new();

    public RoomLog(Action<string>? sink)
    {
        _sink = sink;
    }

    public void Line(string text)
    {
        if (_sink is null)
            return;
        lock (_gate)
        {
            try
            {
                _sink(text);
            }
            catch
            {
                // The log must never take the room down.
            }
        }
    }
}
