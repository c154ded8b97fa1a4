using System.Diagnostics;

namespace Curbside.Engine;

/// <summary>Opens an outside address with the operating system.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Starts <c>xdg-open</c> with the address as its only argument; no shell is involved.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        using var _ = Process.Start(info);
    }
}

/// <summary>Quitting and opening outside pages.</summary>
public sealed class AppServices(Log log)
{
    public IUrlOpener UrlOpener { get; set; } = new XdgUrlOpener();
    // Set from a signal handler's thread too.
    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;

    /// <summary>What <see cref="Quit"/> does instead of asking the host to end; null (the default) asks it to end.
    /// A runner that plays on after the player has left puts its own here.</summary>
    public Action? QuitHandler { get; set; }

    /// <summary>Asked when the player closes the window: true keeps it open (the game asks first, and quits
    /// through <see cref="Quit"/> if the player says so). A signal or the game's own Quit never asks.</summary>
    public Func<bool>? CloseGuard { get; set; }

    /// <summary>The window's close button: true when the host should close now.</summary>
    public bool CloseRequested() => CloseGuard is not { } guard || !guard();

    public void Quit()
    {
        if (QuitHandler is { } handler) handler();
        else _quitRequested = true;
    }

    /// <summary>Opens an http or https address; anything else is refused with an error line.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Error($"Refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        try
        {
            UrlOpener.Open(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"Could not open \"{url}\": {e.Message}");
            return false;
        }
    }
}
