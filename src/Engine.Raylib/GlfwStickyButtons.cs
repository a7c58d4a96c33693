using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The window system's "sticky" mouse buttons: a press that began and ended between two polls still reads as pressed
/// once, so a click shorter than a frame is not lost. The window library inside the Raylib binary is linked in
/// statically and exports none of its functions, so the two calls needed are found through the library file's symbol
/// table (Linux builds keep it). Where that fails (another platform, a stripped library, an unexpected layout) the
/// buttons are not sticky and <see cref="IsAvailable"/> is false; nothing else changes.
/// </summary>
internal sealed class GlfwStickyButtons
{
    private const int StickyMouseButtons = 0x00033003;
    private const int Press = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetInputMode(IntPtr window, int mode, int value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetMouseButton(IntPtr window, int button);

    private readonly IntPtr _window;
    private readonly GetMouseButton? _getMouseButton;

    private GlfwStickyButtons(IntPtr window, GetMouseButton? getMouseButton)
    {
        _window = window;
        _getMouseButton = getMouseButton;
    }

    public bool IsAvailable => _getMouseButton is not null;

    /// <summary>Turns sticky buttons on for the open window; an unavailable instance when the calls cannot be found.</summary>
    public static GlfwStickyButtons Open()
    {
        try
        {
            var window = WindowHandle();
            if (window != IntPtr.Zero && FindFunctions(["glfwSetInputMode", "glfwGetMouseButton"]) is { } found)
            {
                var set = Marshal.GetDelegateForFunctionPointer<SetInputMode>(found["glfwSetInputMode"]);
                var get = Marshal.GetDelegateForFunctionPointer<GetMouseButton>(found["glfwGetMouseButton"]);
                set(window, StickyMouseButtons, 1);
                return new GlfwStickyButtons(window, get);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException or EntryPointNotFoundException or DllNotFoundException)
        {
            Log.Warning($"Short mouse clicks may be missed: the window's sticky buttons could not be set up ({e.Message}).");
        }
        return new GlfwStickyButtons(IntPtr.Zero, null);
    }

    /// <summary>
    /// The addresses of the window library's functions named <paramref name="names"/> inside the loaded Raylib binary
    /// (Linux), or none when one is not found or the symbol table is not this library's.
    /// </summary>
    internal static Dictionary<string, nint>? FindFunctions(IReadOnlyCollection<string> names)
    {
        if (!OperatingSystem.IsLinux() || FindLibrary() is not { } path || !NativeLibrary.TryLoad(path, out var handle)
            || !NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow)
            || !NativeLibrary.TryGetExport(handle, "IsKeyDown", out var isKeyDown)) return null;
        var symbols = ReadSymbols(path, [.. names, "InitWindow", "IsKeyDown"]);
        if (symbols.Count != names.Count + 2) return null;
        var baseAddress = initWindow - (nint)symbols["InitWindow"];
        // A second exported function must sit where the table says, or the table is not this library's.
        if (baseAddress + (nint)symbols["IsKeyDown"] != isKeyDown) return null;
        return names.ToDictionary(n => n, n => baseAddress + (nint)symbols[n], StringComparer.Ordinal);
    }

    internal static unsafe IntPtr Window() => WindowHandle();

    private static unsafe IntPtr WindowHandle() => (IntPtr)Raylib.GetWindowHandle();

    /// <summary>
    /// True when <paramref name="button"/> is held or was pressed since the last call (a press already released reads
    /// once, then clears). Always false when unavailable.
    /// </summary>
    public bool WasPressed(int button) => _getMouseButton is { } get && get(_window, button) == Press;

    private static string? FindLibrary()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at < 0) continue;
            var path = line[at..];
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>The values of the named symbols in the ELF file's symbol table (64-bit, little-endian).</summary>
    internal static Dictionary<string, ulong> ReadSymbols(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[2] != (byte)'L' || bytes[3] != (byte)'F' || bytes[4] != 2 || bytes[5] != 1)
            return found;
        var span = bytes.AsSpan();
        var sectionOffset = (long)BitConverter.ToUInt64(span[0x28..]);
        int sectionSize = BitConverter.ToUInt16(span[0x3A..]);
        int sectionCount = BitConverter.ToUInt16(span[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = span.Slice(checked((int)(sectionOffset + i * sectionSize)), sectionSize);
            if (BitConverter.ToUInt32(header[4..]) != 2) continue; // the symbol table
            var offset = checked((int)BitConverter.ToUInt64(header[0x18..]));
            var size = checked((int)BitConverter.ToUInt64(header[0x20..]));
            var link = (int)BitConverter.ToUInt32(header[0x28..]);
            var entry = Math.Max(24, (int)BitConverter.ToUInt64(header[0x38..]));
            var strings = span.Slice(checked((int)(sectionOffset + link * sectionSize)), sectionSize);
            var stringsOffset = checked((int)BitConverter.ToUInt64(strings[0x18..]));
            for (var at = offset; at + entry <= offset + size; at += entry)
            {
                var name = ReadName(span, stringsOffset + (int)BitConverter.ToUInt32(span[at..]));
                var value = BitConverter.ToUInt64(span[(at + 8)..]);
                if (value != 0 && names.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static string ReadName(ReadOnlySpan<byte> bytes, int at)
    {
        var end = bytes[at..].IndexOf((byte)0);
        return end <= 0 ? string.Empty : Encoding.ASCII.GetString(bytes.Slice(at, end));
    }
}
