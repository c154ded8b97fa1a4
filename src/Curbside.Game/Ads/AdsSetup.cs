using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Ads;

/// <summary>The designer values of the game's ad manager, in one place.</summary>
public sealed record AdManagerSetup
{
    public bool HideAds { get; init; }
    public bool AutoLoadBannerOnStart { get; init; }
    /// <summary>A leaderboard banner under the menus, where it covers no button.</summary>
    public BannerPosition BannerPosition { get; init; } = BannerPosition.BottomCenter;
    public BannerSize BannerSize { get; init; } = BannerSize.Width728Height90;
    /// <summary>Long enough to read the ad-break overlay.</summary>
    public float AdBreakSeconds { get; init; } = 1.5f;
}

/// <summary>
/// Puts the ad pieces into a scene: the ad manager (with the ad-break overlay as its second child), and the scene's
/// façade with its banner switch. Scenes call these while they are built; the manager comes first, so a façade
/// created in the same scene finds it.
/// </summary>
public static class AdsSetup
{
    public const string AdBreakText = "Ad break — the game continues in a moment";

    /// <summary>The ad manager. In a scene loaded after the first one that carried it, this copy removes itself.</summary>
    public static AdManager AddManager(Scene scene, AdManagerSetup? setup = null)
    {
        setup ??= new AdManagerSetup();
        var obj = scene.CreateObject("Ad manager");
        var manager = obj.Add(new AdManager
        {
            hideAds = setup.HideAds,
            AutoLoadBannerOnStart = setup.AutoLoadBannerOnStart,
            sdkBannerPosition = setup.BannerPosition,
            sdkBannerSize = setup.BannerSize,
            IntestetailAdbreakDelay = setup.AdBreakSeconds,
        });
        scene.CreateObject("Ad space", obj);
        BuildAdBreak(scene, obj);
        return manager;
    }

    /// <summary>The scene's façade; <paramref name="banner"/> shows the banner (menu, garage) or hides it (ride).</summary>
    public static QA_AdsManager AddFacade(Scene scene, bool banner, bool rewardedListener = false)
    {
        var obj = scene.CreateObject("Ads");
        var facade = obj.Add(new QA_AdsManager());
        obj.Add(new BannerOnScene { Visible = banner });
        if (rewardedListener) obj.Add(new Rewarded_video_compl());
        return facade;
    }

    /// <summary>A manager (kept only if it is the first) and the façade: what a scene with ads needs.</summary>
    public static QA_AdsManager AddTo(Scene scene, bool banner, bool rewardedListener = false, AdManagerSetup? setup = null)
    {
        AddManager(scene, setup);
        return AddFacade(scene, banner, rewardedListener);
    }

    // The overlay takes all input: the player waits a moment, the game under it carries on.
    private static void BuildAdBreak(Scene scene, SceneObject manager)
    {
        var overlay = scene.CreateObject("Ad break", manager);
        overlay.Add(new Canvas { SortOrder = 900, TakesAllInput = true });
        var dim = scene.CreateObject("Dim", overlay).Add(new Picture { Stretch = true, Color = Color.Black.WithAlpha(0.72f) }).Object;
        scene.CreateObject("Message", dim).Add(new Label { Text = AdBreakText, FontSize = 40f, Size = new Vector2(1100f, 60f) });
        overlay.SetOn(false);
    }
}
