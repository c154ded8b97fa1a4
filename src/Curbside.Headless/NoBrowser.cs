using Curbside.Engine;

namespace Curbside.Headless;

/// <summary>Runs without a window open no browser: an outside page is only written to the log.</summary>
public sealed class NoBrowser(Log log) : IUrlOpener
{
    public void Open(string url) => log.Info($"Outside page not opened in a headless run: {url}");

    public static void Install(Runtime runtime) => runtime.App.UrlOpener = new NoBrowser(runtime.Log);
}
