using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Desktop;

/// <summary>
/// Every press and release of the left mouse button, in order, with where the pointer was.
/// </summary>
/// <remarks>
/// The drawing library reads the mouse button as a level once a frame, so a touchpad tap or a quick click whose press
/// and release arrive together is never seen. Its window layer does deliver each button event to a callback; the
/// library keeps that layer's functions to itself, but its symbol table still names them. On Linux we find the
/// callback setter there, put ours in front of the library's (which still runs first, so nothing else changes) and
/// queue the events. Anywhere that fails (another system, a stripped build) <see cref="Hooked"/> stays false and the
/// host falls back to the level it reads each frame.
/// </remarks>
internal static unsafe class MouseButtonEvents
{
    private const int Capacity = 32;
    private static readonly (bool Down, Vector2 Position)[] Queue = new (bool, Vector2)[Capacity];
    private static int _count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    /// <summary>True once the callback is in place.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Why the callback could not be put in place, for the log.</summary>
    public static string Problem { get; private set; } = "";

    /// <summary>Puts the callback in place; call once, after the window is open.</summary>
    public static bool Install()
    {
        if (Hooked) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return Fail("only on Linux");
            var path = LoadedLibraryPath("libraylib");
            if (path is null) return Fail("the library's file was not found among the loaded ones");
            var symbols = ElfSymbols.Read(path, "GetWindowHandle", "glfwSetMouseButtonCallback");
            if (symbols is not [var exported, var setter] || exported == 0 || setter == 0) return Fail("the library's symbol table does not name the callback setter");
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle) ||
                !NativeLibrary.TryGetExport(handle, "GetWindowHandle", out var exportedAt))
                return Fail("the library's exports were not found");
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(exportedAt - (nint)exported + (nint)setter);
            var window = (nint)GetWindowHandle();
            if (window == 0) return Fail("no window");
            var previous = set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            Hooked = true;
            return true;
        }
        catch (Exception e)
        {
            return Fail(e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>The queued events since the last frame, oldest first (window pixels, y down).</summary>
    public static int Count => _count;

    public static (bool Down, Vector2 Position) At(int i) => Queue[i];

    public static void Clear() => _count = 0;

    private static bool Fail(string why)
    {
        Problem = why;
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_previous != null) _previous(window, button, action, mods);
        // Button 0 is the left one; action 1 a press, 0 a release (2, a repeat, is not sent for buttons).
        if (button != 0 || action > 1 || _count >= Capacity) return;
        Queue[_count++] = (action == 1, GetMousePosition());
    }

    private static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at < 0) continue;
            var path = line[at..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Reads symbol values out of a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;

    /// <summary>The value of each named symbol, 0 where it is missing; null when the file is not such an ELF.</summary>
    public static ulong[]? Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (bytes.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            return null;
        var sectionsAt = (long)BitConverter.ToUInt64(bytes, 0x28);
        var sectionSize = BitConverter.ToUInt16(bytes, 0x3A);
        var sectionCount = BitConverter.ToUInt16(bytes, 0x3C);
        var found = new ulong[names.Length];
        var wanted = names.Select(System.Text.Encoding.ASCII.GetBytes).ToArray();
        for (var s = 0; s < sectionCount; s++)
        {
            var h = sectionsAt + (long)s * sectionSize;
            if (h + 64 > bytes.Length || BitConverter.ToUInt32(bytes, (int)h + 4) != SymbolTable) continue;
            var offset = (long)BitConverter.ToUInt64(bytes, (int)h + 0x18);
            var size = (long)BitConverter.ToUInt64(bytes, (int)h + 0x20);
            var link = BitConverter.ToUInt32(bytes, (int)h + 0x28);
            var entry = (long)BitConverter.ToUInt64(bytes, (int)h + 0x38);
            var strings = sectionsAt + link * (long)sectionSize;
            if (entry < 24 || strings + 64 > bytes.Length) continue;
            var stringsAt = (long)BitConverter.ToUInt64(bytes, (int)strings + 0x18);
            for (var e = offset; e + entry <= offset + size && e + entry <= bytes.Length; e += entry)
            {
                var nameAt = stringsAt + BitConverter.ToUInt32(bytes, (int)e);
                if (nameAt >= bytes.Length) continue;
                var end = span[(int)nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = span.Slice((int)nameAt, end);
                for (var n = 0; n < names.Length; n++)
                    if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                        found[n] = BitConverter.ToUInt64(bytes, (int)e + 8);
            }
        }
        return found;
    }
}
