using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Fichas.Room.Accounts;
using Fichas.Room.Lobby;
using Fichas.Room.Login;
using Fichas.Room.Net;
using Fichas.Room.Registration;
using Fichas.Room.Storage;
using Fichas.Room.Wire;

namespace Fichas.Room;

/// <summary>
/// The poker room: one TCP port for login and table connections, the registration web endpoint, and the
/// database. Start it with <see cref="StartAsync"/>, stop it with <see cref="StopAsync"/> (or dispose it).
/// </summary>
public sealed partial class RoomServer : IAsyncDisposable
{
    private readonly RoomOptions _options;
    private readonly RoomLog _log;
    private readonly LobbyCatalogue _catalogue;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentDictionary<int, RoomConnection> _connections = new();
    private readonly SemaphoreSlim _lifecycle = new(1, 1);
    private RoomStorage? _storage;
    private RoomContext? _context;
    private TcpListener? _listener;
    private RegistrationEndpoint? _registration;
    private Task? _acceptLoop;
    private int _nextConnectionId;
    private bool _started;
    private bool _stopped;

    /// <summary>Creates a room with these settings; <paramref name="log"/> receives its log lines (from any thread).</summary>
    public RoomServer(RoomOptions o, Action<string>? log = null)
        : this(o, log, LobbyCatalogue.Default)
    {
    }

    internal RoomServer(RoomOptions o, Action<string>? log, LobbyCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(o);
        Validate(o);
        _options = o.Copy();
        _log = new RoomLog(log);
        _catalogue = catalogue;
    }

    /// <summary>The TCP port the room listens on (the real one once started, also when 0 was asked).</summary>
    public int Port { get; private set; }

    /// <summary>The HTTP port of the registration endpoint (the real one once started).</summary>
    public int HttpPort { get; private set; }

    /// <summary>The room's services (for tests and for the parts of the room that plug into it).</summary>
    internal RoomContext Context => _context ?? throw new InvalidOperationException("A sala nao foi iniciada.");

    /// <summary>
    /// Opens the database (giving back stakes left at tables by a room that stopped), creates the demo
    /// account when set and missing, and binds both ports. Throws when something fails (for example a
    /// port already taken); nothing stays open then.
    /// </summary>
    public async Task StartAsync()
    {
        await _lifecycle.WaitAsync();
        try
        {
            if (_started)
                throw new InvalidOperationException("A sala ja foi iniciada.");
            _started = true;
            var address = ParseAddress(_options.BindAddress);
            try
            {
                _storage = RoomStorage.Open(_options.DbPath, _options.Clock);
                _context = new RoomContext(_options, _log, _storage, _catalogue);
                RecoverStakes(_storage);
                EnsureDemoAccount();
                OnStarting(_context);

                _listener = new TcpListener(address, _options.Port);
                _listener.Start(backlog: 128);
                Port = ((IPEndPoint)_listener.LocalEndpoint).Port;

                _registration = new RegistrationEndpoint(new RegistrationService(_context), _log);
                await _registration.StartAsync(address, _options.HttpPort, _stopping.Token);
                HttpPort = _registration.Port;
            }
            catch
            {
                await CleanUpAsync();
                _stopped = true;
                throw;
            }
            _acceptLoop = Task.Run(AcceptLoopAsync);
            _log.Line("Sala iniciada em " + address + ": jogo na porta " + Port + ", cadastro na porta " + HttpPort +
                      ", banco " + (_options.DbPath == RoomOptions.InMemoryDb ? "em memoria" : _options.DbPath) +
                      " (" + _storage.JournalMode + ")");
        }
        finally
        {
            _lifecycle.Release();
        }
    }

    /// <summary>
    /// Lets other parts of the room plug in before connections are accepted (the table host that serves
    /// "tble"/"sstb" replaces <see cref="RoomContext.TableHost"/> here). The database is open; stakes left
    /// by an earlier run have been given back.
    /// </summary>
    partial void OnStarting(RoomContext context);

    /// <summary>
    /// Lets other parts of the room stop their work (timers, hands) when the room stops: no new connection
    /// is accepted any more, the open ones are about to be closed, and the database is still open.
    /// </summary>
    partial void OnStopping(RoomContext context);

    private void RecoverStakes(RoomStorage storage)
    {
        var stakes = storage.ReturnAllStakes();
        if (stakes.Count == 0)
            return;
        var total = stakes.Sum(s => s.AmountCents);
        _log.Line("Dinheiro deixado em mesas devolvido aos saldos: " + stakes.Count + " lugar(es), " + Money.ToWire(total));
    }

    private void EnsureDemoAccount()
    {
        var login = _options.DemoLogin;
        if (string.IsNullOrWhiteSpace(login))
            return;
        if (!AccountRules.IsValidLogin(login))
        {
            _log.Line("Login de demonstracao invalido (6 a 20 letras sem acento, numeros, \"_\" ou \".\"): conta nao criada");
            return;
        }
        if (string.IsNullOrEmpty(_options.DemoPassword))
        {
            _log.Line("Conta de demonstracao \"" + AsciiText.ForLog(login, 24) + "\" sem senha configurada: nao criada");
            return;
        }
        if (Context.Storage.FindByLogin(login) is not null)
            return;
        var hash = PasswordHasher.Hash(_options.DemoPassword, _options.PasswordIterations);
        var account = Context.Storage.CreateAccount(new NewAccount(login, login, "", ""), hash, _options.StartingDepositCents);
        if (account is not null)
            _log.Line("Conta de demonstracao criada: " + account.Login + " (conta " + account.Id + ")");
    }

    private async Task AcceptLoopAsync()
    {
        var listener = _listener!;
        while (!_stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(_stopping.Token);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (ObjectDisposedException)
            {
                break;
            }
            catch (SocketException ex)
            {
                if (_stopping.IsCancellationRequested)
                    break;
                _log.Line("Erro ao aceitar conexao: " + ex.SocketErrorCode);
                continue;
            }
            socket.NoDelay = true;
            try
            {
                socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
            }
            catch (SocketException)
            {
            }
            var connection = new RoomConnection(Interlocked.Increment(ref _nextConnectionId), socket, _log);
            _connections[connection.Id] = connection;
            _log.Line(connection + ": aberta");
            _ = Task.Run(() => RunConnectionAsync(connection));
        }
    }

    private async Task RunConnectionAsync(RoomConnection connection)
    {
        try
        {
            await connection.RunAsync(SelectRole, _stopping.Token);
        }
        catch (Exception ex)
        {
            _log.Line(connection + ": erro: " + ex.GetType().Name + ": " + ex.Message);
        }
        finally
        {
            _connections.TryRemove(connection.Id, out _);
            _log.Line(connection + ": fechada");
        }
    }

    /// <summary>The first message of a connection decides what it is: "lgin" a login connection, "tble" or "sstb" a table connection.</summary>
    private ConnectionRole? SelectRole(RoomConnection connection, WireMessage first)
    {
        var context = Context;
        return first.Code switch
        {
            "lgin" => new ConnectionRole("login", new LoginSession(context, connection)),
            "tble" or "sstb" => new ConnectionRole("mesa", context.TableHost.Accept(connection, first)),
            _ => null,
        };
    }

    /// <summary>
    /// Stops the room: no new connections; every open connection is told ("svof" on login connections),
    /// its pending messages go out and it is closed; the web endpoint stops; the database is closed.
    /// </summary>
    public async Task StopAsync()
    {
        await _lifecycle.WaitAsync();
        try
        {
            if (!_started || _stopped)
                return;
            _stopped = true;
            _stopping.Cancel();
            try
            {
                _listener?.Stop();
            }
            catch (SocketException)
            {
            }
            if (_acceptLoop is not null)
                await _acceptLoop;
            if (_context is not null)
                OnStopping(_context);
            var open = _connections.Values.Select(c => c.Completion).ToArray();
            await Task.WhenAny(Task.WhenAll(open), Task.Delay(TimeSpan.FromSeconds(10)));
            foreach (var c in _connections.Values)
                c.Abort();
            await CleanUpAsync();
            _log.Line("Sala encerrada");
        }
        finally
        {
            _lifecycle.Release();
        }
    }

    private async Task CleanUpAsync()
    {
        try
        {
            _listener?.Stop();
        }
        catch (SocketException)
        {
        }
        _listener = null;
        if (_registration is not null)
        {
            try
            {
                await _registration.StopAsync();
            }
            catch (Exception ex)
            {
                _log.Line("Erro ao parar o cadastro: " + ex.Message);
            }
            _registration = null;
        }
        _storage?.Dispose();
        _storage = null;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        _stopping.Dispose();
    }

    /// <summary>
    /// True when a Fichas room answers at <paramref name="host"/>:<paramref name="port"/>: it is sent a login
    /// with a version no room speaks and must answer "errv". Any other answer, none within
    /// <paramref name="timeout"/>, or no connection gives false.
    /// </summary>
    public static async Task<bool> IsRoomListeningAsync(string host, int port, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync(host, port, cancel.Token);
            var stream = client.GetStream();
            await stream.WriteAsync(WireFramer.Frame("lgin0000x;y"), cancel.Token);
            var buffer = new byte[64];
            var received = new List<byte>();
            while (received.Count < buffer.Length)
            {
                var n = await stream.ReadAsync(buffer, cancel.Token);
                if (n == 0)
                    return false;
                for (var i = 0; i < n; i++)
                {
                    if (buffer[i] == AsciiText.Terminator)
                        return Encoding.ASCII.GetString(received.ToArray()) == "errv";
                    received.Add(buffer[i]);
                }
            }
            return false;
        }
        catch (Exception ex) when (ex is SocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            return false;
        }
    }

    private static IPAddress ParseAddress(string text)
    {
        if (text is "*" or "")
            return IPAddress.Any;
        if (text.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return IPAddress.Loopback;
        if (IPAddress.TryParse(text, out var address))
            return address;
        throw new ArgumentException("Endereco invalido para a sala: " + text);
    }

    private static void Validate(RoomOptions o)
    {
        if (o.Port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(o), "Porta invalida: " + o.Port);
        if (o.HttpPort is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(o), "Porta de cadastro invalida: " + o.HttpPort);
        if (string.IsNullOrWhiteSpace(o.DbPath))
            throw new ArgumentException("Informe o banco de dados da sala.", nameof(o));
        if (!(o.TurnSeconds > 0) || !(o.BotDelaySeconds >= 0) || !(o.HandPauseSeconds >= 0))
            throw new ArgumentOutOfRangeException(nameof(o), "Tempos da sala invalidos.");
        ParseAddress(o.BindAddress);
    }
}
