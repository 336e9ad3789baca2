using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fichas.Platform.Raylib;

/// <summary>One input happening as the windowing layer reported it, in order, with the pointer position at that time.</summary>
internal readonly record struct RawInput(RawInputKind Kind, int Code, int Action, int Mods, Vector2 Position);

internal enum RawInputKind { MouseButton, Key, Char }

/// <summary>
/// Hears every mouse button, key and character event the moment the window system delivers it, so a click or a
/// key pressed and released between two frames is not lost (Raylib itself only keeps the state at the end of
/// its poll). Raylib's native library carries GLFW inside it without exporting it; its symbol table still names
/// the GLFW functions, so on Linux we find glfwSet*Callback there, put our callbacks in front and pass every event
/// on to Raylib's own. When anything about that does not add up, nothing is installed and the host falls back to
/// Raylib's per-frame queues.
/// </summary>
internal static unsafe class GlfwHooks
{
    public const int Release = 0, Press = 1, Repeat = 2;

    private static readonly List<RawInput> events = [];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previousMouse;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> previousKey;
    private static delegate* unmanaged[Cdecl]<IntPtr, uint, void> previousChar;

    public static bool Installed { get; private set; }

    /// <summary>Installs the callbacks on the open window; returns why not when it cannot.</summary>
    public static bool TryInstall(out string reason)
    {
        reason = "";
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) { reason = "só no Linux"; return false; }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle))
            {
                reason = "biblioteca do Raylib não encontrada";
                return false;
            }
            var init = NativeLibrary.GetExport(handle, "InitWindow");
            var file = MappedFile(init);
            if (file == null) { reason = "arquivo da biblioteca não encontrado"; return false; }
            var symbols = ElfSymbols.Read(file, ["InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback"]);
            if (symbols.Count < 4) { reason = "símbolos do GLFW ausentes"; return false; }
            long bias = init - (long)symbols["InitWindow"];
            IntPtr At(string name) => (IntPtr)(bias + (long)symbols[name]);
            var setMouse = At("glfwSetMouseButtonCallback");
            var setKey = At("glfwSetKeyCallback");
            var setChar = At("glfwSetCharCallback");
            if (!Executable(file, setMouse) || !Executable(file, setKey) || !Executable(file, setChar))
            {
                reason = "endereços fora do código da biblioteca";
                return false;
            }
            var window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) { reason = "janela sem identificador"; return false; }

            var mouse = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)setMouse;
            previousMouse = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)mouse(window, &OnMouseButton);
            var key = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, IntPtr>)setKey;
            previousKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)key(window, &OnKey);
            var chr = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, uint, void>, IntPtr>)setChar;
            previousChar = (delegate* unmanaged[Cdecl]<IntPtr, uint, void>)chr(window, &OnChar);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException
                                      or DllNotFoundException or BadImageFormatException or ArgumentException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Takes the events heard since the last call (main thread only: GLFW calls back inside the poll).</summary>
    public static RawInput[] Drain()
    {
        var all = events.ToArray();
        events.Clear();
        return all;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        try { events.Add(new RawInput(RawInputKind.MouseButton, button, action, mods, Raylib_cs.Raylib.GetMousePosition())); }
        catch { /* never let an exception cross into native code */ }
        if (previousMouse != null) previousMouse(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        try { events.Add(new RawInput(RawInputKind.Key, key, action, mods, default)); }
        catch { /* never let an exception cross into native code */ }
        if (previousKey != null) previousKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(IntPtr window, uint codepoint)
    {
        try { events.Add(new RawInput(RawInputKind.Char, (int)codepoint, Press, 0, default)); }
        catch { /* never let an exception cross into native code */ }
        if (previousChar != null) previousChar(window, codepoint);
    }

    // /proc/self/maps: "start-end perms offset dev inode path"
    private static IEnumerable<(long Start, long End, string Perms, string Path)> Maps()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            if (range.Length != 2) continue;
            yield return (Convert.ToInt64(range[0], 16), Convert.ToInt64(range[1], 16), parts[1], parts[5].Trim());
        }
    }

    private static string? MappedFile(IntPtr address) =>
        Maps().FirstOrDefault(m => address >= m.Start && address < m.End && m.Path.StartsWith('/')).Path;

    private static bool Executable(string file, IntPtr address) =>
        Maps().Any(m => m.Path == file && m.Perms.Contains('x') && address >= m.Start && address < m.End);
}

/// <summary>Reads the addresses of named functions from an ELF64 file's symbol tables.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var result = new Dictionary<string, ulong>();
        var data = File.ReadAllBytes(path);
        var s = data.AsSpan();
        if (s.Length < 64 || s[0] != 0x7F || s[1] != (byte)'E' || s[2] != (byte)'L' || s[3] != (byte)'F' || s[4] != 2 || s[5] != 1)
            return result;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        const uint SymTab = 2, DynSym = 11;
        for (int i = 0; i < shnum; i++)
        {
            var sh = s[(int)(shoff + i * shentsize)..];
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type != SymTab && type != DynSym) continue;
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24) continue;
            var strSh = s[(int)(shoff + link * shentsize)..];
            long strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            for (long at = offset; at + entsize <= offset + size; at += entsize)
            {
                var sym = s[(int)at..];
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                byte info = sym[4];
                ushort section = BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if ((info & 0xF) != 2 || section == 0 || value == 0) continue; // functions defined in this file
                var nameSpan = s[(int)(strOffset + nameAt)..];
                int end = nameSpan.IndexOf((byte)0);
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(nameSpan[..end]);
                if (names.Contains(name)) result.TryAdd(name, value);
            }
        }
        return result;
    }
}
