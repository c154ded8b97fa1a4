using System.Diagnostics;

namespace Curbside.Desktop;

/// <summary>Finds DejaVu Sans at run time: Debian's usual path first (asking fontconfig starts a process, a good part
/// of the game's start-up), then fontconfig, then the copy shipped in the published folder's <c>fonts</c>; null
/// leaves the drawing library's own small font.</summary>
internal static class FontLocator
{
    public const string DebianPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>The copy beside the program.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf");

    public static string? Find()
    {
        if (File.Exists(DebianPath)) return DebianPath;
        var viaFontconfig = AskFontconfig("DejaVu Sans");
        if (viaFontconfig is not null && File.Exists(viaFontconfig) &&
            Path.GetFileName(viaFontconfig).StartsWith("DejaVuSans", StringComparison.OrdinalIgnoreCase))
            return viaFontconfig;
        return File.Exists(ShippedPath) ? ShippedPath : null;
    }

    private static string? AskFontconfig(string family)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(family);
            using var p = Process.Start(info);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) return null;
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
