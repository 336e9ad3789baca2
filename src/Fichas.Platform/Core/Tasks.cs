using System.Collections;

namespace Fichas.Platform;

/// <summary>Yielded by a coroutine: resume after this many seconds of frame time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a coroutine: resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed task (a coroutine) on the main loop.</summary>
public sealed class Coroutine
{
    internal Coroutine(IEnumerator body, object? owner)
    {
        Body = body;
        Owner = owner;
    }

    internal IEnumerator Body { get; }
    internal object? Owner { get; }
    internal double WaitLeft { get; set; }
    internal Func<bool>? WaitCondition { get; set; }
    internal bool Started { get; set; }
    public bool Finished { get; internal set; }
    public void Cancel() => Finished = true;
}

/// <summary>
/// Timed tasks driven by the frame loop: "wait N seconds of frame time, then go on". Time only moves when
/// <see cref="Tick"/> is called with the frame's duration, so tests advance it exactly.
/// </summary>
public sealed class TaskScheduler
{
    // tolerance for sums of float frame times that should meet a wait exactly
    private const double Epsilon = 1e-6;
    private readonly List<Coroutine> running = [];

    public int Count => running.Count(c => !c.Finished);

    public Coroutine Start(IEnumerator body, object? owner = null)
    {
        var c = new Coroutine(body, owner);
        running.Add(c);
        Advance(c); // runs up to its first yield right away
        return c;
    }

    /// <summary>Runs <paramref name="then"/> once <paramref name="seconds"/> of frame time have passed.</summary>
    public Coroutine Wait(float seconds, Action then, object? owner = null) => Start(WaitThen(seconds, then), owner);

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    public void CancelOwnedBy(object owner)
    {
        foreach (var c in running)
            if (ReferenceEquals(c.Owner, owner)) c.Finished = true;
    }

    public void CancelAll(Func<object?, bool> ownerFilter)
    {
        foreach (var c in running)
            if (ownerFilter(c.Owner)) c.Finished = true;
    }

    public void Tick(float dt)
    {
        foreach (var c in running.ToArray())
        {
            if (c.Finished) continue;
            if (c.WaitCondition != null)
            {
                if (!c.WaitCondition()) continue;
                c.WaitCondition = null;
            }
            else if (c.WaitLeft > 0)
            {
                c.WaitLeft -= dt;
                if (c.WaitLeft > Epsilon) continue;
            }
            Advance(c);
        }
        running.RemoveAll(c => c.Finished);
    }

    private static void Advance(Coroutine c)
    {
        while (!c.Finished)
        {
            bool more;
            try { more = c.Body.MoveNext(); }
            catch (Exception e)
            {
                Log.Line("Tarefa interrompida por erro: " + e);
                more = false;
            }
            if (!more) { c.Finished = true; return; }
            switch (c.Body.Current)
            {
                case WaitForSeconds w:
                    if (w.Seconds <= 0) continue;
                    c.WaitLeft = w.Seconds;
                    return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    c.WaitCondition = u.Condition;
                    return;
                default:
                    c.WaitLeft = 0; // next frame
                    return;
            }
        }
    }
}
