/*
 * Gives the automation tests a running application that they control as an outside program would,
 * by text lines over TCP. The constructor builds the scene, starts the server, then the thread
 * that updates the application, and last connects the client. From then on the frame thread
 * updates the application while the test's thread sends a command and blocks for its one-line
 * answer. Dispose stops the frames before it closes the connection and the server.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Fichas.Platform;
using Fichas.Platform.Automation;
using Fichas.Platform.Input;
using Fichas.Platform.UI;

namespace Fichas.Platform.Tests.Automation;

/// <summary>
/// A tiny scene (a form, a toggle, a slider, a dropdown, a scrolled list, a row of seats, an overlay on the
/// surviving canvas) run by a frame thread, with an automation server on a free port and a connected client.
/// </summary>
public sealed class AutomationRig : IDisposable
{
    private readonly Thread frames;
    /// <summary>
    /// Written by Dispose on the test's thread and read by the frame thread; volatile makes the
    /// loop see the change.
    /// </summary>
    private volatile bool running = true;
    private readonly TcpClient client;
    private readonly StreamReader reader;
    private readonly StreamWriter writer;

    public Application App { get; } = new();
    public AutomationServer Server { get; }
    public List<string> Submitted { get; } = [];
    /// <summary>
    /// Appended to by the frame thread while holding a lock on the list, so readers must take the
    /// same lock.
    /// </summary>
    public List<TouchPhase> Phases { get; } = [];
    public string? ScreenshotAskedFor { get; private set; }

    public AutomationRig(bool withScreenshots = false)
    {
        App.Scenes.Register("Test", Build);
        App.Scenes.Register("Other", scene => scene.Canvas.Add(new Label("otherText", "outra cena")).At(0, 0, 200, 30));
        App.Start("Test");
        var overlay = App.Scenes.Survivors.Add(new Button("overlayButton", "Menu"));
        overlay.At(1, 0, 100, 40, -10, 10);

        // Port 0 lets the system choose a free port, so rigs can run side by side; the client
        // reads the chosen one from Server.Port after Start.
        Server = new AutomationServer(App, 0);
        // Stands in for the host: it notes the path before answering, and done takes null for
        // success or an error text. A path containing "bad" gives the failing case.
        if (withScreenshots)
            Server.Screenshot = (path, done) => { ScreenshotAskedFor = path; done(path.Contains("bad") ? "cannot write" : null); };
        Server.Start();
        frames = new Thread(() =>
        {
            while (running)
            {
                // Each update advances the application by a fixed sixtieth of a second, whatever
                // time has really passed, so animation steps do not depend on the machine's speed.
                App.Update(1 / 60f);
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        frames.Start();

        client = new TcpClient();
        client.Connect("127.0.0.1", Server.Port);
        // A server that stops answering then fails the test with an exception after ten seconds
        // instead of hanging it.
        client.ReceiveTimeout = 10000;
        client.SendTimeout = 10000;
        reader = new StreamReader(client.GetStream(), Encoding.UTF8);
        // Without a byte order mark, which would otherwise stand in front of the first command.
        // AutoFlush matters because Send waits for the answer at once, and a command left in the
        // buffer would never get one.
        writer = new StreamWriter(client.GetStream(), new UTF8Encoding(false)) { NewLine = "\n", AutoFlush = true };
    }

    /// <summary>
    /// Offsets count from the parent's corner: the form sits at 20,20, so the login field at 10,10
    /// is at 30,30 on the screen. Tests use these numbers, so moving a widget means changing them
    /// too.
    /// </summary>
    private void Build(Scene scene)
    {
        var form = scene.Canvas.Add(new Panel("form"));
        form.At(0, 0, 600, 500, 20, 20);
        var login = form.Add(new InputField("loginField", "Usuário"));
        login.At(0, 0, 300, 40, 10, 10);
        var password = form.Add(new InputField("passwordField", "Senha") { IsPassword = true });
        password.At(0, 0, 300, 40, 10, 60);
        var result = form.Add(new Label("resultText", ""));
        result.At(0, 0, 300, 30, 10, 110);
        var send = form.Add(new Button("sendButton", "ENTRAR"));
        send.At(0, 0, 200, 40, 10, 150);
        send.AddListener(() =>
        {
            Submitted.Add(login.Text);
            result.Text = "Olá, " + login.Text;
        });
        form.DefaultButton = send;
        var off = form.Add(new Button("disabledButton", "Não") { Interactable = false });
        off.At(0, 0, 100, 40, 220, 150);
        var hidden = form.Add(new Button("hiddenButton", "Oculto"));
        hidden.At(0, 0, 100, 40, 330, 150);
        hidden.SetActive(false);
        var sound = form.Add(new Toggle("soundToggle", "Som"));
        sound.At(0, 0, 120, 30, 10, 200);
        // 400 pixels wide for a range of 100, so four pixels make one unit. On the screen it runs
        // from x 30 to 430, with its middle at y 275.
        var bet = form.Add(new Slider("betSlider") { minValue = 10, maxValue = 110 });
        bet.At(0, 0, 400, 30, 10, 240);
        var mode = form.Add(new Dropdown("modeDropdown"));
        mode.AddOptions(["Texas", "Omaha", "Seis"]);
        mode.At(0, 0, 200, 40, 10, 280);
        var list = form.Add(new ScrollList("historyList"));
        list.At(0, 0, 200, 100, 380, 280);
        // The view is 100 high, which leaves 300 to scroll.
        list.ContentHeight = 400;
        var next = form.Add(new Button("goOther", "Outra"));
        next.At(0, 0, 100, 40, 10, 340);
        next.AddListener(() => scene.App.Scenes.LoadScene("Other"));
        // Three widgets share one name, so that commands can pick one by position, such as
        // "seatText[2]".
        for (int i = 0; i < 3; i++)
        {
            var seat = form.Add(new Label("seatText", "lugar " + i));
            seat.At(0, 0, 80, 20, 10 + i * 90, 400);
        }
        // Here the brackets belong to the widget's own name; there are no four widgets called
        // playersNameTexts.
        var literal = form.Add(new Label("playersNameTexts[3]", "Ana"));
        literal.At(0, 0, 80, 20, 300, 400);
        scene.Add(new TouchRecorder(Phases));
    }

    /// <summary>
    /// Notes the phase of the first touch once per frame, for as long as there is one.
    /// </summary>
    private sealed class TouchRecorder(List<TouchPhase> phases) : Behaviour
    {
        protected override void Update(float dt)
        {
            if (App.Input.touchCount > 0) lock (phases) phases.Add(App.Input.GetTouch(0).phase);
        }
    }

    /// <summary>
    /// One line out, one line back, so the line read belongs to the command just sent. A null line
    /// means the connection ended.
    /// </summary>
    public string Send(string command)
    {
        writer.WriteLine(command);
        return reader.ReadLine() ?? throw new IOException("the server closed the connection");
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
        // Cuts off "ok " and parses the rest; Clone detaches the element from its JsonDocument.
        return JsonDocument.Parse(answer[3..]).RootElement.Clone();
    }

    /// <summary>
    /// Takes the first widget of that name and throws when there is none, so a missing widget fails
    /// the test.
    /// </summary>
    public static JsonElement Widget(JsonElement tree, string name) =>
        tree.GetProperty("widgets").EnumerateArray().First(w => w.GetProperty("name").GetString() == name);

    public void Dispose()
    {
        running = false;
        frames.Join(5000);
        client.Dispose();
        Server.Dispose();
    }
}
