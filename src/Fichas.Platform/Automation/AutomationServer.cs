/*
 * Turns text lines from a socket into UI input and answers each line with what came of it. An
 * accept thread admits a client, and the client's own thread wraps each line in a Job, queues it
 * and blocks until the job has a reply. On the main loop, the frame-start handler takes one job at
 * a time and runs it as an iterator, whose yields say at which point of a frame it goes on. Only
 * those main loop steps touch widgets and the input queue, so the socket threads share just the
 * job queue, the replies, the stop token and the client count. Start must be called for anything
 * to be accepted or run, and Dispose answers the waiting jobs with an error.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Fichas.Platform.Input;
using Fichas.Platform.UI;

namespace Fichas.Platform.Automation;

/// <summary>
/// Lets a test drive the running program as a user would. Listens on 127.0.0.1 only, for one client at a time,
/// one command a line, one answer a line ("ok ..." or "error ..."). Commands run on the main loop at the start of
/// a frame and put their input into the <see cref="InputModel"/> exactly as the mouse and keyboard do; the answer
/// is sent after the frame that applied it, so the next <c>tree</c> sees the effect.
/// </summary>
/// <remarks>
/// Commands: <c>tree</c>, <c>click NAME</c>, <c>focus NAME</c>, <c>type TEXT</c>, <c>key KEY</c>,
/// <c>select NAME INDEX</c>, <c>slide NAME VALUE</c>, <c>wheel NAME N</c>, <c>drag X1 Y1 X2 Y2 MS</c>,
/// <c>frames N</c>, <c>screenshot PATH</c>, <c>ping</c>, <c>quit</c>. NAME is a widget's name; <c>name[i]</c> is also
/// the i-th widget called <c>name</c> when no widget carries that exact name.
/// </remarks>
public sealed class AutomationServer : IDisposable
{
    private const int MaxLine = 64 * 1024;
    private readonly Application app;
    private readonly TcpListener listener;
    /// <summary>
    /// Carries jobs from the client thread to the main loop. It is the only way a command reaches
    /// the code that runs it.
    /// </summary>
    private readonly ConcurrentQueue<Job> queue = new();
    private readonly CancellationTokenSource stop = new();
    private Thread? acceptThread;
    /// <summary>
    /// The job being run, or null. It stays here across frames until it has its reply, so commands
    /// run strictly one after another.
    /// </summary>
    private Job? current;
    /// <summary>
    /// 1 while a client is being served, otherwise 0. The accept thread claims it and the client
    /// thread releases it, hence the Interlocked calls.
    /// </summary>
    private int clients;

    public AutomationServer(Application app, int port)
    {
        // 0 is allowed and lets the system choose a free port, which can be read from Port once
        // Start has run.
        if (port < 0 || port > 65535) throw new ArgumentOutOfRangeException(nameof(port));
        this.app = app;
        listener = new TcpListener(IPAddress.Loopback, port);
    }

    /// <summary>The port listened on (the one the system gave when 0 was asked for).</summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public IPEndPoint Endpoint => (IPEndPoint)listener.LocalEndpoint;

    /// <summary>
    /// Set by a host that can draw: writes the next drawn frame to the PNG path, then calls back with null or
    /// with what went wrong. Called on the main loop.
    /// </summary>
    public Action<string, Action<string?>>? Screenshot { get; set; }

    public void Start()
    {
        // Listening starts before the thread does, so AcceptLoop has an active listener from its
        // first call and the log line below can show the real port.
        listener.Start(4);
        app.FrameStarting += OnFrameStarting;
        app.FrameEnded += OnFrameEnded;
        acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "automation" };
        acceptThread.Start();
        Log.Line($"Automação: ouvindo em 127.0.0.1:{Port}");
    }

    public void Dispose()
    {
        // The cancelled token doubles as the disposed flag, which makes a second call do nothing.
        if (stop.IsCancellationRequested) return;
        // Cancelling comes first: it wakes a client thread that waits for a reply and ends both
        // socket loops. Only then are the frame handlers removed and the remaining jobs finished,
        // so no job is left without an answer.
        stop.Cancel();
        app.FrameStarting -= OnFrameStarting;
        app.FrameEnded -= OnFrameEnded;
        try { listener.Stop(); } catch (SocketException) { }
        current?.Finish("error the program is closing");
        while (queue.TryDequeue(out var j)) j.Finish("error the program is closing");
    }

    // ---- socket side ----

    private void AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Stopping the listener in Dispose makes this blocking call throw, and that is how the
            // accept thread ends.
            try { client = listener.AcceptTcpClient(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            // Claims the single client place in one atomic step. A second client finds 1 here,
            // gets the busy line and is closed, while the first goes on undisturbed.
            if (Interlocked.CompareExchange(ref clients, 1, 0) != 0)
            {
                // A refused client may already have hung up. Its error is swallowed here, because
                // letting it out would end the accept thread.
                try
                {
                    using (client)
                    {
                        var busy = Encoding.UTF8.GetBytes("error busy: another client is connected\n");
                        client.GetStream().Write(busy);
                    }
                }
                catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
                continue;
            }
            var t = new Thread(() => Serve(client)) { IsBackground = true, Name = "automation client" };
            t.Start();
        }
    }

    private void Serve(TcpClient client)
    {
        try
        {
            using (client)
            {
                // Answers are short single lines, so they are sent at once and not held back to be
                // joined with later data.
                client.NoDelay = true;
                var stream = client.GetStream();
                using var reader = new StreamReader(stream, new UTF8Encoding(false));
                using var writer = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n", AutoFlush = true };
                while (!stop.IsCancellationRequested)
                {
                    var line = ReadLine(reader);
                    if (line == null) return;
                    line = line.Trim();
                    if (line.Length == 0) continue;
                    var job = new Job(line);
                    queue.Enqueue(job);
                    // Dispose may have emptied the queue just before this job was added, and then
                    // nobody would take it out. Checking after the enqueue covers that case.
                    if (stop.IsCancellationRequested) job.Finish("error the program is closing");
                    string answer;
                    // Blocks this thread until the main loop finishes the job. The next line is
                    // not read before that, so a client has at most one command under way.
                    try { answer = job.Reply.Task.Wait(Timeout.Infinite, stop.Token) ? job.Reply.Task.Result : "error"; }
                    catch (OperationCanceledException) { answer = "error the program is closing"; }
                    // An answer must stay on one line, but exception messages may hold line
                    // breaks, so these become spaces.
                    writer.WriteLine(answer.Replace('\r', ' ').Replace('\n', ' '));
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // the client went away
        }
        finally
        {
            // Frees the place however the serving ended. Without this, later clients would be
            // refused as busy for good.
            Interlocked.Exchange(ref clients, 0);
        }
    }

    /// <summary>
    /// Reads up to a line feed, or returns null when the stream ends with nothing read; a last line
    /// without a line feed still counts. Characters beyond MaxLine are read but dropped, so the
    /// tail of an overlong line is not taken for the next command. A carriage return is left in and
    /// trimmed by Serve.
    /// </summary>
    private static string? ReadLine(StreamReader reader)
    {
        var sb = new StringBuilder();
        while (true)
        {
            int c = reader.Read();
            if (c < 0) return sb.Length > 0 ? sb.ToString() : null;
            if (c == '\n') return sb.ToString();
            if (sb.Length < MaxLine) sb.Append((char)c);
        }
    }

    // ---- main loop side ----

    private enum Wait { FrameEnd, FrameStart, Callback }

    /// <summary>
    /// One command line with its iterator and its reply. The client thread creates it and waits on
    /// Reply; the main loop sets Steps and advances it.
    /// </summary>
    private sealed class Job(string line)
    {
        public string Line { get; } = line;
        /// <summary>
        /// The main loop completes this task, and the option keeps continuations from running
        /// inside that call on the main loop's thread.
        /// </summary>
        public TaskCompletionSource<string> Reply { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public IEnumerator<Wait>? Steps { get; set; }
        public bool Done => Reply.Task.IsCompleted;
        /// <summary>
        /// The first answer wins and later ones are ignored. This lets Advance offer a plain "ok"
        /// at the end of each iterator, even when the command has given its own answer.
        /// </summary>
        public void Finish(string answer) => Reply.TrySetResult(answer);
    }

    /// <summary>
    /// Starts at most one queued job per frame and runs it to its first yield, so its input is
    /// queued before the frame goes on. A job already under way is resumed here only if it waits
    /// for a frame start.
    /// </summary>
    private void OnFrameStarting()
    {
        if (current is { Done: true }) current = null;
        if (current == null)
        {
            if (!queue.TryDequeue(out var next)) return;
            current = next;
            next.Steps = Run(next);
            Advance(next);
        }
        else if (current.Steps?.Current == Wait.FrameStart) Advance(current);
    }

    /// <summary>
    /// Resumes a job that waits for the frame's end. A click queued at the start of a frame is
    /// therefore normally answered at the end of that same frame.
    /// </summary>
    private void OnFrameEnded()
    {
        if (current is { Done: false, Steps.Current: Wait.FrameEnd } job) Advance(job);
        if (current is { Done: true }) current = null;
    }

    /// <summary>
    /// Runs the job to its next yield. Code in an iterator body runs inside MoveNext, so errors
    /// thrown anywhere in a command arrive here and become its "error" answer; exception types not
    /// listed go on to the caller. Commands that set no answer, such as key, wheel and drag, get
    /// "ok" when the iterator ends.
    /// </summary>
    private static void Advance(Job job)
    {
        try
        {
            if (job.Steps == null || !job.Steps.MoveNext()) job.Finish("ok");
        }
        catch (AutomationError e)
        {
            job.Finish("error " + e.Message);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidOperationException)
        {
            job.Finish("error " + e.Message);
        }
    }

    private sealed class AutomationError(string message) : Exception(message);

    private IEnumerator<Wait> Run(Job job)
    {
        var (verb, rest) = Split(job.Line);
        switch (verb.ToLowerInvariant())
        {
            case "ping":
                job.Finish("ok pong");
                yield break;
            case "tree":
                // Waits so that the tree is written after the frame has done its work, not from
                // the state at its start.
                yield return Wait.FrameEnd;
                job.Finish("ok " + TreeJson());
                yield break;
            case "click":
            {
                var (w, canvas) = Resolve(rest);
                var at = Centre(w, canvas);
                Click(at);
                // Asked before the queued click is applied, because the click itself may hide or
                // move widgets. A hit on the widget's own child or parent, such as a label within
                // a button, counts as hitting it; anything else is named in the answer, which is
                // still "ok".
                var blocker = canvas.Raycast(at);
                yield return Wait.FrameEnd;
                job.Finish(blocker == null || blocker == w || IsAncestor(w, blocker) || IsAncestor(blocker, w)
                    ? "ok" : $"ok clicked, but {Describe(blocker)} lies on top of {w.Name}");
                yield break;
            }
            case "focus":
            {
                var (w, canvas) = Resolve(rest);
                if (w is not InputField field) throw new AutomationError($"{w.Name} is not an input field");
                Click(Centre(w, canvas));
                yield return Wait.FrameEnd;
                job.Finish(canvas.Focused == field ? "ok" : $"error {w.Name} did not take the focus");
                yield break;
            }
            case "type":
            {
                if (rest.Length == 0) throw new AutomationError("type needs a text");
                // Read before the frame applies the text, so the answer tells whether a field had
                // the focus when the text was sent.
                bool anyFocus = app.Scenes.Canvases().Any(c => c.Focused != null);
                app.Input.Enqueue(new TextTyped(rest));
                yield return Wait.FrameEnd;
                job.Finish(anyFocus ? "ok" : "ok typed, but no field had the focus");
                yield break;
            }
            case "key":
            {
                app.Input.Enqueue(ParseKey(rest));
                yield return Wait.FrameEnd;
                yield break;
            }
            case "select":
            {
                var (name, index) = SplitLastInt(rest, "select NAME INDEX");
                var (w, canvas) = Resolve(name);
                if (w is not Dropdown d) throw new AutomationError($"{w.Name} is not a dropdown");
                if (index < 0 || index >= d.options.Count) throw new AutomationError($"{w.Name} has no entry {index} (it has {d.options.Count})");
                var rect = canvas.ScreenRect(d);
                // The row positions are worked out from the dropdown's rect and the screen height
                // without waiting for the list to open. That lets the opening click and the click
                // on the row go into the same frame.
                var rows = d.ItemRects(rect, canvas.ScreenSize.Y);
                Click(Centre(w, canvas));
                Click(rows[index].Center);
                yield return Wait.FrameEnd;
                job.Finish(d.Value == index ? "ok" : $"error {w.Name} shows entry {d.Value}, not {index}");
                yield break;
            }
            case "slide":
            {
                var parts = SplitLast(rest, "slide NAME VALUE");
                var (w, canvas) = Resolve(parts.Name);
                if (w is not Slider s) throw new AutomationError($"{w.Name} is not a slider");
                float v = float.Parse(parts.Last, NumberStyles.Float, CultureInfo.InvariantCulture);
                var r = canvas.ScreenRect(s);
                // The share of the range, held to 0..1, or 0 when the range is empty, which avoids
                // dividing by zero. For a range of 0 to 10 and a value of 2.5 it is 0.25; on a
                // horizontal slider at X 100 and 200 wide that gives X 150. A vertical slider is
                // measured up from its bottom edge.
                float t = s.maxValue > s.minValue ? Math.Clamp((v - s.minValue) / (s.maxValue - s.minValue), 0, 1) : 0;
                var at = s.Vertical ? new Vector2(r.Center.X, r.Bottom - t * r.Height) : new Vector2(r.X + t * r.Width, r.Center.Y);
                // press inside the slider (its far edge is outside its hit area), release on the exact spot
                var inside = new Vector2(Math.Clamp(at.X, r.X, Math.Max(r.X, r.Right - 0.5f)), Math.Clamp(at.Y, r.Y, Math.Max(r.Y, r.Bottom - 0.5f)));
                app.Input.Enqueue(new PointerMove(inside));
                app.Input.Enqueue(new PointerDown(inside));
                app.Input.Enqueue(new PointerMove(at));
                app.Input.Enqueue(new PointerUp(at));
                yield return Wait.FrameEnd;
                // Reports the value the slider really took, which may differ from the one asked
                // for, for instance when that lay outside the range.
                job.Finish("ok " + s.Value.ToString(CultureInfo.InvariantCulture));
                yield break;
            }
            case "wheel":
            {
                var parts = SplitLast(rest, "wheel NAME N");
                var (w, canvas) = Resolve(parts.Name);
                float n = float.Parse(parts.Last, NumberStyles.Float, CultureInfo.InvariantCulture);
                var at = Centre(w, canvas);
                app.Input.Enqueue(new PointerMove(at));
                app.Input.Enqueue(new Wheel(at, n));
                yield return Wait.FrameEnd;
                yield break;
            }
            case "drag":
            {
                var n = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (n.Length != 5) throw new AutomationError("drag X1 Y1 X2 Y2 MS");
                var f = n.Select(x => float.Parse(x, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
                var from = new Vector2(f[0], f[1]);
                var to = new Vector2(f[2], f[3]);
                double ms = Math.Clamp(f[4], 0, 60000);
                double start = app.Time;
                app.Input.Enqueue(new PointerMove(from));
                app.Input.Enqueue(new PointerDown(from));
                while (true)
                {
                    // Each pass places the pointer by elapsed time, not by frame count. Dragging
                    // from X 10 to X 110 in 500 ms, a frame at 100 ms moves to X 30. While no time
                    // has passed no move is queued, and once the time is up, or at once for 0 ms,
                    // the pointer goes to the exact end and is released.
                    double elapsed = (app.Time - start) * 1000;
                    if (ms > 0 && elapsed < ms)
                    {
                        if (elapsed > 0) app.Input.Enqueue(new PointerMove(Vector2.Lerp(from, to, (float)(elapsed / ms))));
                        yield return Wait.FrameStart;
                        continue;
                    }
                    app.Input.Enqueue(new PointerMove(to));
                    app.Input.Enqueue(new PointerUp(to));
                    break;
                }
                yield return Wait.FrameEnd;
                yield break;
            }
            case "frames":
            {
                int count = int.Parse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture);
                if (count < 0 || count > 1_000_000) throw new AutomationError("frames N takes 0 to 1000000");
                // A count of 0 waits like 1. With FrameCount at 100, "frames 5" is answered at the
                // first frame end where the count has reached 105.
                long target = app.FrameCount + Math.Max(1, count);
                while (app.FrameCount < target) yield return Wait.FrameEnd;
                job.Finish("ok " + app.FrameCount.ToString(CultureInfo.InvariantCulture));
                yield break;
            }
            case "screenshot":
            {
                if (rest.Length == 0) throw new AutomationError("screenshot PATH");
                if (Screenshot is not { } shoot) throw new AutomationError("screenshots need a window");
                // The callback gives the answer, perhaps some frames later. Until then the job
                // stays current and holds back the commands behind it.
                shoot(rest, error => job.Finish(error == null ? "ok " + rest : "error " + error));
                while (!job.Done) yield return Wait.FrameEnd;
                yield break;
            }
            case "quit":
                app.RequestQuit();
                job.Finish("ok");
                yield break;
            default:
                throw new AutomationError($"unknown command {verb}");
        }
    }

    /// <summary>
    /// Cuts at the first space only, so "type a b" gives "type" and "a b". A line without a space
    /// has empty arguments.
    /// </summary>
    private static (string Verb, string Args) Split(string line)
    {
        int sp = line.IndexOf(' ');
        return sp < 0 ? (line, "") : (line[..sp], line[(sp + 1)..].Trim());
    }

    /// <summary>
    /// Cuts at the last space, because a widget name may itself contain spaces: "My Volume 0.5"
    /// gives "My Volume" and "0.5".
    /// </summary>
    private static (string Name, string Last) SplitLast(string rest, string usage)
    {
        int sp = rest.LastIndexOf(' ');
        if (sp <= 0) throw new AutomationError(usage);
        return (rest[..sp].Trim(), rest[(sp + 1)..]);
    }

    private static (string Name, int Index) SplitLastInt(string rest, string usage)
    {
        var (name, last) = SplitLast(rest, usage);
        if (!int.TryParse(last, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) throw new AutomationError(usage);
        return (name, i);
    }

    /// <summary>
    /// Queues the three events at one point, in the order a mouse would give them. Nothing is
    /// applied until the frame handles its input.
    /// </summary>
    private void Click(Vector2 at)
    {
        app.Input.Enqueue(new PointerMove(at));
        app.Input.Enqueue(new PointerDown(at));
        app.Input.Enqueue(new PointerUp(at));
    }

    /// <summary>Parses "Enter", "Shift+Tab", "Ctrl+A", or a single character (typed as text).</summary>
    public static InputEvent ParseKey(string text)
    {
        if (string.IsNullOrEmpty(text)) throw new AutomationError("key needs a key name");
        var mods = Modifiers.None;
        var parts = text.Split('+');
        string name = parts[^1];
        // Splitting on '+' leaves an empty last part when the key is '+' itself. "+" splits into
        // two empty parts and "Shift++" into "Shift" and two empty ones; the spare empty part is
        // accepted below as no modifier.
        if (name.Length == 0 && text.EndsWith('+')) name = "+";
        foreach (var m in parts[..^1])
        {
            mods |= m.ToLowerInvariant() switch
            {
                "shift" => Modifiers.Shift,
                "ctrl" or "control" => Modifiers.Control,
                "alt" => Modifiers.Alt,
                "" when name == "+" => Modifiers.None,
                _ => throw new AutomationError($"unknown modifier {m}"),
            };
        }
        // A single character counts as text unless Ctrl or Alt is held: "a" types "a" and
        // "Shift+a" types "A". "Ctrl+A" goes on to the table and becomes a key press.
        if (name.Length == 1 && mods is Modifiers.None or Modifiers.Shift)
            return new TextTyped(mods == Modifiers.Shift ? name.ToUpperInvariant() : name);
        var key = name.ToLowerInvariant() switch
        {
            "enter" or "return" => Key.Enter,
            "tab" => Key.Tab,
            "escape" or "esc" => Key.Escape,
            "backspace" => Key.Backspace,
            "delete" or "del" => Key.Delete,
            "home" => Key.Home,
            "end" => Key.End,
            "left" => Key.Left,
            "right" => Key.Right,
            "up" => Key.Up,
            "down" => Key.Down,
            "pageup" => Key.PageUp,
            "pagedown" => Key.PageDown,
            "space" => Key.None,
            "a" => Key.A,
            "c" => Key.C,
            "v" => Key.V,
            "x" => Key.X,
            _ => throw new AutomationError($"unknown key {name}"),
        };
        // In the table above, Key.None is only the mark for "space", which is sent as text and not
        // as a key press.
        if (key == Key.None) return new TextTyped(" ");
        return new KeyPress(key, mods);
    }

    // ---- finding widgets ----

    private (Widget Widget, UiCanvas Canvas) Resolve(string name)
    {
        if (name.Length == 0) throw new AutomationError("a widget name is needed");
        var canvases = app.Scenes.Canvases().Reverse().ToArray(); // the topmost canvas first
        // Exact names are tried first, so a widget really called "row[2]" wins over the third
        // widget called "row".
        var exact = canvases.SelectMany(c => c.Root.Descendants().Where(w => w.Name == name).Select(w => (w, c))).ToList();
        if (exact.Count == 0)
        {
            int open = name.LastIndexOf('[');
            if (open > 0 && name.EndsWith(']') && int.TryParse(name[(open + 1)..^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
            {
                var baseName = name[..open];
                // Counts from 0 in the order the tree command lists widgets, hidden ones included,
                // so an index can be read off its output. This is why the canvases are not
                // reversed here.
                var all = app.Scenes.Canvases().SelectMany(c => c.Root.Descendants().Where(w => w.Name == baseName).Select(w => (w, c))).ToList();
                if (index >= 0 && index < all.Count) exact.Add(all[index]);
            }
        }
        if (exact.Count == 0) throw new AutomationError($"no widget named {name}");
        // Among widgets of the same name the first one shown is taken. If none is shown, FindIndex
        // gives -1, the first match is used and the next check reports it as not shown.
        int pick = exact.FindIndex(x => x.w.ActiveInHierarchy);
        var (w, canvas) = exact[Math.Max(0, pick)];
        if (!w.ActiveInHierarchy) throw new AutomationError($"{name} is not shown");
        return (w, canvas);
    }

    /// <summary>The middle of the part of the widget that can be seen (inside scrolled lists and the screen).</summary>
    private static Vector2 Centre(Widget w, UiCanvas canvas)
    {
        var r = canvas.ScreenRect(w);
        r = r.Intersect(new Rect(0, 0, canvas.ScreenSize.X, canvas.ScreenSize.Y));
        // Clips by each scroll list around the widget, nested ones too. A row from Y 90 to 130 in
        // a list that ends at 100 is clicked at Y 95, its visible part, and one scrolled fully out
        // gives an error, not a click on something else.
        for (var p = w.Parent; p != null; p = p.Parent)
            if (p is ScrollList) r = r.Intersect(canvas.ScreenRect(p));
        if (r.Width <= 0 || r.Height <= 0) throw new AutomationError($"{w.Name} is outside the visible area");
        return r.Center;
    }

    /// <summary>
    /// Walks up the parents of w. A widget is not its own ancestor, so callers test for equality
    /// separately.
    /// </summary>
    private static bool IsAncestor(Widget ancestor, Widget w)
    {
        for (var p = w.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static string Describe(Widget w) => string.IsNullOrEmpty(w.Name) ? w.Kind : w.Name;

    // ---- the tree ----

    private string TreeJson()
    {
        using var buffer = new MemoryStream();
        // The inner block closes the writer, which flushes it, before the buffer is read below.
        // The encoder leaves accented letters as they are; line breaks in texts are still escaped,
        // so the JSON stays on one line.
        using (var j = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            j.WriteStartObject();
            j.WriteString("scene", app.Scenes.Current?.Name);
            j.WriteNumber("frame", app.FrameCount);
            j.WriteStartArray("screen");
            j.WriteNumberValue(app.Input.ScreenSize.X);
            j.WriteNumberValue(app.Input.ScreenSize.Y);
            j.WriteEndArray();
            j.WriteStartArray("widgets");
            foreach (var canvas in app.Scenes.Canvases())
                foreach (var w in canvas.Root.Descendants())
                    WriteWidget(j, canvas, w);
            j.WriteEndArray();
            j.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteWidget(Utf8JsonWriter j, UiCanvas canvas, Widget w)
    {
        j.WriteStartObject();
        j.WriteString("name", w.Name);
        if (w.Tag != null) j.WriteString("tag", w.Tag);
        j.WriteString("kind", w.Kind);
        j.WriteString("canvas", canvas.Root.Name);
        // Left out for widgets directly under the canvas root, since "canvas" already names that
        // root.
        if (w.Parent != null && w.Parent != canvas.Root) j.WriteString("parent", w.Parent.Name);
        j.WriteBoolean("active", w.ActiveInHierarchy);
        switch (w)
        {
            case Button b:
                j.WriteString("text", b.Text);
                j.WriteBoolean("interactable", b.Interactable);
                break;
            case InputField f:
                // a password field shows its mask here, as on screen
                j.WriteString("text", f.IsPassword ? f.DisplayText : f.Text);
                if (f.IsPassword) j.WriteBoolean("password", true);
                j.WriteNumber("length", f.Text.Length);
                j.WriteBoolean("interactable", f.Interactable);
                j.WriteBoolean("focused", f.IsFocused);
                break;
            case Dropdown d:
                j.WriteString("text", d.CaptionText);
                j.WriteBoolean("interactable", d.Interactable);
                j.WriteStartArray("options");
                foreach (var o in d.options) j.WriteStringValue(o);
                j.WriteEndArray();
                j.WriteNumber("choice", d.Value);
                j.WriteBoolean("expanded", d.Expanded);
                break;
            case ScrollList s:
                j.WriteNumber("contentHeight", s.ContentHeight);
                j.WriteNumber("scroll", s.ScrollOffset);
                break;
            case Label l:
                j.WriteString("text", l.Text);
                break;
            case Picture p:
                if (p.PictureId != null) j.WriteString("picture", p.PictureId);
                j.WriteNumber("fill", p.FillAmount);
                j.WriteBoolean("enabled", p.Enabled);
                break;
            case Toggle t:
                if (t.Caption != null) j.WriteString("text", t.Caption.Text);
                j.WriteBoolean("interactable", t.Interactable);
                j.WriteBoolean("isOn", t.isOn);
                break;
            case Slider s:
                j.WriteBoolean("interactable", s.Interactable);
                j.WriteNumber("min", s.minValue);
                j.WriteNumber("max", s.maxValue);
                j.WriteNumber("value", s.Value);
                break;
        }
        // The whole rect as X, Y, width and height, not clipped as in Centre, so it may reach
        // beyond the screen or a scroll list. It is in the same screen coordinates that drag
        // takes.
        var r = canvas.ScreenRect(w);
        j.WriteStartArray("rect");
        j.WriteNumberValue(MathF.Round(r.X, 1));
        j.WriteNumberValue(MathF.Round(r.Y, 1));
        j.WriteNumberValue(MathF.Round(r.Width, 1));
        j.WriteNumberValue(MathF.Round(r.Height, 1));
        j.WriteEndArray();
        j.WriteEndObject();
    }
}
