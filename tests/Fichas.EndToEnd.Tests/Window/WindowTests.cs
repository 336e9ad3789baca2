/*
 * Drives the one real Raylib window shared through WindowFixture and checks both directions: what
 * is drawn on it, and what the mouse and keyboard deliver to it. The picture tests render the
 * login scene with three spellings of one caption and compare the captured pixels. The input test
 * sends events with xdotool and reads back what the application counted. Every scene runs inside
 * window.Run, on the window's thread, with an Application of its own that is quit in a finally
 * block, because the window outlives the test.
 */
using System.Diagnostics;
using Fichas.Client.App;
using Fichas.Platform;
using Fichas.Platform.Raylib;
using Fichas.Platform.UI;

namespace Fichas.EndToEnd.Tests.Window;

[Collection(DisplayCollection.Name)]
public sealed class LoginSceneWindowTests(WindowFixture window) : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so each test gets an empty directory
    /// of its own and Dispose removes it afterwards.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("fichas-window-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // leaves the directory behind; other exceptions still come out.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Plain values carried from the window's thread to the test's thread, so the pixel checks can
    /// run after the application has quit.
    /// </summary>
    private sealed record Renders(FrameImage Accented, FrameImage Ascii, FrameImage Question, Rect Caption, bool BuiltInFont);

    /// <summary>
    /// Steps the scene by hand and captures it once per spelling. An exception in here, a failed
    /// assertion included, reaches the test wrapped in an AggregateException, because Run waits on
    /// a task.
    /// </summary>
    private Renders RenderLoginScene() => window.Run(host =>
    {
        var app = new Application();
        ClientApp.Install(app, new ClientOptions { DataDir = dataDir, ServerPort = 1, UseDesktopKeyring = false });
        host.Attach(app);
        app.Start(ClientApp.LoginSceneName);
        try
        {
            for (int i = 0; i < 40; i++) host.Step(app);
            var caption = app.Scenes.FindWidget("loginCaption") as Label ?? throw new InvalidOperationException("no loginCaption");
            Assert.Equal("Usuário", caption.Text);
            // Measured once and used for all three images, which are therefore compared at the
            // same coordinates.
            var rect = app.Scenes.Current!.Canvas.ScreenRect(caption);
            var accented = host.Capture();
            // Changes the text of the same label in the running scene, so the rest of the picture
            // stays comparable, and steps three frames so that the capture shows the new text.
            FrameImage With(string text)
            {
                caption.Text = text;
                for (int i = 0; i < 3; i++) host.Step(app);
                return host.Capture();
            }
            var ascii = With("Usuario");
            var question = With("Usu?rio");
            // With no font set loaded the answer counts as built-in, which makes the accent test
            // fail with its font message instead of going on to compare pixels.
            return new Renders(accented, ascii, question, rect, host.Fonts?.BuiltIn ?? true);
        }
        finally { app.Quit(); }
    });

    [SkippableFact]
    public void The_login_scene_fills_the_window_with_a_real_picture()
    {
        var r = RenderLoginScene();
        Assert.Equal(1280, r.Accented.Width);
        Assert.Equal(720, r.Accented.Height);
        var colours = new HashSet<int>();
        // Every third pixel in both directions is enough: 427 columns by 240 rows, about 102,000
        // samples.
        for (int y = 0; y < r.Accented.Height; y += 3)
            for (int x = 0; x < r.Accented.Width; x += 3)
            {
                var (cr, cg, cb, ca) = r.Accented.Pixel(x, y);
                Assert.Equal(255, ca); // an opaque picture, no holes
                // Packs the three channels into one integer so that equal colours collapse in the
                // set: (1, 2, 3) becomes 66051.
                colours.Add(cr << 16 | cg << 8 | cb);
            }
        // A blank window or a few flat fills would stay far below 200 colours; text edges and
        // shading go above it.
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");
        // the felt is green: the corner of the window is mostly green
        var (r0, g0, b0, _) = r.Accented.Pixel(5, 5);
        Assert.True(g0 > r0 && g0 > b0, $"corner colour {r0},{g0},{b0}");
    }

    [SkippableFact]
    public void Accented_letters_are_drawn_with_their_accent_over_the_plain_letter()
    {
        var r = RenderLoginScene();
        // Comes before the pixel checks so that a machine without a suitable font reports that
        // cause, not a puzzling pixel count.
        Assert.False(r.BuiltInFont, "no TrueType font with Latin-1 letters was found");
        // The casts cut to whole pixels. The right and bottom edges are exclusive in the ranges
        // below, which take x1 - x0 columns and y1 - y0 rows.
        int x0 = (int)r.Caption.X, y0 = (int)r.Caption.Y, x1 = (int)r.Caption.Right, y1 = (int)r.Caption.Bottom;
        // the columns where "Usuário" and "Usuario" differ: the a and its accent, nowhere else
        var cols = Enumerable.Range(x0, x1 - x0).Where(x => Enumerable.Range(y0, y1 - y0).Any(y => Differs(r.Accented, r.Ascii, x, y))).ToList();
        // An empty list means the accent changed no pixel; Min and Max below would also throw on
        // it.
        Assert.NotEmpty(cols);
        // A narrow band shows that the accent did not move the letters after it. If "rio" had
        // shifted, the differences would run on to the end of the word.
        Assert.True(cols.Max() - cols.Min() < 20, $"the texts differ over {cols.Min()}..{cols.Max()}");
        int cx0 = cols.Min(), cx1 = cols.Max();
        var inkAscii = InkRows(r.Ascii, cx0, cx1, y0, y1);
        var inkAccented = InkRows(r.Accented, cx0, cx1, y0, y1);
        Assert.NotEmpty(inkAscii);
        // Rows count downwards, so a mark above the letter has a smaller row. It must start at
        // least two rows higher: with the plain a at row 40, row 38 passes and row 39 does not.
        Assert.True(inkAccented.Min() < inkAscii.Min() - 1, $"no mark above the a: rows {inkAccented.Min()} vs {inkAscii.Min()}");
        // below the top of the plain a, both draw the same a
        int same = 0, all = 0;
        // The inner loop's step also increments all, so all - same is the number of differing
        // pixels in the letter's box.
        for (int y = inkAscii.Min() + 1; y <= inkAscii.Max(); y++)
            for (int x = cx0; x <= cx1; x++, all++)
                if (!Differs(r.Accented, r.Ascii, x, y)) same++;
        Assert.True(all - same <= 3, $"{all - same} pixels of the letter differ");
        // and the accented letter is not the "?" a font without it would draw
        Assert.Contains(Enumerable.Range(y0, y1 - y0), y => Enumerable.Range(cx0, cx1 - cx0 + 1).Any(x => Differs(r.Accented, r.Question, x, y)));
    }

    /// <summary>
    /// Adds up the channel differences and ignores alpha. The limit of 60 lets small shading
    /// differences pass: 20 on each channel is still equal, 21 on each is not.
    /// </summary>
    private static bool Differs(FrameImage a, FrameImage b, int x, int y)
    {
        var (r1, g1, b1, _) = a.Pixel(x, y);
        var (r2, g2, b2, _) = b.Pixel(x, y);
        return Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60;
    }

    /// <summary>Rows where the light caption text covers some pixel of the columns, on the dark panel.</summary>
    private static List<int> InkRows(FrameImage img, int cx0, int cx1, int y0, int y1)
    {
        var rows = new List<int>();
        for (int y = y0; y < y1; y++)
            for (int x = cx0; x <= cx1; x++)
            {
                var (r, g, b, _) = img.Pixel(x, y);
                // Brightness is the sum of the channels: a grey of 84 gives 252 and counts as ink,
                // 83 gives 249 and does not. The break lists each row once, in rising order.
                if (r + g + b > 250) { rows.Add(y); break; }
            }
        return rows;
    }
}

[Collection(DisplayCollection.Name)]
public sealed class WindowInputTests(WindowFixture window)
{
    /// <summary>
    /// Process.Start throws Win32Exception when the program cannot be found, which here means "not
    /// installed". A start that hangs for five seconds or exits with an error counts as absent too.
    /// </summary>
    private static bool HasXdotool()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "version") { RedirectStandardOutput = true, RedirectStandardError = true });
            return p != null && p.WaitForExit(5000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Starts reading the output before waiting, so a full pipe cannot block the tool, and kills it
    /// after ten seconds so that the window's thread is not held up.
    /// </summary>
    private static string Xdotool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(10000)) { p.Kill(); throw new TimeoutException("xdotool " + args); }
        return output.Result.Trim();
    }

    [SkippableFact]
    public void A_click_and_keys_pressed_and_released_between_two_frames_are_all_seen()
    {
        Display.Require();
        // Skips are raised on the test's own thread. Thrown inside window.Run they would arrive
        // wrapped in an AggregateException and count as failures.
        Skip.IfNot(HasXdotool(), "xdotool is not installed");
        var result = window.Run(host =>
        {
            var app = new Application();
            int clicks = 0;
            InputField? field = null;
            app.Scenes.Register("Input", scene =>
            {
                var button = scene.Canvas.Add(new Button("bigButton", "clique") { Color = Color.Hex(0x335533) });
                // Covers x 20 to 620 and y 20 to 320, so the clicks at 300,150 land on it. The
                // field below covers x 20 to 420 and y 400 to 450, around the click at 200,425.
                button.At(0, 0, 600, 300, 20, 20);
                button.AddListener(() => clicks++);
                field = scene.Canvas.Add(new InputField("field", "texto"));
                field.At(0, 0, 400, 50, 20, 400);
            });
            host.Attach(app);
            app.Start("Input");
            try
            {
                for (int i = 0; i < 5; i++) host.Step(app);
                // The title holds the process id, so the search does not pick up the window of
                // another test run. xdotool prints one id per line and the first is taken.
                var id = Xdotool($"search --name \"{window.Title}\"").Split('\n')[0];
                Xdotool($"windowraise {id}");
                // The type and key commands further down name no window, so their keystrokes go to
                // whichever window has the focus.
                Xdotool($"windowfocus {id}");
                // both events of each click reach the window before the next poll, so one poll holds them all; a frame
                // polls at its end, and the next frame hands what was heard to the application
                void Frame() { host.Step(app); host.Step(app); }
                Xdotool($"mousemove --window {id} 300 150 click 1");
                // Gives the events time to arrive. This is the window's own thread, so no frame
                // can run and poll during the wait, and press and release stay together.
                Thread.Sleep(150);
                Frame();
                int afterOne = clicks;
                // Three more presses and releases one millisecond apart. Each must count, taking
                // the total from 1 to 4.
                Xdotool($"mousemove --window {id} 300 150 click --repeat 3 --delay 1 1");
                Thread.Sleep(150);
                Frame();
                int afterFour = clicks;
                Xdotool($"mousemove --window {id} 200 425 click 1");
                Thread.Sleep(150);
                Frame();
                Xdotool($"type --delay 1 abcd");
                // "abcd" loses its last letter to BackSpace, Home moves the caret to the front and
                // Delete removes the "a", leaving "bc". A lost or reordered key gives another
                // text.
                Xdotool("key --delay 1 BackSpace Home Delete");
                Thread.Sleep(150);
                Frame();
                return (afterOne, afterFour, field!.Text, host.InputHooked);
            }
            finally { app.Quit(); }
        });
        // Checked first, so missing hooks are reported as the cause and not as a wrong click
        // count.
        Assert.True(result.InputHooked, "the window input hooks were not installed");
        Assert.Equal(1, result.afterOne);
        Assert.Equal(4, result.afterFour);
        Assert.Equal("bc", result.Text);
    }
}
