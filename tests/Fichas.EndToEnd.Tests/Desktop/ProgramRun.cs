/*
 * Gives the tests a running desktop program and a way to steer it. ProgramRun starts the process
 * and gathers its standard error on a background reader, which the test thread then searches or
 * copies. Automation() waits for the log line that names the port and opens an AutomationClient on
 * it, which sends one line per command and reads one line back. Disposing a ProgramRun kills a
 * process still running, so a test that wants the exit code calls WaitForExit first.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Fichas.EndToEnd.Tests.Desktop;

/// <summary>The real desktop program started as a child process, with its standard error collected line by line.</summary>
public sealed class ProgramRun : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Filled by the reader's callback and read by the test, so access goes through a lock on the
    /// list itself.
    /// </summary>
    private readonly List<string> lines = [];
    private readonly SemaphoreSlim lineAdded = new(0);

    public string DataDir { get; }

    private ProgramRun(string dataDir, IEnumerable<string> args, IDictionary<string, string>? env)
    {
        DataDir = dataDir;
        var program = Path.Combine(AppContext.BaseDirectory, "Fichas.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false,
            StandardErrorEncoding = Encoding.UTF8,
        };
        psi.ArgumentList.Add(program);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // no sound card, whatever the machine has
        psi.Environment["ALSA_CONFIG_PATH"] = Path.Combine(dataDir, "no-alsa.conf");
        psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(dataDir, "no-pulse");
        // Applied last, so a caller can override the sound settings above.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        process = Process.Start(psi) ?? throw new InvalidOperationException("the program did not start");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            lineAdded.Release();
        };
        // Standard output is read and thrown away, because a full pipe would block the program.
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    /// <summary>Starts the program with its own data folder and a room on free ports, plus <paramref name="args"/>.</summary>
    public static ProgramRun Start(string dataDir, params string[] args) => Start(dataDir, null, args);

    public static ProgramRun Start(string dataDir, IDictionary<string, string>? env, params string[] args) =>
        new(dataDir, args, env);

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    /// <summary>
    /// Looks at the lines from the start, so a line logged before the call is found too; seen keeps
    /// a line from being tested twice.
    /// </summary>
    public Match WaitForLine(Regex pattern, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        int seen = 0;
        while (true)
        {
            var now = Lines;
            for (; seen < now.Count; seen++)
                if (pattern.Match(now[seen]) is { Success: true } m) return m;
            var left = until - DateTime.UtcNow;
            // Gives up at the time limit, or once the process has ended and 200 ms bring no
            // further line. Lines still queued after the exit each let the loop go round again, so
            // the last output is searched before the exception.
            if (left <= TimeSpan.Zero || process.HasExited && !lineAdded.Wait(200))
                throw new TimeoutException($"no line like {pattern} in:\n" + string.Join("\n", Lines));
            lineAdded.Wait(left < TimeSpan.FromMilliseconds(500) ? left : TimeSpan.FromMilliseconds(500));
        }
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException("the program did not end:\n" + string.Join("\n", Lines));
        }
        // The timed overload can return before the readers have delivered their last lines; this
        // one waits for them, and callers check Lines right after.
        process.WaitForExit(); // the rest of standard error
        return process.ExitCode;
    }

    /// <summary>Connects to the program's automation port (found in its log).</summary>
    public AutomationClient Automation()
    {
        var m = WaitForLine(new Regex(@"Automação: ouvindo em 127\.0\.0\.1:(\d+)"), TimeSpan.FromSeconds(60));
        return new AutomationClient(int.Parse(m.Groups[1].Value));
    }

    private void Kill()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

public sealed class AutomationClient : IDisposable
{
    private readonly TcpClient client = new();
    private readonly StreamReader reader;
    private readonly StreamWriter writer;

    public AutomationClient(int port)
    {
        client.Connect(IPAddress.Loopback, port);
        client.ReceiveTimeout = 30000;
        client.SendTimeout = 10000;
        reader = new StreamReader(client.GetStream(), Encoding.UTF8);
        // No byte order mark, since it would become part of the first command; AutoFlush sends the
        // command before Send waits for the answer.
        writer = new StreamWriter(client.GetStream(), new UTF8Encoding(false)) { NewLine = "\n", AutoFlush = true };
    }

    public string Send(string command)
    {
        writer.WriteLine(command);
        return reader.ReadLine() ?? throw new IOException("the program closed the automation connection");
    }

    public void Ok(string command)
    {
        var answer = Send(command);
        Assert.True(answer.StartsWith("ok", StringComparison.Ordinal), $"{command} -> {answer}");
    }

    public JsonElement Tree()
    {
        var answer = Send("tree");
        Assert.StartsWith("ok ", answer);
        // Drops the leading "ok " and clones the root, so the element does not depend on the
        // JsonDocument that held it.
        return JsonDocument.Parse(answer[3..]).RootElement.Clone();
    }

    /// <summary>
    /// The cast to a nullable makes a missing name give null instead of a default JsonElement.
    /// </summary>
    public static JsonElement? Widget(JsonElement tree, string name) =>
        tree.GetProperty("widgets").EnumerateArray().Where(w => w.GetProperty("name").GetString() == name)
            .Select(w => (JsonElement?)w).FirstOrDefault();

    public void Dispose() => client.Dispose();
}
