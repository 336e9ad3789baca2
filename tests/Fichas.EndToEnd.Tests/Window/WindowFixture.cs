using System.Collections.Concurrent;
using Fichas.Platform.Raylib;

namespace Fichas.EndToEnd.Tests.Window;

/// <summary>
/// Everything that opens a window on the display runs in this collection, one test at a time: one Raylib window
/// per process, and no other test's window on top while one is clicked.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Display";
}

public static class Display
{
    /// <summary>Skips without a display, unless FICHAS_REQUIRE_DISPLAY=1 asks for a failure instead.</summary>
    public static void Require()
    {
        if (RaylibHost.DisplayAvailable) return;
        const string why = "no display (DISPLAY is not set): run under xvfb-run";
        if (Environment.GetEnvironmentVariable("FICHAS_REQUIRE_DISPLAY") == "1") Assert.Fail(why + "; FICHAS_REQUIRE_DISPLAY=1 requires one");
        Skip.If(true, why);
    }
}

/// <summary>
/// The test process's one window, opened on a thread of its own: OpenGL work must stay on the thread that made
/// the context, so tests hand their work to that thread.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> work = [];
    private readonly Thread? thread;
    private RaylibHost? host;
    private Exception? openError;

    public string Title { get; } = $"Fichas janela de teste {Environment.ProcessId}";

    public WindowFixture()
    {
        if (!RaylibHost.DisplayAvailable) return;
        thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        thread.Start();
    }

    private void Loop()
    {
        foreach (var job in work.GetConsumingEnumerable()) job();
    }

    /// <summary>Runs <paramref name="action"/> on the window's thread (opening the window first) and waits for it.</summary>
    public T Run<T>(Func<RaylibHost, T> action)
    {
        Display.Require();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                if (host == null && openError == null)
                {
                    try
                    {
                        var h = new RaylibHost(new RaylibHostOptions { Title = Title, Audio = false });
                        h.Open();
                        host = h;
                    }
                    catch (Exception e) { openError = e; }
                }
                if (openError != null) throw new InvalidOperationException("the window did not open", openError);
                done.SetResult(action(host!));
            }
            catch (Exception e) { done.SetException(e); }
        });
        if (!done.Task.Wait(TimeSpan.FromSeconds(90))) throw new TimeoutException("the window thread did not answer");
        return done.Task.Result;
    }

    public void Run(Action<RaylibHost> action) => Run<bool>(h => { action(h); return true; });

    public void Dispose()
    {
        if (thread == null) return;
        work.Add(() => host?.Dispose());
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(20));
    }
}
