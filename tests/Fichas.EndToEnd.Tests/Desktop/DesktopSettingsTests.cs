/*
 * Checks how DesktopSettings turns command line, environment and appsettings.json into one
 * settings object, and which input it refuses. Load gets its arguments, folder and environment
 * handed in, so the tests start no program and do not depend on the machine's variables;
 * ParseServer is also tested by itself. A bad address and a broken settings file are both expected
 * as a FormatException.
 */
using Fichas.Desktop;

namespace Fichas.EndToEnd.Tests.Desktop;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fichas-settings-").FullName;
    private static readonly Dictionary<string, string?> NoEnvironment = [];

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Without a port 9999 is used. Brackets separate an IPv6 address from its port; in a bare
    /// "::1" the colons belong to the address and no port is read.
    /// </summary>
    [Theory]
    [InlineData("mesa.example", "mesa.example", 9999)]
    [InlineData("mesa.example:7000", "mesa.example", 7000)]
    [InlineData("10.0.0.5:1", "10.0.0.5", 1)]
    [InlineData("[::1]:9000", "::1", 9000)]
    [InlineData("::1", "::1", 9999)]
    public void Server_addresses_take_an_optional_port(string text, string host, int port) =>
        Assert.Equal((host, port), DesktopSettings.ParseServer(text));

    /// <summary>
    /// 0 and 65536 lie just outside the valid ports 1 to 65535; a colon must be followed by a
    /// number and a bracket must be closed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("host:")]
    [InlineData("host:0")]
    [InlineData("host:65536")]
    [InlineData("a b:1")]
    [InlineData("[::1")]
    public void Bad_server_addresses_are_refused(string text) =>
        Assert.Throws<FormatException>(() => DesktopSettings.ParseServer(text));

    [Fact]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_file()
    {
        File.WriteAllText(Path.Combine(dir, "appsettings.json"), """
            { "Server": "arquivo:1000", "Frames": "5", "Font": "arquivo.ttf", "Room": { "DemoLogin": "jogador", "Port": 9000 } }
            """);
        // Server is set in three places, Frames in two and Font in one, so each value shows which
        // layer won: command line, environment, file. PATH has no FICHAS_ prefix and must do no
        // harm.
        var env = new Dictionary<string, string?> { ["FICHAS_SERVER"] = "ambiente:2000", ["FICHAS_FRAMES"] = "6", ["PATH"] = "/bin" };
        var s = DesktopSettings.Load(["--server", "linha:3000", "--safe-area-insets=0,44,0,34"], dir, env);
        Assert.Equal(("linha", 3000), (s.ServerHost, s.ServerPort));
        Assert.Equal(6, s.Frames);
        Assert.Equal("arquivo.ttf", s.FontFile);
        Assert.Equal((0f, 44f, 0f, 34f), s.SafeAreaInsets);
        Assert.Equal("jogador", s.Room.DemoLogin);
        Assert.Equal(9000, s.Room.Port);
    }

    [Fact]
    public void Defaults_use_the_embedded_room_and_the_user_data_folder()
    {
        var s = DesktopSettings.Load([], dir, NoEnvironment);
        Assert.Null(s.ServerHost);
        Assert.Null(s.AutomationPort);
        Assert.Null(s.ScreenshotPath);
        Assert.True(s.Audio);
        Assert.Equal(9999, s.Room.Port);
        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Fichas"), s.DataDir);
    }

    [Fact]
    public void Flags_read_their_values()
    {
        var s = DesktopSettings.Load(
            ["--data-dir", dir, "--screenshot", "x/tela.png", "--automation", "0", "--registration", "http://127.0.0.1:8080/", "--audio", "false", "--Room:HttpPort", "0"],
            dir, NoEnvironment);
        Assert.Equal(dir, s.DataDir);
        Assert.Equal(Path.GetFullPath("x/tela.png"), s.ScreenshotPath);
        // 0 is a real value here, asking for automation on a free port, while null in the defaults
        // means no automation.
        Assert.Equal(0, s.AutomationPort);
        Assert.Equal("http://127.0.0.1:8080", s.RegistrationUrl);
        Assert.False(s.Audio);
        Assert.Equal(0, s.Room.HttpPort);
    }

    [Fact]
    public void A_broken_settings_file_is_a_format_error()
    {
        File.WriteAllText(Path.Combine(dir, "appsettings.json"), "{ nope");
        Assert.Throws<FormatException>(() => DesktopSettings.Load([], dir, NoEnvironment));
    }
}
