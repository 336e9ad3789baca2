/*
 * Turns the configuration sources into one typed settings object for the desktop program. Load
 * checks the raw arguments, layers the sources and passes the merged configuration to From, which
 * converts and validates each value through small parsers. Values that are not given keep the
 * property initialisers as defaults. Bad input surfaces as a FormatException whose message is
 * meant for the user, so a caller needs one catch to report it.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Fichas.Desktop;

/// <summary>Settings of the embedded room (section "Room" of appsettings.json).</summary>
public sealed class EmbeddedRoomSettings
{
    public int Port { get; set; } = 9999;
    public int HttpPort { get; set; } = 9998;
    /// <summary>Demo account created when missing; its password is never logged.</summary>
    public string? DemoLogin { get; set; }
    public string? DemoPassword { get; set; }
}

/// <summary>
/// What the desktop program runs with: appsettings.json next to the program, then environment variables
/// FICHAS_*, then the command line, each later one winning.
/// </summary>
public sealed class DesktopSettings
{
    /// <summary>
    /// Keep this in step with Switches: a flag described here but absent there is rejected as
    /// unknown, unless its name has a colon.
    /// </summary>
    public const string Usage = """
        Fichas: poker online (cliente e sala local).

        Uso: Fichas [opções]
          --server HOST[:PORT]        servidor do jogo (sem ele, a sala local é iniciada nesta máquina)
          --registration URL          endereço base do cadastro de jogadores
          --data-dir DIR              pasta de dados (padrão: pasta local do usuário + Fichas/)
          --screenshot ARQUIVO.png    desenha a tela até ela assentar (30 quadros ou mais), grava e sai
          --frames N                  sai depois de N quadros
          --automation PORTA          aceita comandos de teste em 127.0.0.1:PORTA (0 escolhe uma porta livre)
          --font ARQUIVO.ttf          fonte TrueType para os textos
          --safe-area-insets E,T,D,B  recuos da área segura em pixels (simula o entalhe de um telefone)
          --audio false               sem som
          --Room:Port N --Room:HttpPort N   portas da sala local (0 escolhe portas livres)
        As mesmas chaves valem em appsettings.json e em variáveis FICHAS_ (FICHAS_SERVER, FICHAS_DATADIR, ...).
        """;

    /// <summary>
    /// Maps each flag to the configuration key that From reads. NormaliseArgs also uses it as the
    /// list of known flags, and the comparer lets both accept any letter case.
    /// </summary>
    private static readonly Dictionary<string, string> Switches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--server"] = "Server",
        ["--registration"] = "Registration",
        ["--data-dir"] = "DataDir",
        ["--screenshot"] = "Screenshot",
        ["--frames"] = "Frames",
        ["--automation"] = "Automation",
        ["--font"] = "Font",
        ["--safe-area-insets"] = "SafeAreaInsets",
        ["--audio"] = "Audio",
    };

    /// <summary>
    /// Null means no server was named, and the program then starts its own room.
    /// </summary>
    public string? ServerHost { get; set; }
    public int ServerPort { get; set; } = 9999;
    public string? RegistrationUrl { get; set; }
    public string DataDir { get; set; } = DefaultDataDir();
    public string? ScreenshotPath { get; set; }
    /// <summary>
    /// Null means no frame limit.
    /// </summary>
    public int? Frames { get; set; }
    /// <summary>
    /// Null leaves the automation server off, while 0 turns it on at a free port.
    /// </summary>
    public int? AutomationPort { get; set; }
    public string? FontFile { get; set; }
    public (float Left, float Top, float Right, float Bottom) SafeAreaInsets { get; set; }
    public bool Audio { get; set; } = true;
    public EmbeddedRoomSettings Room { get; set; } = new();

    /// <summary>
    /// DoNotVerify returns the path even when the folder does not exist yet. Without it the result
    /// would be an empty string there, and the data folder would become relative to the current
    /// directory.
    /// </summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Fichas");

    /// <summary>Reads every source; throws <see cref="FormatException"/> with a Portuguese message on a bad value.</summary>
    public static DesktopSettings Load(string[] args, string baseDirectory, IDictionary<string, string?>? environment = null)
    {
        // The order of the Add calls is the precedence: a key set by a later source hides the same
        // key from an earlier one.
        var builder = new ConfigurationBuilder()
            .SetBasePath(baseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false);
        // A given dictionary replaces the process environment. It goes through the same
        // translation as the real provider: the prefix is cut and "__" becomes ":", so
        // FICHAS_Room__Port sets Room:Port.
        if (environment == null) builder.AddEnvironmentVariables("FICHAS_");
        else
            builder.AddInMemoryCollection(environment
                .Where(kv => kv.Key.StartsWith("FICHAS_", StringComparison.OrdinalIgnoreCase))
                .Select(kv => new KeyValuePair<string, string?>(kv.Key["FICHAS_".Length..].Replace("__", ":"), kv.Value)));
        builder.AddCommandLine(NormaliseArgs(args), Switches);
        IConfiguration config;
        // Malformed JSON arrives as InvalidDataException; it is rethrown as FormatException to
        // keep Load's contract.
        try { config = builder.Build(); }
        catch (InvalidDataException e) { throw new FormatException("appsettings.json inválido: " + e.Message, e); }
        return From(config);
    }

    // "--flag=value" and "--flag value" both work; an unknown flag or a flag without its value is an error
    private static string[] NormaliseArgs(string[] args)
    {
        // The command-line provider would silently skip a stray word and accept an unknown flag as
        // a new key, so both are refused before it sees them.
        var result = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"Argumento inesperado: {a}");
            var key = a.Split('=')[0];
            // A key with a colon, such as --Room:Port, is a configuration path and passes without
            // being listed in Switches.
            if (!Switches.ContainsKey(key) && !key.Contains(':')) throw new FormatException($"Opção desconhecida: {key}");
            if (a.Contains('=')) { result.Add(a); continue; }
            if (i + 1 >= args.Length) throw new FormatException($"Falta o valor de {a}");
            result.Add(a);
            // The next argument is taken as the value even if it starts with dashes. In
            // "--data-dir --audio false", "--audio" becomes the folder and "false" is then refused
            // as unexpected.
            result.Add(args[++i]);
        }
        return result.ToArray();
    }

    private static DesktopSettings From(IConfiguration c)
    {
        var s = new DesktopSettings();
        if (Text(c, "Server") is { } server) (s.ServerHost, s.ServerPort) = ParseServer(server);
        if (Text(c, "Registration") is { } reg)
        {
            if (!Uri.TryCreate(reg, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                throw new FormatException($"Endereço de cadastro inválido: {reg}");
            s.RegistrationUrl = reg.TrimEnd('/');
        }
        // Keys ignore case but not underscores, so the second lookup lets FICHAS_DATA_DIR work as
        // well as FICHAS_DATADIR. A relative folder is resolved against the current directory, not
        // the program's.
        if ((Text(c, "DataDir") ?? Text(c, "Data_Dir")) is { } dir) s.DataDir = Path.GetFullPath(dir);
        if (Text(c, "Screenshot") is { } shot)
        {
            if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new FormatException("A captura de tela precisa terminar em .png");
            s.ScreenshotPath = Path.GetFullPath(shot);
        }
        if (Text(c, "Frames") is { } frames) s.Frames = Int(frames, "--frames", 1, int.MaxValue);
        if (Text(c, "Automation") is { } auto) s.AutomationPort = Int(auto, "--automation", 0, 65535);
        // Not checked here: FontChoice.Find tests the file and looks for another when it does not
        // fit.
        s.FontFile = Text(c, "Font");
        if ((Text(c, "SafeAreaInsets") ?? Text(c, "Safe_Area_Insets")) is { } insets) s.SafeAreaInsets = ParseInsets(insets);
        if (Text(c, "Audio") is { } audio)
        {
            if (!bool.TryParse(audio, out var on)) throw new FormatException($"--audio espera true ou false, não {audio}");
            s.Audio = on;
        }
        var room = c.GetSection("Room");
        if (Text(room, "Port") is { } rp) s.Room.Port = Int(rp, "Room:Port", 0, 65535);
        if (Text(room, "HttpPort") is { } hp) s.Room.HttpPort = Int(hp, "Room:HttpPort", 0, 65535);
        s.Room.DemoLogin = Text(room, "DemoLogin");
        s.Room.DemoPassword = Text(room, "DemoPassword");
        return s;
    }

    /// <summary>
    /// A missing or empty value reads as null, so an empty environment variable leaves the default
    /// in place.
    /// </summary>
    private static string? Text(IConfiguration c, string key) => c[key] is { Length: > 0 } v ? v.Trim() : null;

    /// <summary>
    /// Both bounds are inclusive, and the name goes into the message so the user can tell which
    /// setting failed.
    /// </summary>
    private static int Int(string text, string name, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new FormatException($"{name} espera um número de {min} a {max}, não {text}");
        return v;
    }

    /// <summary>"host", "host:port", "[::1]:port".</summary>
    public static (string Host, int Port) ParseServer(string text)
    {
        text = text.Trim();
        string host = text;
        int port = 9999;
        if (text.StartsWith('['))
        {
            // The brackets separate an IPv6 address from its port: "[::1]:7000" gives host "::1"
            // and port 7000, and "[::1]" keeps 9999. Text other than ":port" after the bracket is
            // an error.
            int close = text.IndexOf(']');
            if (close < 0) throw new FormatException($"Servidor inválido: {text}");
            host = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.StartsWith(':')) port = Int(rest[1..], "--server", 1, 65535);
            else if (rest.Length > 0) throw new FormatException($"Servidor inválido: {text}");
        }
        else if (text.Count(ch => ch == ':') == 1)
        {
            // Exactly one colon means host:port, so "mesa:7000" splits at index 4. With two or
            // more and no brackets, as in "::1", the whole text is the host and the port stays
            // 9999.
            int colon = text.IndexOf(':');
            host = text[..colon];
            port = Int(text[(colon + 1)..], "--server", 1, 65535);
        }
        // Refuses an empty host, as in ":7000", and leftovers of a pasted address, as in
        // "mesa/sala".
        if (host.Length == 0 || host.Any(ch => char.IsWhiteSpace(ch) || ch is '/' or '\\' or ';'))
            throw new FormatException($"Servidor inválido: {text}");
        return (host, port);
    }

    public static (float, float, float, float) ParseInsets(string text)
    {
        // The order is left, top, right, bottom: "0,44,0,34" gives a top of 44 and a bottom of 34.
        // Commas separate the numbers, so decimals need a point.
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 4) throw new FormatException("--safe-area-insets espera quatro números: esquerda,topo,direita,baixo");
        var v = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || v[i] < 0 || !float.IsFinite(v[i]))
                throw new FormatException($"Recuo inválido em --safe-area-insets: {parts[i]}");
        return (v[0], v[1], v[2], v[3]);
    }
}
