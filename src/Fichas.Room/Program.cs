/*
 * Runs the room as a console process, from argument parsing to an orderly stop. The arguments
 * become a RoomOptions, which a RoomServer is built from and started with; the main flow then
 * waits on one task that Ctrl+C or SIGTERM completes, and stops the room. The exit code tells the
 * outcome: 0 after a normal stop or a help request, 1 when the start fails, 2 for bad arguments.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Fichas.Room;

// The room as a program of its own: for playing with several clients on one network, or for tests by hand.
//   dotnet run --project src/Fichas.Room -- --port 9999 --http-port 9998 --db fichas-room.db

RoomOptions options;
try
{
    options = RoomCommandLine.Parse(args);
}
catch (RoomCommandLine.UsageException ex)
{
    // An empty message is how Parse signals a help request: usage goes to standard output with
    // code 0, while real errors go to standard error.
    if (ex.Message.Length == 0)
    {
        Console.WriteLine(RoomCommandLine.Usage);
        return 0;
    }
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(RoomCommandLine.Usage);
    return 2;
}

// Asynchronous continuations keep the shutdown below off the signal handler's thread; TrySetResult
// lets a repeated signal pass without throwing.
var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process before StopAsync could run.
    e.Cancel = true;
    stop.TrySetResult();
};
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
{
    ctx.Cancel = true;
    stop.TrySetResult();
});

await using var room = new RoomServer(options, line =>
    Console.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line));
try
{
    await room.StartAsync();
}
catch (Exception ex)
{
    Console.Error.WriteLine("Nao foi possivel iniciar a sala: " + ex.Message);
    return 1;
}
Console.WriteLine("Sala no ar. Ctrl+C encerra.");
await stop.Task;
await room.StopAsync();
return 0;

/// <summary>The console program's options.</summary>
internal static class RoomCommandLine
{
    public sealed class UsageException(string message) : Exception(message);

    public const string Usage = """
        Uso: Fichas.Room [opcoes]
          --port N            porta do jogo (9999)
          --http-port N       porta do cadastro (9998)
          --bind ENDERECO     endereco de escuta (127.0.0.1; 0.0.0.0 para a rede local)
          --db CAMINHO        arquivo do banco de dados (fichas-room.db; :memory: para um banco temporario)
          --demo-login L      login de uma conta de demonstracao criada ao iniciar
          --demo-password P   senha dessa conta
          --turn-seconds S    duracao de uma vez (30)
          --bot-delay S       tempo de pensar dos robos (1)
          --hand-pause S      pausa depois de cada mao (3)
          --seed N            semente do embaralhamento (para testes)
        """;

    /// <summary>
    /// Options not given keep the defaults of RoomOptions, and a repeated option takes its last
    /// value. Reading stops at the first error or help request.
    /// </summary>
    public static RoomOptions Parse(string[] args)
    {
        var o = new RoomOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Only the first '=' splits: "--db=a=b" gives the option "--db" and the value "a=b".
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (arg is "-h" or "--help")
                throw new UsageException("");
            // Advances the loop's own index when the value is a separate argument: for "--port
            // 9999" at i = 0 it returns args[1] and leaves i at 1. Call it once per option, or it
            // consumes the next argument too.
            string Value()
            {
                if (inline is not null)
                    return inline;
                if (i + 1 >= args.Length)
                    throw new UsageException("Falta o valor de " + arg + ".");
                return args[++i];
            }
            switch (arg)
            {
                case "--port": o.Port = Port(arg, Value()); break;
                case "--http-port": o.HttpPort = Port(arg, Value()); break;
                case "--bind": o.BindAddress = Value(); break;
                case "--db": o.DbPath = Value(); break;
                case "--demo-login": o.DemoLogin = Value(); break;
                case "--demo-password": o.DemoPassword = Value(); break;
                case "--turn-seconds": o.TurnSeconds = Seconds(arg, Value(), allowZero: false); break;
                case "--bot-delay": o.BotDelaySeconds = Seconds(arg, Value(), allowZero: true); break;
                case "--hand-pause": o.HandPauseSeconds = Seconds(arg, Value(), allowZero: true); break;
                case "--seed":
                    var seed = Value();
                    o.Seed = int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)
                        ? s
                        : throw new UsageException("Semente invalida: " + seed);
                    break;
                default:
                    throw new UsageException("Opcao desconhecida: " + arg);
            }
        }
        return o;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs and spaces fail and p can't be negative; 0
    /// passes.
    /// </summary>
    private static int Port(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535
            ? p
            : throw new UsageException("Porta invalida em " + name + ": " + text);

    /// <summary>
    /// Takes "0.5" but not "0,5", "-1" or "1e3", whatever the system's culture. IsFinite turns away
    /// NaN and infinity, which TryParse can return.
    /// </summary>
    private static double Seconds(string name, string text, bool allowZero) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) &&
        double.IsFinite(s) && (s > 0 || (allowZero && s == 0))
            ? s
            : throw new UsageException("Tempo invalido em " + name + ": " + text);
}
