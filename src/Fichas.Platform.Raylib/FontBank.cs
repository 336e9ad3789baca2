/*
 * Chooses the font files for text, then measures and draws with them. FontChoice.Find runs first
 * and yields the paths; FontBank reads those files into memory and bakes a raylib font for each
 * weight and size when first needed. Measure and Draw both go through Get, and both note
 * characters that are not baked yet. AddMissingCharacters, called between frames, widens the
 * character set and drops the baked fonts and cached widths, which later calls rebuild.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Fichas.Platform.Raylib;

/// <summary>Where the text fonts come from: a regular and (when found) a bold TrueType file.</summary>
public sealed record FontChoice(string? RegularPath, string? BoldPath)
{
    public bool BuiltIn => RegularPath == null;

    /// <summary>
    /// Finds fonts that have every Latin-1 letter: the named file first, then fontconfig, then the usual
    /// system folders. Each rejected candidate is logged; <see cref="BuiltIn"/> when nothing fits.
    /// </summary>
    public static FontChoice Find(string? preferredFile)
    {
        string? regular = null;
        if (!string.IsNullOrWhiteSpace(preferredFile))
        {
            if (Fits(preferredFile)) regular = preferredFile;
            else Log.Line($"Fonte: o arquivo configurado {preferredFile} não existe ou não tem todas as letras latinas; procurando outra.");
        }
        // Candidates is lazy and FirstOrDefault stops at the first fit, so the slow folder scan at
        // its end runs only if the earlier names fail.
        regular ??= Candidates(bold: false).FirstOrDefault(Fits);
        if (regular == null) return new FontChoice(null, null);
        // Siblings of the regular file come first, to keep both weights in one family. The
        // comparison matters because fontconfig may answer the bold query with the regular file. A
        // null result leads to imitated bold.
        string? bold = BoldSiblings(regular).Concat(Candidates(bold: true)).FirstOrDefault(p => p != regular && Fits(p));
        return new FontChoice(regular, bold);
    }

    /// <summary>
    /// Reads the whole file to check its letters. A missing or unreadable file counts as unfit, so
    /// the search moves on instead of failing.
    /// </summary>
    private static bool Fits(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf" or ".ttc")) return false;
            return TrueTypeFile.Covers(File.ReadAllBytes(path), TrueTypeFile.RequiredCodepoints());
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    private static IEnumerable<string> Candidates(bool bold)
    {
        foreach (var p in FontConfig(bold ? "sans-serif:bold:lang=pt" : "sans-serif:lang=pt")) yield return p;
        string[] linux = bold
            ? ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
               "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
               "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
               "/usr/share/fonts/noto/NotoSans-Bold.ttf", "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf"]
            : ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
               "/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
               "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
               "/usr/share/fonts/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/freefont/FreeSans.ttf"];
        foreach (var p in linux) yield return p;
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        // The path is empty where the system defines no fonts folder.
        if (!string.IsNullOrEmpty(windows))
            foreach (var f in bold ? new[] { "segoeuib.ttf", "arialbd.ttf" } : ["segoeui.ttf", "arial.ttf"])
                yield return Path.Combine(windows, f);
        foreach (var dir in new[] { "/System/Library/Fonts/Supplemental", "/Library/Fonts" })
            yield return Path.Combine(dir, bold ? "Arial Bold.ttf" : "Arial.ttf");
        // anything else in the user's and the system's font folders
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        foreach (var dir in new[] { Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"), "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(dir)) continue;
            IEnumerable<string> files;
            // ToArray makes the whole walk happen inside the try. A lazy enumeration would hit an
            // unreadable folder in the loop below, where nothing catches it.
            try { files = Directory.EnumerateFiles(dir, "*.ttf", SearchOption.AllDirectories).ToArray(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            // The two passes split the files by whether the name contains "Bold". Names with
            // "Mono" are left out of both.
            foreach (var f in files.Where(f => Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase) == bold
                                                && !Path.GetFileName(f).Contains("Mono", StringComparison.OrdinalIgnoreCase)))
                yield return f;
        }
    }

    /// <summary>
    /// Guesses names by common conventions: NotoSans-Regular gives NotoSans-Bold, DejaVuSans gives
    /// DejaVuSans-Bold, arial gives arialbd, segoeui gives segoeuib. The files may not exist; the
    /// caller tests each with Fits.
    /// </summary>
    private static IEnumerable<string> BoldSiblings(string regular)
    {
        var dir = Path.GetDirectoryName(regular) ?? "";
        var name = Path.GetFileNameWithoutExtension(regular);
        var ext = Path.GetExtension(regular);
        if (name.Contains("Regular")) yield return Path.Combine(dir, name.Replace("Regular", "Bold") + ext);
        yield return Path.Combine(dir, name + "-Bold" + ext);
        yield return Path.Combine(dir, name + "bd" + ext);
        yield return Path.Combine(dir, name + "b" + ext);
        yield return Path.Combine(dir, name + " Bold" + ext);
    }

    private static IEnumerable<string> FontConfig(string pattern)
    {
        // Kept outside the try because C# does not allow yield return in a try block that has a
        // catch.
        string? found = null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p != null)
            {
                // Reading begins before the wait, so a child that fills the output pipe cannot
                // block against it. The process has 3 seconds to end and the read 1 more; past
                // that the answer is dropped.
                var read = p.StandardOutput.ReadToEndAsync();
                if (p.WaitForExit(3000) && read.Wait(1000)) found = read.Result.Trim();
                else { try { p.Kill(); } catch (InvalidOperationException) { } }
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // no fontconfig on this machine
        }
        if (!string.IsNullOrEmpty(found)) yield return found;
    }
}

/// <summary>
/// The text fonts, baked on demand at the pixel sizes asked for (rounded up to a small set of sizes), so text is
/// crisp at every window size. Each bake holds Latin-1 plus the symbols the client draws; a character outside
/// that set is added at the next frame.
/// </summary>
internal sealed class FontBank : IDisposable
{
    /// <summary>
    /// Must stay in ascending order: Get takes the first size that is large enough, and the last
    /// entry is the ceiling.
    /// </summary>
    private static readonly int[] Sizes =
        [10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 33, 36, 40, 44, 48, 54, 60, 66, 72, 80, 90, 100, 112, 126, 140, 160, 180, 200];

    /// <summary>
    /// Null means raylib's built-in font is used. The bytes stay in memory so that further sizes
    /// can be baked without reading the file again.
    /// </summary>
    private readonly byte[]? regular;
    private readonly byte[]? bold;
    private readonly string regularType = ".ttf", boldType = ".ttf";
    /// <summary>
    /// Keyed by the weight really used and the baked size. These fonts are owned here and have to
    /// be unloaded before they are dropped.
    /// </summary>
    private readonly Dictionary<(bool Bold, int Size), Font> baked = [];
    private readonly SortedSet<int> codepoints = [];
    /// <summary>
    /// Characters met in text but not baked yet; AddMissingCharacters empties it.
    /// </summary>
    private readonly HashSet<int> missing = [];
    /// <summary>
    /// Characters the font cannot supply, remembered so that Check does not queue them again each
    /// time they are drawn.
    /// </summary>
    private readonly HashSet<int> unsupported = [];
    private readonly Dictionary<(string, bool, int), float> widths = [];

    public FontBank(FontChoice choice)
    {
        Choice = choice;
        // Leaves out the control characters 0x7F to 0x9F, which have no glyph.
        for (int c = 32; c <= 255; c++) if (c < 0x7F || c >= 0xA0) codepoints.Add(c);
        foreach (var c in Extras) codepoints.Add(c);
        if (choice.RegularPath != null)
        {
            regular = File.ReadAllBytes(choice.RegularPath);
            regularType = Path.GetExtension(choice.RegularPath).ToLowerInvariant();
        }
        if (choice.BoldPath != null)
        {
            bold = File.ReadAllBytes(choice.BoldPath);
            boldType = Path.GetExtension(choice.BoldPath).ToLowerInvariant();
        }
    }

    /// <summary>Symbols drawn as text besides Latin-1: suits, bullet, arrows, ellipsis, dashes, quotes, ticks.</summary>
    public static readonly int[] Extras =
    [
        0x2660, 0x2661, 0x2662, 0x2663, 0x2664, 0x2665, 0x2666, 0x2667, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193,
        0x2194, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2713, 0x2715,
        0x25CF, 0x2605,
    ];

    public FontChoice Choice { get; }
    public bool BuiltIn => regular == null;
    public bool HasBold => bold != null;

    /// <summary>The baked font and the size it is baked at, for text drawn <paramref name="pixelSize"/> tall.</summary>
    public Font Get(bool wantBold, float pixelSize)
    {
        if (regular == null) return Raylib_cs.Raylib.GetFontDefault();
        var data = wantBold && bold != null ? bold : regular;
        int size = Sizes[^1];
        // Takes the smallest size not below the request, since shrinking keeps text sharper than
        // enlarging: 23 uses 24. The tolerance lets 24.005 still use 24, and 250 falls back to 200
        // and is enlarged.
        foreach (var s in Sizes) if (s >= pixelSize - 0.01f) { size = s; break; }
        // Without a bold file, bold requests share the regular bake instead of making a second
        // copy of it.
        bool useBold = wantBold && bold != null;
        if (baked.TryGetValue((useBold, size), out var f)) return f;
        var cps = codepoints.ToArray();
        // Uploads a texture, so the window must be open before the first call that reaches this
        // line.
        f = Raylib_cs.Raylib.LoadFontFromMemory(useBold ? boldType : regularType, data, size, cps, cps.Length);
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        baked[(useBold, size)] = f;
        return f;
    }

    /// <summary>Bold text drawn without a bold file is drawn twice, a hair apart.</summary>
    public bool FakeBold(bool wantBold) => wantBold && bold == null;

    private void Check(string text)
    {
        // Runes join surrogate pairs, so a character beyond 0xFFFF is looked up as one code point.
        // Those up to 0xFF are skipped, as the printable ones are baked from the start.
        foreach (var r in text.EnumerateRunes())
            if (r.Value > 0xFF && !codepoints.Contains(r.Value) && !unsupported.Contains(r.Value)) missing.Add(r.Value);
    }

    public float Measure(string text, bool wantBold, float pixelSize)
    {
        if (text.Length == 0) return 0;
        Check(text);
        var font = Get(wantBold, pixelSize);
        // Sizes are cached in steps of an eighth of a pixel: 22.25 and 22.3 both give 178 and
        // share one width.
        int key = (int)MathF.Round(pixelSize * 8);
        if (widths.TryGetValue((text, wantBold, key), out var w)) return w;
        // The extra pixel covers the second copy that Draw places one pixel to the right for
        // imitated bold.
        w = Raylib_cs.Raylib.MeasureTextEx(font, text, pixelSize, Spacing(pixelSize)).X + (FakeBold(wantBold) ? 1 : 0);
        // Changing text would grow the cache without end, so it is emptied once it passes 20000
        // entries.
        if (widths.Count > 20000) widths.Clear();
        widths[(text, wantBold, key)] = w;
        return w;
    }

    /// <summary>
    /// Shared by Measure and Draw; if the two used different spacing, measured widths would no
    /// longer match the drawn text.
    /// </summary>
    public static float Spacing(float pixelSize) => 0;

    public void Draw(string text, Vector2 position, bool wantBold, float pixelSize, RlColor color)
    {
        if (text.Length == 0 || color.A == 0) return;
        Check(text);
        var font = Get(wantBold, pixelSize);
        // Whole-pixel positions keep the bilinear filter from blurring the glyphs.
        var p = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        Raylib_cs.Raylib.DrawTextEx(font, text, p, pixelSize, Spacing(pixelSize), color);
        if (FakeBold(wantBold)) Raylib_cs.Raylib.DrawTextEx(font, text, p + new Vector2(1, 0), pixelSize, Spacing(pixelSize), color);
    }

    /// <summary>Between frames: bakes again when text used characters outside the baked set.</summary>
    public void AddMissingCharacters()
    {
        if (missing.Count == 0) return;
        // The built-in font cannot be extended, so the characters are written off at once.
        if (regular == null) { unsupported.UnionWith(missing); missing.Clear(); return; }
        var cmap = TrueTypeFile.ReadCmap(regular);
        bool added = false;
        // Glyph 0 is TrueType's "missing glyph", so a character mapped to it is not supported. The
        // test uses the regular file's table for both weights.
        foreach (var c in missing)
            if (cmap != null && cmap(c) != 0) added |= codepoints.Add(c);
            else unsupported.Add(c);
        missing.Clear();
        if (!added) return;
        // Every size was baked from the smaller set, so all are released, and Get bakes them again
        // on demand. Doing this during a frame could free a texture that queued text still refers
        // to. The widths go too, because they were measured without the new glyphs.
        foreach (var f in baked.Values) Raylib_cs.Raylib.UnloadFont(f);
        baked.Clear();
        widths.Clear();
    }

    public void Dispose()
    {
        // Releases textures, so it has to run while the window is still open. Clearing the table
        // makes a second call harmless.
        foreach (var f in baked.Values) Raylib_cs.Raylib.UnloadFont(f);
        baked.Clear();
    }
}
