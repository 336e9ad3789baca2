using BenchmarkDotNet.Attributes;
using Fichas.Client.App;
using Fichas.Platform;
using Fichas.Platform.Input;

namespace Fichas.Benchmarks.Client;

/// <summary>
/// One headless frame of the real scenes (input to widgets, controllers, timed tasks, animators), without
/// drawing: the part of a frame's cost that is ours and not the renderer's.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Application app = null!;
    private string dataDir = "";

    [Params("LoginScene", "MainScene")]
    public string Scene { get; set; } = "LoginScene";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("fichas-bench-").FullName;
        app = new Application();
        // no server: the main scene starts with its lobby and nothing to read
        ClientApp.Install(app, new ClientOptions { ServerHost = "127.0.0.1", ServerPort = 1, DataDir = dataDir, UseDesktopKeyring = false });
        app.Start(Scene);
        for (int i = 0; i < 5; i++) app.Update(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        app.Quit();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Description = "idle frame")]
    public void IdleFrame() => app.Update(1 / 60f);

    [Benchmark(Description = "frame with a pointer move")]
    public void PointerFrame()
    {
        app.Input.Enqueue(new PointerMove(new System.Numerics.Vector2(640, 400)));
        app.Update(1 / 60f);
    }
}
