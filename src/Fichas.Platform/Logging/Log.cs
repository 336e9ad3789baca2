namespace Fichas.Platform;

/// <summary>Where plain log lines end up: the application log file, standard error, a test's list.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>
/// The application log: plain lines, one per call. Sinks are added by the host (file and standard error in the
/// desktop program, a capturing list in tests). Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public static void Line(string line)
    {
        var current = sinks;
        foreach (var sink in current)
        {
            try { sink.Write(line); }
            catch { /* a broken sink never takes the caller down */ }
        }
    }
}

/// <summary>Keeps every line in memory; tests scan it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> lines = [];

    public void Write(string line)
    {
        lock (lines) lines.Add(line);
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }
}
