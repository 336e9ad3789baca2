using System.Net;
using Fichas.Room.Accounts;
using Fichas.Room.Net;
using Fichas.Room.Storage;
using Fichas.Room.Wire;

namespace Fichas.Room.Login;

/// <summary>
/// The login connection of one client: "lgin" signs an account in (and may come again on the same
/// connection, after the player went back to the login screen), and then the account-level requests of
/// the lobby and the cashier. Requests before a successful login, messages the room does not know and
/// messages that do not parse are logged and ignored; the connection stays usable.
/// Further codes (the table offer and buy-in) are added by other parts of this partial class through
/// <see cref="RegisterMoreHandlers"/>.
/// </summary>
internal sealed partial class LoginSession : IConnectionHandler
{
    /// <summary>The protocol version this room speaks.</summary>
    public const string ProtocolVersion = "1002";

    private delegate ValueTask Handler(string payload, CancellationToken cancel);

    private readonly RoomContext _room;
    private readonly Dictionary<string, Handler> _handlers;
    private readonly Lock _gate = new();
    private AccountRecord? _account;

    public LoginSession(RoomContext room, RoomConnection connection)
    {
        _room = room;
        Connection = connection;
        connection.Label = "login";
        _handlers = new Dictionary<string, Handler>(StringComparer.Ordinal)
        {
            ["gtbi"] = Sync(HandleGtbi),
            ["grtn"] = Sync(HandleGrtn),
            ["lgod"] = Sync(HandleLgod),
            ["gsld"] = Sync(HandleGsld),
            ["gtrs"] = Sync(HandleGtrs),
            ["gwtd"] = Sync(HandleGwtd),
        };
        RegisterMoreHandlers(_handlers);
    }

    /// <summary>Lets other parts of the class add the codes they serve on the login connection.</summary>
    partial void RegisterMoreHandlers(Dictionary<string, Handler> handlers);

    public RoomConnection Connection { get; }
    public IPAddress RemoteAddress => Connection.RemoteAddress;

    /// <summary>The signed-in account's id, or null before a login.</summary>
    public long? AccountId
    {
        get
        {
            lock (_gate)
                return _account?.Id;
        }
    }

    /// <summary>The signed-in account's login, or null.</summary>
    public string? Login
    {
        get
        {
            lock (_gate)
                return _account?.Login;
        }
    }

    /// <summary>Sends one message on this login connection.</summary>
    public void Send(string message) => Connection.Send(message);

    public ValueTask HandleAsync(WireMessage message, CancellationToken cancel)
    {
        if (message.Code == "lgin")
            return HandleLginAsync(message.Payload, cancel);
        if (!_handlers.TryGetValue(message.Code, out var handler))
        {
            _room.Log.Line(Connection + ": mensagem desconhecida ignorada: " + message.ForLog(60));
            return ValueTask.CompletedTask;
        }
        if (AccountId is null)
        {
            _room.Log.Line(Connection + ": \"" + message.Code + "\" antes do login ignorada");
            return ValueTask.CompletedTask;
        }
        return handler(message.Payload, cancel);
    }

    /// <summary>"lgin" version login;password. The password is never logged.</summary>
    private async ValueTask HandleLginAsync(string payload, CancellationToken cancel)
    {
        SignOut();
        if (payload.Length < 4 || !payload.StartsWith(ProtocolVersion, StringComparison.Ordinal))
        {
            var version = payload.Length >= 4 ? payload[..4] : payload;
            _room.Log.Line(Connection + ": versao do cliente recusada (" + AsciiText.ForLog(version, 8) + ")");
            Send("errv");
            return;
        }
        var rest = payload[4..];
        var split = rest.IndexOf(';');
        var login = split < 0 ? rest : rest[..split];
        var password = split < 0 ? "" : rest[(split + 1)..];

        var address = RemoteAddress;
        var wait = _room.Throttle.Begin(address);
        var ok = false;
        AccountRecord? account = null;
        try
        {
            if (wait > TimeSpan.Zero)
            {
                _room.Log.Line(Connection + ": tentativas de login repetidas; resposta adiada " +
                               wait.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s");
                await Task.Delay(wait, _room.Clock, cancel);
            }
            var found = split < 0 || !Registration.AccountRules.IsValidLogin(login) ? null : _room.Storage.FindByLogin(login);
            if (found is { } f)
            {
                ok = PasswordHasher.Verify(password, f.Password);
                account = f.Account;
            }
            else
            {
                PasswordHasher.VerifyNothing(password, _room.Options.PasswordIterations);
            }
        }
        finally
        {
            _room.Throttle.Finish(address, ok);
        }

        if (!ok || account is null)
        {
            _room.Log.Line(Connection + ": login recusado para \"" + AsciiText.ForLog(AsciiText.ToWire(login), 24) + "\"");
            Send("errl");
            return;
        }
        if (Connection.IsClosing)
            return;

        lock (_gate)
            _account = account;
        _room.Sessions.Add(this, account.Id);
        Connection.Label = "login " + account.Login;
        var others = _room.Sessions.Of(account.Id).Count - 1;
        _room.Log.Line(Connection + ": login aceito, conta " + account.Id +
                       (others > 0 ? " (ja conectada em outro dispositivo)" : ""));
        Send("rlgn" + AsciiText.ToWire(account.Login, keepSeparators: false) + ";" +
             AsciiText.ToWire(account.Name, keepSeparators: false) + ";" + account.Id + ";" +
             Money.ToWire(account.BalanceCents));
    }

    /// <summary>
    /// "lgod" from the client: the player chose to go on playing here. Every other session of the account
    /// gets "lgod" and is closed.
    /// </summary>
    private void HandleLgod(string payload)
    {
        var id = AccountId!.Value;
        var others = _room.Sessions.Of(id).Count(s => !ReferenceEquals(s, this));
        _room.Log.Line(Connection + ": jogador escolheu este dispositivo" +
                       (others > 0 ? "; " + others + " sessao(oes) anterior(es) encerrada(s)" : ""));
        _room.MoveAccountTo(id, this);
    }

    /// <summary>
    /// This session was replaced by a newer device: it is told with "lgod" and closed once the client has
    /// closed its side (or after a grace time). Its pending buy-in offers are dropped.
    /// </summary>
    public void SignedInElsewhere()
    {
        SignOut();
        _room.Log.Line(Connection + ": conta conectada em outro dispositivo; sessao encerrada");
        Send("lgod");
        Connection.Close(_room.Options.TakeoverGrace);
    }

    /// <summary>Forgets the signed-in account (if any) and drops what it held on this session.</summary>
    private AccountRecord? SignOut()
    {
        AccountRecord? account;
        lock (_gate)
        {
            account = _account;
            _account = null;
        }
        if (account is not null)
        {
            _room.Sessions.Remove(this, account.Id);
            _room.Bank.CancelReservations(account.Id, this);
            OnSignedOut(account.Id);
        }
        return account;
    }

    /// <summary>Lets other parts of the class drop what a session held for the account (offers).</summary>
    partial void OnSignedOut(long accountId);

    public void OnRoomStopping()
    {
        Send("svof");
    }

    public void OnClosed()
    {
        SignOut();
    }

    private static Handler Sync(Action<string> action) => (payload, _) =>
    {
        action(payload);
        return ValueTask.CompletedTask;
    };
}
