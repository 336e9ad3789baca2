using System.Numerics;
using Fichas.Platform.Audio;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Fichas.Platform.Raylib;

public sealed class RaylibHostOptions
{
    public string Title { get; set; } = "Fichas";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public int TargetFps { get; set; } = 60;
    /// <summary>A TrueType file to draw text with; found on the system when empty.</summary>
    public string? FontFile { get; set; }
    /// <summary>Open the audio device (a silent backend when none opens).</summary>
    public bool Audio { get; set; } = true;
    /// <summary>The longest frame time handed to the application (after a stall, time does not leap).</summary>
    public float MaxFrameSeconds { get; set; } = 0.1f;
}

/// <summary>The pixels of a drawn frame, RGBA, rows from the top.</summary>
public sealed record FrameImage(int Width, int Height, byte[] Rgba)
{
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

/// <summary>
/// The window: opens it, runs an <see cref="Application"/> frame by frame (input in, update, draw), and closes it.
/// Every Raylib call happens on the thread that called <see cref="Open"/>. One window per process.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions options;
    private readonly RaylibInput input = new();
    private readonly List<(string Path, Action<string?> Done)> screenshots = [];
    private FontBank? fonts;
    private PictureCache? pictures;
    private WidgetRenderer? renderer;
    private RenderTexture2D frame;
    private bool hasFrame;
    private long lastFingerprint;
    private bool redraw = true;
    private bool focused = true;
    private Application? attached;

    public RaylibHost(RaylibHostOptions? options = null) => this.options = options ?? new RaylibHostOptions();

    public bool IsOpen { get; private set; }
    public IAudioBackend Audio { get; private set; } = new SilentAudio();
    /// <summary>True when clicks and keys are heard as they happen (see <see cref="GlfwHooks"/>).</summary>
    public bool InputHooked => GlfwHooks.Installed;
    public FontChoice? Fonts => fonts?.Choice;
    /// <summary>Frames in a row whose picture equalled the one before (the scene has settled).</summary>
    public int StableFrames { get; private set; }
    public long FramesDrawn { get; private set; }
    /// <summary>The size of the drawn frame in pixels.</summary>
    public Vector2 FrameSize { get; private set; }

    /// <summary>Runs after each frame is drawn (screenshots of a settled scene, tests).</summary>
    public event Action? FrameDrawn;

    /// <summary>Whether a window can be opened at all (an X or Wayland display on Linux).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public void Open()
    {
        if (IsOpen) return;
        if (!DisplayAvailable) throw new InvalidOperationException("Sem tela: a variável DISPLAY não está definida.");
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("A janela não abriu.");
        IsOpen = true;
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib_cs.Raylib.SetWindowMinSize(480, 270);
        Raylib_cs.Raylib.SetTargetFPS(options.TargetFps);

        var choice = FontChoice.Find(options.FontFile);
        if (choice.BuiltIn)
            Log.Line("Fonte: nenhuma fonte TrueType com todas as letras latinas foi encontrada; usando a fonte embutida do Raylib (sem acentos).");
        else
            Log.Line($"Fonte: {choice.RegularPath}" + (choice.BoldPath != null ? $", negrito {choice.BoldPath}" : " (sem arquivo negrito)"));
        fonts = new FontBank(choice);
        pictures = new PictureCache(fonts);
        renderer = new WidgetRenderer(fonts, pictures);

        if (GlfwHooks.TryInstall(out var why)) Log.Line("Entrada: cliques e teclas ouvidos no instante em que acontecem.");
        else Log.Line($"Entrada: lendo as filas do Raylib a cada quadro ({why}).");

        Audio = options.Audio ? RaylibAudio.Open() : new SilentAudio();
        if (!options.Audio) Log.Line("Áudio: desligado nas configurações; o jogo continua em silêncio.");
    }

    /// <summary>Connects the application to this window: its sound, clipboard and screen size.</summary>
    public void Attach(Application app)
    {
        EnsureOpen();
        attached = app;
        app.Audio.Backend = Audio;
        app.Input.Clipboard = new RaylibClipboard();
        UpdateScreen(app);
    }

    private void EnsureOpen()
    {
        if (!IsOpen) throw new InvalidOperationException("Abra a janela antes (Open).");
    }

    private Vector2 UpdateScreen(Application app)
    {
        int rw = Math.Max(1, Raylib_cs.Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib_cs.Raylib.GetRenderHeight());
        int sw = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
        input.Scale = new Vector2(rw / (float)sw, rh / (float)sh);
        var size = new Vector2(rw, rh);
        if (app.Input.ScreenSize != size) app.Input.SetScreenSize(rw, rh);
        return size;
    }

    /// <summary>Runs until the window is closed, the application asks to quit, or <paramref name="maxFrames"/> frames.</summary>
    public void Run(Application app, long maxFrames = 0)
    {
        if (attached != app) Attach(app);
        long frames = 0;
        while (Step(app))
        {
            frames++;
            if (maxFrames > 0 && frames >= maxFrames) break;
        }
        app.Quit();
    }

    /// <summary>One frame: input, update, draw. False once the window was closed or the application quit.</summary>
    public bool Step(Application app)
    {
        if (attached != app) Attach(app);
        if (Raylib_cs.Raylib.WindowShouldClose() || app.QuitRequested || app.HasQuit) return false;
        var size = UpdateScreen(app);
        bool nowFocused = Raylib_cs.Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            app.SetFocus(nowFocused);
        }
        input.Collect(app.Input);
        float dt = Math.Clamp(Raylib_cs.Raylib.GetFrameTime(), 0, options.MaxFrameSeconds);
        app.Update(dt);
        DrawFrame(app, size);
        return !(app.QuitRequested || app.HasQuit);
    }

    private void DrawFrame(Application app, Vector2 size)
    {
        var f = fonts!;
        var p = pictures!;
        var r = renderer!;
        f.AddMissingCharacters();
        if (p.HasWanted) { p.Bake(); redraw = true; }
        int w = (int)size.X, h = (int)size.Y;
        if (!hasFrame || frame.Texture.Width != w || frame.Texture.Height != h)
        {
            if (hasFrame) Raylib_cs.Raylib.UnloadRenderTexture(frame);
            frame = Raylib_cs.Raylib.LoadRenderTexture(w, h);
            Raylib_cs.Raylib.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
            hasFrame = true;
            redraw = true;
        }
        double clock = Raylib_cs.Raylib.GetTime();
        var canvases = app.Scenes.Canvases().ToArray();
        long fingerprint = WidgetRenderer.Fingerprint(canvases, size, clock);
        if (redraw || fingerprint != lastFingerprint)
        {
            redraw = false;
            lastFingerprint = fingerprint;
            StableFrames = 0;
            r.Clock = clock;
            Raylib_cs.Raylib.BeginTextureMode(frame);
            Raylib_cs.Raylib.ClearBackground(new RlColor(8, 30, 18, 255));
            Rlgl.DisableBackfaceCulling();
            Shapes2D.BeginOverBlending();
            r.Draw(canvases, size);
            Shapes2D.EndBlending();
            Raylib_cs.Raylib.EndTextureMode();
            // pictures met for the first time are baked before the next frame, which is drawn again
            if (p.HasWanted) redraw = true;
        }
        else StableFrames++;

        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        var screen = new Rectangle(0, 0, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        Raylib_cs.Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, w, -h), screen, Vector2.Zero, 0, RlColor.White);
        Raylib_cs.Raylib.EndDrawing();
        FrameSize = size;
        FramesDrawn++;

        if (screenshots.Count > 0)
        {
            var pending = screenshots.ToArray();
            screenshots.Clear();
            foreach (var (path, done) in pending)
            {
                string? error = null;
                try { SaveScreenshot(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
                {
                    error = e.Message;
                }
                done(error);
            }
        }
        FrameDrawn?.Invoke();
    }

    /// <summary>Writes the next drawn frame to a PNG, then calls <paramref name="done"/> (null, or what went wrong).</summary>
    public void RequestScreenshot(string path, Action<string?> done) => screenshots.Add((path, done));

    /// <summary>The pixels of the last drawn frame.</summary>
    public unsafe FrameImage Capture()
    {
        EnsureOpen();
        if (!hasFrame) throw new InvalidOperationException("Nenhum quadro desenhado ainda.");
        var image = Raylib_cs.Raylib.LoadImageFromTexture(frame.Texture);
        try
        {
            Raylib_cs.Raylib.ImageFlipVertical(ref image);
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new FrameImage(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes the last drawn frame to a PNG file (the folder is created).</summary>
    public void SaveScreenshot(string path)
    {
        EnsureOpen();
        if (!hasFrame) throw new InvalidOperationException("Nenhum quadro desenhado ainda.");
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new ArgumentException("A captura de tela é salva como .png");
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var image = Raylib_cs.Raylib.LoadImageFromTexture(frame.Texture);
        try
        {
            Raylib_cs.Raylib.ImageFlipVertical(ref image);
            if (!Raylib_cs.Raylib.ExportImage(image, full)) throw new IOException($"Não foi possível gravar {full}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        pictures?.Dispose();
        fonts?.Dispose();
        if (hasFrame) Raylib_cs.Raylib.UnloadRenderTexture(frame);
        hasFrame = false;
        if (Audio is IDisposable d) d.Dispose();
        Audio = new SilentAudio();
        Raylib_cs.Raylib.CloseWindow();
        IsOpen = false;
    }
}
