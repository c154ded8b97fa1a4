using System.Runtime.InteropServices;

namespace Curbside.Engine;

/// <summary>
/// What a name in the data folder is before the game opens it. A FIFO in place of a save would block the open until
/// some writer came (the game hung at start, deaf to a polite kill), and a device could be read for ever: only a
/// regular file is opened.
/// </summary>
public static class FileKind
{
    /// <summary>Null for a regular file, a missing one or a folder (which the callers see for themselves);
    /// otherwise what it is, for the log line ("a FIFO", "a device", "a socket").</summary>
    public static string? NotARegularFile(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        var mode = ModeOf(path);
        return (mode & TypeMask) switch
        {
            Fifo => "a FIFO",
            CharDevice or BlockDevice => "a device",
            Socket => "a socket",
            _ => null,
        };
    }

    private const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, BlockDevice = 0x6000, Socket = 0xC000;

    // The runtime's own stat shim (it carries the file type in its mode on every Unix .NET runs on, with the same
    // layout on every processor); a stat that fails (no such file) or a shim that is missing reads as "regular".
    private static int ModeOf(string path)
    {
        try
        {
            var status = new byte[256];
            return Stat(path, status) == 0 ? BitConverter.ToInt32(status, 4) : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
