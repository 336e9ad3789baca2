using System.Net;

namespace Fichas.Room.Accounts;

/// <summary>How repeated login failures from one address are slowed down.</summary>
internal sealed record LoginThrottleSettings
{
    /// <summary>Failures (or attempts under way) from one address answered at once before slowing down.</summary>
    public int FreeAttempts { get; init; } = 3;

    /// <summary>Wait added for the first attempt beyond the free ones; it doubles with each further one.</summary>
    public TimeSpan FirstDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Longest wait added for one attempt.</summary>
    public TimeSpan MaxDelay { get; init; } = TimeSpan.FromSeconds(16);

    /// <summary>Failures older than this are forgotten.</summary>
    public TimeSpan Window { get; init; } = TimeSpan.FromMinutes(15);
}

/// <summary>
/// Slows down password guessing: once an address has failed <see cref="LoginThrottleSettings.FreeAttempts"/>
/// times within the window, every further attempt from it gets a turn in a queue of that address, each turn
/// later than the one before by a growing step. Attempts from several connections of one address therefore
/// wait behind each other instead of running in parallel. The wait happens on the connection that asked
/// (its own reader task); no other connection is held up.
/// </summary>
internal sealed class LoginThrottle
{
    private readonly LoginThrottleSettings _settings;
    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();
    private readonly Dictionary<IPAddress, Entry> _entries = [];

    private sealed class Entry
    {
        public int Failures;
        public int Pending;
        public DateTimeOffset LastFailure;
        public DateTimeOffset NextTurn;
    }

    public LoginThrottle(LoginThrottleSettings settings, TimeProvider clock)
    {
        _settings = settings;
        _clock = clock;
    }

    /// <summary>
    /// Starts an attempt from <paramref name="address"/> and says how long to wait before checking the
    /// password. Each call must be followed by <see cref="Finish"/>.
    /// </summary>
    public TimeSpan Begin(IPAddress address)
    {
        var now = _clock.GetUtcNow();
        lock (_gate)
        {
            var e = Get(address, now);
            var count = e.Failures + e.Pending;
            e.Pending++;
            if (count < _settings.FreeAttempts)
                return TimeSpan.Zero;
            var turn = (e.NextTurn > now ? e.NextTurn : now) + Step(count - _settings.FreeAttempts);
            e.NextTurn = turn;
            return turn - now;
        }
    }

    /// <summary>Ends an attempt started by <see cref="Begin"/>; a failure counts against the address.</summary>
    public void Finish(IPAddress address, bool succeeded)
    {
        var now = _clock.GetUtcNow();
        lock (_gate)
        {
            var e = Get(address, now);
            if (e.Pending > 0)
                e.Pending--;
            if (!succeeded)
            {
                e.Failures++;
                e.LastFailure = now;
            }
        }
    }

    /// <summary>Failures counted now against an address.</summary>
    public int Failures(IPAddress address)
    {
        lock (_gate)
            return Get(address, _clock.GetUtcNow()).Failures;
    }

    private TimeSpan Step(int beyond)
    {
        var ticks = _settings.FirstDelay.Ticks;
        for (var i = 0; i < beyond && ticks < _settings.MaxDelay.Ticks; i++)
            ticks *= 2;
        return TimeSpan.FromTicks(Math.Min(ticks, _settings.MaxDelay.Ticks));
    }

    private Entry Get(IPAddress address, DateTimeOffset now)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (!_entries.TryGetValue(address, out var e))
        {
            if (_entries.Count > 10_000)
                Prune(now);
            _entries[address] = e = new Entry();
        }
        else if (e.Failures > 0 && now - e.LastFailure > _settings.Window)
        {
            e.Failures = 0;
            e.NextTurn = default;
        }
        return e;
    }

    private void Prune(DateTimeOffset now)
    {
        var stale = new List<IPAddress>();
        foreach (var (key, e) in _entries)
            if (e.Pending == 0 && now - e.LastFailure > _settings.Window)
                stale.Add(key);
        foreach (var key in stale)
            _entries.Remove(key);
    }
}
