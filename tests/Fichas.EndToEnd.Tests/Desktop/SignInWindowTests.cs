/*
 * Signs in through the program's window and checks the two outcomes. The refusal test plays the
 * server itself on a loopback listener and scripts the answer; the success test uses the program's
 * own room and first registers the player over HTTP. Both type through TypeCredentials, then poll
 * the widget tree with WaitFor, because the answer arrives some frames later.
 */
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Fichas.EndToEnd.Tests.Window;

namespace Fichas.EndToEnd.Tests.Desktop;

/// <summary>Signing in through the real window: keys typed into the fields, Enter, and what the screen shows.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SignInWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private readonly string dataDir = Directory.CreateTempSubdirectory("fichas-signin-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The click puts the focus on the login field, Tab moves it to the password and Enter submits,
    /// so the order matters and the login button is not used.
    /// </summary>
    private static void TypeCredentials(AutomationClient auto, string login, string password)
    {
        auto.Ok("click loginField");
        auto.Ok("type " + login);
        auto.Ok("key Tab");
        auto.Ok("type " + password);
        auto.Ok("key Enter");
    }

    /// <summary>
    /// The condition is tested before the deadline, so the screen gets at least one look; "frames
    /// 5" lets the program go on between two looks.
    /// </summary>
    private static JsonElement WaitFor(AutomationClient auto, Func<JsonElement, bool> condition)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            var tree = auto.Tree();
            if (condition(tree)) return tree;
            if (DateTime.UtcNow > until) Assert.Fail("the screen never showed it:\n" + tree);
            auto.Ok("frames 5");
        }
    }

    private static string? Text(JsonElement tree, string name) =>
        AutomationClient.Widget(tree, name) is { } w && w.TryGetProperty("text", out var t) ? t.GetString() : null;

    /// <summary>
    /// A widget missing from the tree counts as not shown.
    /// </summary>
    private static bool Shown(JsonElement tree, string name) =>
        AutomationClient.Widget(tree, name) is { } w && w.GetProperty("active").GetBoolean();

    [SkippableTheory]
    [InlineData("errl", "Usuario e/ou senha inválido(s).")]
    [InlineData("errv", "Por favor atualize o sistema para prosseguir.")]
    public void A_refusal_typed_in_with_the_keyboard_is_shown_on_the_form(string answer, string shown)
    {
        Display.Require();
        var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        // Written by the serving task and read by the test after serving.Wait, so the two do not
        // touch it at the same time.
        var received = new StringBuilder();
        var serving = Task.Run(async () =>
        {
            using var peer = await server.AcceptTcpClientAsync();
            var stream = peer.GetStream();
            var buffer = new byte[1024];
            // TCP may deliver the message in pieces, so reading goes on until the terminator is
            // there.
            while (!received.ToString().Contains('\u0001'))
            {
                int n = await stream.ReadAsync(buffer);
                if (n == 0) return;
                received.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer + "\u0001"));
            // Keeps the connection open after the answer, as leaving the task disposes the peer
            // and the client would see a disconnect right behind the refusal.
            await Task.Delay(3000);
        });
        try
        {
            int port = ((IPEndPoint)server.LocalEndpoint).Port;
            using var run = ProgramRun.Start(dataDir, "--server", $"127.0.0.1:{port}", "--automation", "0");
            using var auto = run.Automation();
            TypeCredentials(auto, "jogador_um", "minhasenha");
            var tree = WaitFor(auto, t => Shown(t, "loginErrorText") && Text(t, "loginErrorText") == shown);
            Assert.Equal("LoginScene", tree.GetProperty("scene").GetString());
            Assert.True(serving.Wait(TimeSpan.FromSeconds(10)));
            Assert.Equal("lgin1002jogador_um;minhasenha\u0001", received.ToString());
            auto.Ok("quit");
            Assert.Equal(0, run.WaitForExit(Patience));
            // Read after the exit, when the log is complete; the typed password must not be in it.
            Assert.DoesNotContain(File.ReadAllLines(Path.Combine(dataDir, "Fichas.log")), l => l.Contains("minhasenha"));
        }
        finally { server.Stop(); }
    }

    [SkippableFact]
    public void A_registered_player_signs_in_and_sees_the_lobby_header()
    {
        Display.Require();
        using var run = ProgramRun.Start(dataDir, "--Room:Port", "0", "--Room:HttpPort", "0", "--automation", "0");
        // With port 0 the address is known from the log alone; the closing bracket stays outside
        // the group.
        var registration = run.WaitForLine(new System.Text.RegularExpressions.Regex(@"cadastro em (http://\S+)\)"), Patience).Groups[1].Value;
        using (var http = new HttpClient())
        {
            var body = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["nome"] = "Joana Prado", ["apelido"] = "joana_p", ["celular"] = "11988887777",
                ["email"] = "joana@example.com", ["password"] = "segredo9", ["confirm_password"] = "segredo9",
            });
            var answer = http.PostAsync(registration + "/NewPlayer/newPlayerKelvo.php", body).Result.Content.ReadAsStringAsync().Result;
            Assert.Equal("Sucesso", answer);
        }
        using var auto = run.Automation();
        TypeCredentials(auto, "joana_p", "segredo9");
        // Waits for scene and balance together, since the header may fill after the scene changes.
        // F2 follows the test's culture, giving "$1000.00" or "$1000,00", so the program has to
        // format in the same way.
        var tree = WaitFor(auto, t => t.GetProperty("scene").GetString() == "MainScene"
            && (t.GetProperty("widgets").EnumerateArray().Any(w => (w.TryGetProperty("text", out var x) ? x.GetString() : null) == "$" + 1000.ToString("F2"))));
        Assert.Contains(tree.GetProperty("widgets").EnumerateArray(), w => w.TryGetProperty("text", out var x) && x.GetString() == "joana_p");
        auto.Ok("quit");
        Assert.Equal(0, run.WaitForExit(Patience));
    }
}
