using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;

namespace Curbside.Game.Ads;

/// <summary>The designer values of the game's ad manager, in one place.</summary>
public sealed record AdManagerSetup
{
    public bool HideAds { get; init; }
    public bool AutoLoadBannerOnStart { get; init; }
    /// <summary>A full banner at the top centre, where neither the menu nor the garage has a button.</summary>
    public BannerPosition BannerPosition { get; init; } = BannerPosition.TopCenter;
    public BannerSize BannerSize { get; init; } = BannerSize.Width468Height60;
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

    /// <summary>Over the game's screens, under the network's own (banners, full-screen ads, consent).</summary>
    public const int AdBreakOrder = 900;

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

    /// <summary>The main menu's ad-choices button, at the end of its row of links, wired as <see cref="WireConsentButton"/>.</summary>
    public static Button AddConsentButton(ScreenKit kit, SceneObject menu, QA_AdsManager ads)
    {
        var button = kit.Button(menu, new ButtonLayout("Ad choices")
        {
            Place = Place.At(Anchors.BottomLeft, 616f, 16f, 170f, 40f), Style = ButtonStyle.Quiet, Hotkey = Key.J, Name = "Ad choices",
        });
        WireConsentButton(button, ads);
        return button;
    }

    /// <summary>The main menu's privacy button: it forgets the earlier answer and asks again with the dialog.</summary>
    public static void WireConsentButton(Button button, QA_AdsManager ads)
    {
        button.Clicked += ads.RevokeConsent;
        button.Clicked += () => AdManager.Of(ads.Runtime)!.ShowConsent();
    }

    // A designer screen on a canvas of its own that takes all input: the player waits a moment, the game under it
    // carries on.
    private static void BuildAdBreak(Scene scene, SceneObject manager)
    {
        var kit = new ScreenKit(scene);
        var screen = kit.Screen("Ad break", AdBreakOrder);
        screen.Canvas.TakesAllInput = true;
        screen.Object.SetParent(manager, keepWorldPose: false);
        var panel = kit.Panel(screen.Object, new PanelLayout(Place.Centre(860f, 130f)) { Kind = PanelKind.Dialog, Name = "Ad break panel", Open = true });
        kit.Label(panel.Back.Object, new LabelLayout(AdBreakText, Place.Whole) { Size = kit.Theme.HeadingSize + 4f, Name = "Message" });
        screen.Object.SetOn(false);
    }
}
