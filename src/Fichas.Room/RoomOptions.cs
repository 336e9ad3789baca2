namespace Fichas.Room;

/// <summary>Settings of one room. Every value has the default of a room played on this machine.</summary>
public sealed class RoomOptions
{
    /// <summary>The <see cref="DbPath"/> value for a database kept in memory (gone when the room stops).</summary>
    public const string InMemoryDb = ":memory:";

    /// <summary>TCP port of the game connections (login and tables); 0 takes a free port.</summary>
    public int Port { get; set; } = 9999;

    /// <summary>HTTP port of the registration endpoint; 0 takes a free port.</summary>
    public int HttpPort { get; set; } = 9998;

    /// <summary>Address both ports listen on: "127.0.0.1" (this machine only) or e.g. "0.0.0.0" for a LAN.</summary>
    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>SQLite database file, or <see cref="InMemoryDb"/>.</summary>
    public string DbPath { get; set; } = "fichas-room.db";

    /// <summary>Login of a demo account created at start when missing (none when empty).</summary>
    public string? DemoLogin { get; set; }

    /// <summary>Password of the demo account; used only to create it, never logged.</summary>
    public string? DemoPassword { get; set; }

    /// <summary>Length of a player's turn, in seconds.</summary>
    public double TurnSeconds { get; set; } = 30;

    /// <summary>Think time of a bot before it acts, in seconds.</summary>
    public double BotDelaySeconds { get; set; } = 1.0;

    /// <summary>Pause between the end of a hand and the next one, in seconds.</summary>
    public double HandPauseSeconds { get; set; } = 3;

    /// <summary>Seed of the card shuffle for reproducible tests; null shuffles from a cryptographic source.</summary>
    public int? Seed { get; set; }

    /// <summary>Starting deposit of a new account, in cents (1000.00).</summary>
    internal long StartingDepositCents { get; set; } = 100_000;

    /// <summary>PBKDF2 iterations for new password hashes.</summary>
    internal int PasswordIterations { get; set; } = PasswordHasherDefaults.Iterations;

    /// <summary>How repeated login failures from one address are slowed down.</summary>
    internal Accounts.LoginThrottleSettings Throttle { get; set; } = new();

    /// <summary>How long an older device gets to close its login connection after "lgod" before the room closes it.</summary>
    internal TimeSpan TakeoverGrace { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A table connection that sends nothing for this long is closed (the seat stays).</summary>
    internal TimeSpan TableIdleTimeout { get; set; } = TimeSpan.FromMinutes(3);

    /// <summary>How long a seat offered by "setj" or granted by "ritb" is kept for the player before "tble".</summary>
    internal TimeSpan SeatHoldTime { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>Chat lines a table keeps to show a player who joins.</summary>
    internal int ChatLinesKept { get; set; } = 20;

    /// <summary>Clock of the room (tests put a fake one in).</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    internal RoomOptions Copy() => (RoomOptions)MemberwiseClone();
}

internal static class PasswordHasherDefaults
{
    public const int Iterations = 100_000;
}
