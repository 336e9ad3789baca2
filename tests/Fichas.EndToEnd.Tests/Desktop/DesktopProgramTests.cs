/*
 * Runs the built desktop program as a child process and judges it from outside: by its exit code,
 * its log lines, its picture files and the answers on its automation port. ProgramRun starts and
 * ends the process, and AutomationClient drives the window. A run ends by itself after a
 * screenshot, after --frames or on refused arguments; with --automation it is told to "quit", and
 * the exit code is checked after that. Tests that open a window call Display.Require first; the
 * argument tests do without it.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Fichas.EndToEnd.Tests.Window;

namespace Fichas.EndToEnd.Tests.Desktop;

[Collection(DisplayCollection.Name)]
public sealed class DesktopProgramTests : IDisposable
{
    /// <summary>
    /// An upper limit and not a delay: WaitForExit returns as soon as the program ends.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private readonly string dataDir = Directory.CreateTempSubdirectory("fichas-desktop-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so a run does not depend on what else listens on
    /// the machine.
    /// </summary>
    private static readonly string[] FreeRoomPorts = ["--Room:Port", "0", "--Room:HttpPort", "0"];

    [SkippableFact]
    public void Screenshot_writes_the_login_screen_and_exits()
    {
        Display.Require();
        // The shots folder does not exist yet, so the program has to create it.
        var shot = Path.Combine(dataDir, "shots", "login.png");
        using var run = ProgramRun.Start(dataDir, [.. FreeRoomPorts, "--screenshot", shot]);
        Assert.Equal(0, run.WaitForExit(Patience));
        var png = File.ReadAllBytes(shot);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // A PNG starts with 8 signature bytes, then the header chunk's 4-byte length and 4-byte
        // type, so width sits at 16 and height at 20, both big-endian.
        Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.True(png.Length > 30_000, $"a {png.Length}-byte picture is too plain to be the login screen");
        Assert.Contains(run.Lines, l => l.StartsWith("Captura de tela gravada em", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Without_a_sound_device_the_program_logs_one_line_about_silence_and_runs()
    {
        Display.Require();
        using var run = ProgramRun.Start(dataDir, [.. FreeRoomPorts, "--frames", "30"]);
        Assert.Equal(0, run.WaitForExit(Patience));
        var log = File.ReadAllLines(Path.Combine(dataDir, "Fichas.log"));
        // ProgramRun points the sound libraries at paths in the data folder that do not exist, so
        // a machine with a sound card gives the same result.
        var audio = log.Where(l => l.Contains("Áudio")).ToList();
        Assert.Single(audio);
        Assert.Contains("silêncio", audio[0]);
        Assert.Contains(log, l => l.EndsWith("Fichas encerrado após 30 quadros", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Cena carregada: LoginScene"));
        // the same lines go to standard error
        Assert.Single(run.Lines, l => l.Contains("Áudio"));
    }

    [SkippableFact]
    public void Automation_reads_the_tree_types_into_a_field_and_clicks_a_button()
    {
        Display.Require();
        using var run = ProgramRun.Start(dataDir, [.. FreeRoomPorts, "--automation", "0"]);
        using (var auto = run.Automation())
        {
            var tree = auto.Tree();
            Assert.Equal("LoginScene", tree.GetProperty("scene").GetString());
            Assert.NotNull(AutomationClient.Widget(tree, "loginButton"));
            Assert.NotNull(AutomationClient.Widget(tree, "passwordField"));

            auto.Ok("focus loginField");
            auto.Ok("type jogador");
            var typed = AutomationClient.Widget(auto.Tree(), "loginField")!.Value;
            Assert.Equal("jogador", typed.GetProperty("text").GetString());
            Assert.True(typed.GetProperty("focused").GetBoolean());

            auto.Ok("click loginButton");
            var after = auto.Tree();
            // the press on the button took the focus away from the field: the click reached the window's widgets
            if (after.GetProperty("scene").GetString() == "LoginScene")
                Assert.False(AutomationClient.Widget(after, "loginField")!.Value.GetProperty("focused").GetBoolean());

            var shot = Path.Combine(dataDir, "auto.png");
            Assert.Equal("ok " + shot, auto.Send("screenshot " + shot));
            Assert.True(File.Exists(shot));
            auto.Ok("quit");
        }
        Assert.Equal(0, run.WaitForExit(Patience));
    }

    [SkippableFact]
    public void A_second_program_plays_in_the_room_of_the_first()
    {
        Display.Require();
        // Both programs must be given the same number, so it is chosen up front instead of passing
        // 0.
        int port = ProgramRun.FreePort();
        using var first = ProgramRun.Start(dataDir, "--Room:Port", port.ToString(), "--Room:HttpPort", "0", "--automation", "0");
        // Without this wait the second program could take the port first and the roles would swap.
        first.WaitForLine(new Regex($@"Sala local iniciada em 127\.0\.0\.1:{port}\b"), Patience);
        using var auto = first.Automation();

        var secondDir = Path.Combine(dataDir, "second");
        using (var second = ProgramRun.Start(secondDir, "--Room:Port", port.ToString(), "--Room:HttpPort", "0", "--frames", "10"))
        {
            Assert.Equal(0, second.WaitForExit(Patience));
            // A port held by another Fichas room counts as a room to join, not as a failure; the
            // next test holds the port with a listener that is no room.
            Assert.Contains(second.Lines, l => l.Contains($"Já existe uma sala Fichas em 127.0.0.1:{port}"));
            Assert.DoesNotContain(second.Lines, l => l.Contains("Não foi possível iniciar a sala local"));
        }
        auto.Ok("quit");
        Assert.Equal(0, first.WaitForExit(Patience));
    }

    [SkippableFact]
    public void A_room_port_held_by_another_program_shows_one_message_on_the_login_screen()
    {
        Display.Require();
        // Stays open for the whole run but never accepts or answers, so the port is taken while
        // nothing there behaves like a room.
        var squatter = new TcpListener(IPAddress.Loopback, 0);
        squatter.Start();
        try
        {
            int port = ((IPEndPoint)squatter.LocalEndpoint).Port;
            using var run = ProgramRun.Start(dataDir, "--Room:Port", port.ToString(), "--Room:HttpPort", "0", "--automation", "0");
            using var auto = run.Automation();
            auto.Ok("frames 3");
            var label = AutomationClient.Widget(auto.Tree(), "loginErrorText")!.Value;
            Assert.True(label.GetProperty("active").GetBoolean());
            Assert.Equal("Não foi possível iniciar a sala de jogo local. Veja o arquivo Fichas.log.", label.GetProperty("text").GetString());
            auto.Ok("quit");
            Assert.Equal(0, run.WaitForExit(Patience));
            Assert.Single(run.Lines, l => l.StartsWith("Não foi possível iniciar a sala local", StringComparison.Ordinal));
        }
        finally { squatter.Stop(); }
    }
}

public sealed class DesktopArgumentTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("fichas-args-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Covers a non-number, values out of range (0 frames, port 70000), a malformed server, a
    /// picture type other than PNG, three insets where four are needed, an ftp address for
    /// registration, an unknown flag, a flag without its value and a bare word.
    /// </summary>
    [Theory]
    [InlineData("--frames", "muitos")]
    [InlineData("--frames", "0")]
    [InlineData("--automation", "70000")]
    [InlineData("--server", "host:porta")]
    [InlineData("--screenshot", "tela.jpg")]
    [InlineData("--safe-area-insets", "1,2,3")]
    [InlineData("--registration", "ftp://x")]
    [InlineData("--bogus", "1")]
    [InlineData("--frames")]
    [InlineData("solto")]
    public void Bad_arguments_end_the_program_with_code_2_and_the_usage(params string[] args)
    {
        using var run = ProgramRun.Start(dataDir, args);
        Assert.Equal(2, run.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains(run.Lines, l => l.StartsWith("Uso: Fichas", StringComparison.Ordinal));
    }
}
