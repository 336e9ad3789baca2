/*
 * Starts the desktop client, and a local game room when no server is configured, then runs the
 * frame loop until the window closes or a limit is reached. Main loads the settings, creates the
 * data folder and attaches the log sinks before Run does the rest. Run fills the client options,
 * starts the room if needed, opens the window, installs the client and hands over to Loop. Cleanup
 * goes the other way: automation, room, window, then the log.
 */
using Fichas.Client.App;
using Fichas.Platform;
using Fichas.Platform.Automation;
using Fichas.Platform.Raylib;
using Fichas.Platform.UI;
using Fichas.Room;
using Serilog;
using Serilog.Core;
using Log = Fichas.Platform.Log;
using LoggerConfiguration = Serilog.LoggerConfiguration;

namespace Fichas.Desktop;

/// <summary>
/// Exit codes: 0 for a normal end or help, 1 for a fatal error or a screenshot that could not be
/// written, 2 for bad settings or an unusable data folder, 3 when there is no display.
/// </summary>
public static class Program
{
    /// <summary>Frames a screenshot waits at least, and how many unchanged frames in a row mean "settled".</summary>
    private const int ScreenshotMinFrames = 30, SettledFrames = 10, ScreenshotMaxFrames = 900;

    public static int Main(string[] args)
    {
        // Tested before the settings are loaded, so help works even with a broken
        // appsettings.json.
        if (args.Any(a => a is "--help" or "-h" or "/?"))
        {
            Console.WriteLine(DesktopSettings.Usage);
            return 0;
        }
        DesktopSettings settings;
        try { settings = DesktopSettings.Load(args, AppContext.BaseDirectory); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopSettings.Usage);
            return 2;
        }

        // The log file and the room's database both live in this folder, so it has to exist before
        // either is opened. An existing folder is no error.
        try { Directory.CreateDirectory(settings.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Não foi possível criar a pasta de dados {settings.DataDir}: {e.Message}");
            return 2;
        }
        // A new file is begun at 20 MB and three are retained. The logger is disposed after the
        // finally block below has detached its sink, so no line reaches a closed logger through
        // it.
        using var fileLog = new LoggerConfiguration()
            .WriteTo.File(Path.Combine(settings.DataDir, "Fichas.log"),
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} {Message:l}{NewLine}",
                fileSizeLimitBytes: 20 * 1024 * 1024, rollOnFileSizeLimit: true, retainedFileCountLimit: 3)
            .CreateLogger();
        var fileSink = new SerilogSink(fileLog);
        var errSink = new StandardErrorSink();
        Log.AddSink(fileSink);
        Log.AddSink(errSink);
        try
        {
            return Run(settings);
        }
        catch (Exception e)
        {
            // The catch runs before the finally, so the sinks are still attached and the error
            // reaches both file and console.
            Log.Line("Erro fatal: " + e);
            return 1;
        }
        finally
        {
            Log.RemoveSink(fileSink);
            Log.RemoveSink(errSink);
        }
    }

    private static int Run(DesktopSettings settings)
    {
        Log.Line($"Fichas iniciando; pasta de dados {settings.DataDir}");
        var options = new ClientOptions { DataDir = settings.DataDir };
        string? startupMessage = null;
        RoomServer? room = null;
        if (settings.ServerHost != null)
        {
            options.ServerHost = settings.ServerHost;
            options.ServerPort = settings.ServerPort;
            // Without a registration address, port 9998 on the game host is assumed.
            options.RegistrationBaseUrl = settings.RegistrationUrl ?? $"http://{HostForUrl(settings.ServerHost)}:9998";
            Log.Line($"Servidor do jogo: {options.ServerHost}:{options.ServerPort}");
        }
        else
        {
            (room, startupMessage) = StartEmbeddedRoom(settings, options);
        }

        // The embedded room may already be running at this point, so this early return has to stop
        // it itself; the finally further down does not cover it.
        if (!RaylibHost.DisplayAvailable)
        {
            Log.Line("Sem tela para abrir a janela (DISPLAY não definido). Use xvfb-run numa máquina sem monitor.");
            StopRoom(room);
            return 3;
        }

        using var host = new RaylibHost(new RaylibHostOptions { FontFile = settings.FontFile, Audio = settings.Audio });
        AutomationServer? automation = null;
        try
        {
            host.Open();
            var app = new Application();
            app.Input.SafeAreaInsets = settings.SafeAreaInsets;
            host.Attach(app);
            ClientApp.Install(app, options);
            if (settings.AutomationPort is { } port)
            {
                automation = new AutomationServer(app, port) { Screenshot = host.RequestScreenshot };
                automation.Start();
            }
            app.Start(ClientApp.LoginSceneName);
            // Added after Start, so that there is a current scene to carry the notice.
            if (startupMessage != null) app.Scenes.Current?.Add(new StartupNotice(startupMessage));
            return Loop(host, app, settings);
        }
        finally
        {
            // Automation ends before the room it may be exercising. The host is declared outside
            // the try, so its disposal comes after both.
            automation?.Dispose();
            StopRoom(room);
        }
    }

    private static int Loop(RaylibHost host, Application app, DesktopSettings settings)
    {
        long frames = 0;
        int result = 0;
        while (host.Step(app))
        {
            frames++;
            if (settings.ScreenshotPath is { } shot)
            {
                // With a screenshot, --frames raises the minimum and is not a limit: 5 still waits
                // 30 frames, 100 waits 100.
                long least = Math.Max(ScreenshotMinFrames, settings.Frames ?? 0);
                // Settled means 10 unchanged frames and no scene change pending. A screen that
                // keeps animating is captured anyway at frame 900, or at the minimum if that is
                // higher.
                bool settled = host.StableFrames >= SettledFrames && app.Scenes.PendingScene == null;
                if (frames >= least && (settled || frames >= ScreenshotMaxFrames))
                {
                    try
                    {
                        host.SaveScreenshot(shot);
                        Log.Line($"Captura de tela gravada em {shot} após {frames} quadros");
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                    {
                        Log.Line($"Não foi possível gravar a captura {shot}: {e.Message}");
                        result = 1;
                    }
                    break;
                }
            }
            else if (settings.Frames is { } n && frames >= n) break;
        }
        app.Quit();
        Log.Line($"Fichas encerrado após {frames} quadros");
        return result;
    }

    /// <summary>
    /// Three outcomes: a running room and no message; neither, when another room already answers on
    /// the port; or no room and a message for the login screen. The options are filled in all three
    /// cases.
    /// </summary>
    private static (RoomServer? Room, string? Message) StartEmbeddedRoom(DesktopSettings settings, ClientOptions options)
    {
        var roomOptions = new RoomOptions
        {
            Port = settings.Room.Port,
            HttpPort = settings.Room.HttpPort,
            BindAddress = "127.0.0.1",
            DbPath = Path.Combine(settings.DataDir, "sala.db"),
            DemoLogin = settings.Room.DemoLogin,
            DemoPassword = settings.Room.DemoPassword,
        };
        // Set from the settings first, so they are usable if the start fails but another room is
        // listening there. A successful start overwrites them with the actual ports, which differ
        // when 0 was asked for.
        options.ServerHost = "127.0.0.1";
        options.ServerPort = settings.Room.Port;
        options.RegistrationBaseUrl = settings.RegistrationUrl ?? $"http://127.0.0.1:{settings.Room.HttpPort}";
        var room = new RoomServer(roomOptions, line => Log.Line("Sala: " + line));
        try
        {
            room.StartAsync().GetAwaiter().GetResult();
            options.ServerPort = room.Port;
            options.RegistrationBaseUrl = settings.RegistrationUrl ?? $"http://127.0.0.1:{room.HttpPort}";
            Log.Line($"Sala local iniciada em 127.0.0.1:{room.Port} (cadastro em {options.RegistrationBaseUrl})");
            return (room, null);
        }
        catch (Exception e)
        {
            // The failed room is disposed before the probe, so an answer comes from some other
            // process.
            room.DisposeAsync().AsTask().GetAwaiter().GetResult();
            // Port 0 names no fixed port where another room could be found, so the probe is
            // skipped.
            if (settings.Room.Port != 0
                && RoomServer.IsRoomListeningAsync("127.0.0.1", settings.Room.Port, TimeSpan.FromSeconds(3)).GetAwaiter().GetResult())
            {
                Log.Line($"Já existe uma sala Fichas em 127.0.0.1:{settings.Room.Port}; esta janela joga nela.");
                // A null room also means StopRoom leaves the other process's room alone on exit.
                return (null, null);
            }
            Log.Line("Não foi possível iniciar a sala local: " + e);
            return (null, "Não foi possível iniciar a sala de jogo local. Veja o arquivo Fichas.log.");
        }
    }

    private static void StopRoom(RoomServer? room)
    {
        if (room == null) return;
        // A failure here is logged and swallowed, so it neither interrupts the shutdown nor
        // changes the exit code.
        try { room.StopAsync().GetAwaiter().GetResult(); }
        catch (Exception e) { Log.Line("Erro ao parar a sala local: " + e.Message); }
    }

    /// <summary>
    /// A colon marks an IPv6 address, which a URL needs in brackets: "::1" becomes "[::1]".
    /// </summary>
    private static string HostForUrl(string host) => host.Contains(':') ? $"[{host}]" : host;
}

/// <summary>Shows one message on the login screen's message label once the login controller has started.</summary>
internal sealed class StartupNotice(string message) : Behaviour
{
    /// <summary>
    /// Acts on its first update and then destroys itself. If no label carries the tag at that
    /// moment, the message is not shown.
    /// </summary>
    protected override void Update(float dt)
    {
        if (App.Scenes.FindWithTag("LoginErrorText") is Label label)
        {
            label.Text = message;
            label.Active = true;
        }
        Destroy();
    }
}

/// <summary>The application log file, through Serilog.</summary>
internal sealed class SerilogSink(Logger logger) : ILogSink
{
    /// <summary>
    /// The line is passed as a property, not as the template, so braces in it are printed and not
    /// parsed.
    /// </summary>
    public void Write(string line) => logger.Information("{Line}", line);
}

internal sealed class StandardErrorSink : ILogSink
{
    private readonly object gate = new();

    public void Write(string line)
    {
        // Threads that log at the same time take turns, one whole line each.
        lock (gate) Console.Error.WriteLine(line);
    }
}
