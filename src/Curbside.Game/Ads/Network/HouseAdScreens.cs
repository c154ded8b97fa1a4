using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Ads.Network;

/// <summary>
/// What the house ad network puts on screen: banners, the full-screen interstitial or rewarded video with its
/// count-down, and the consent dialog. They live on one object kept across scene loads, built on first use in the
/// scene loaded then. The full-screen ad and the dialog take all input, so the game under them reads none.
/// </summary>
public sealed class HouseAdScreens(Runtime runtime)
{
    /// <summary>House ads drawn in turn: a headline, a line under it and a colour.</summary>
    private static readonly (string Title, string Line, uint Color)[] Creatives =
    [
        ("CURBSIDE", "Night shifts are open: drive the city after dark", 0x1f3a68),
        ("CURBSIDE", "Every ride counts toward your workday bonus", 0x2b5d34),
        ("CURBSIDE", "New paint in the garage: make the pickup yours", 0x6a2a3a),
    ];

    public const int CreativeCount = 3;
    public const int BannerOrder = 950;
    public const int FullScreenOrder = 1000;
    public const int ConsentOrder = 1010;

    private static readonly string[] CloseIn = Seconds("Close in ");
    private static readonly string[] RewardIn = Seconds("Reward in ");

    private readonly Dictionary<string, BannerView> _banners = new(StringComparer.Ordinal);
    private SceneObject? _root;
    private SceneObject _bannerLayer = null!;
    private SceneObject _fullScreen = null!;
    private Picture _poster = null!;
    private Label _title = null!;
    private Label _line = null!;
    private Label _countdown = null!;
    private Label _rewardReceived = null!;
    private Button _close = null!;
    private SceneObject _consent = null!;
    private int _shownSecond = -1;
    private bool _rewarded;

    public event Action? CloseClicked;
    public event Action<bool>? ConsentChosen;

    public bool IsFullScreenShowing => _root is { IsDestroyed: false } && _fullScreen.IsOn;
    public bool IsConsentShowing => _root is { IsDestroyed: false } && _consent.IsOn;

    /// <summary>The widgets a test or a screenshot looks at.</summary>
    public Label Countdown => Ensure()._countdown;
    public Label RewardReceived => Ensure()._rewardReceived;
    public Button Close => Ensure()._close;
    public SceneObject FullScreenPanel => Ensure()._fullScreen;
    public SceneObject ConsentPanel => Ensure()._consent;
    public Button Grant { get; private set; } = null!;
    public Button Deny { get; private set; } = null!;
    public Picture? Banner(string adUnit) => _banners.TryGetValue(adUnit, out var b) && !b.Picture.IsDestroyed ? b.Picture : null;

    private sealed class BannerView(Picture picture)
    {
        public readonly Picture Picture = picture;
        /// <summary>A screen-wide size: follows the window's width.</summary>
        public bool Wide;
    }

    /// <summary>A banner's size in reference units; the screen-wide sizes take <paramref name="screenWidth"/>.</summary>
    public static Vector2 BannerPixels(NetworkMaxBannerSize size, float screenWidth) => size switch
    {
        NetworkMaxBannerSize.Width300Height50 => new(300f, 50f),
        NetworkMaxBannerSize.Width300Height250 => new(300f, 250f),
        NetworkMaxBannerSize.Width320Height50 => new(320f, 50f),
        NetworkMaxBannerSize.Width336Height280 => new(336f, 280f),
        NetworkMaxBannerSize.Width468Height60 => new(468f, 60f),
        NetworkMaxBannerSize.Width728Height90 => new(728f, 90f),
        NetworkMaxBannerSize.Width970Height90 => new(970f, 90f),
        NetworkMaxBannerSize.Width970Height250 => new(970f, 250f),
        NetworkMaxBannerSize.ScreenWidthHeight50 => new(screenWidth, 50f),
        NetworkMaxBannerSize.ScreenWidthHeight90 => new(screenWidth, 90f),
        NetworkMaxBannerSize.ScreenWidthHeight250 => new(screenWidth, 250f),
        _ => new(screenWidth, 280f),
    };

    public static Vector2 AnchorOf(NetworkBannerPosition position) => position switch
    {
        NetworkBannerPosition.TopLeft => Anchors.TopLeft,
        NetworkBannerPosition.TopCenter => Anchors.Top,
        NetworkBannerPosition.TopRight => Anchors.TopRight,
        NetworkBannerPosition.Centered => Anchors.Center,
        NetworkBannerPosition.BottomLeft => Anchors.BottomLeft,
        NetworkBannerPosition.BottomCenter => Anchors.Bottom,
        _ => Anchors.BottomRight,
    };

    // ---- banners ---------------------------------------------------------------------------------------------------

    public void PlaceBanner(string adUnit, NetworkBannerPosition position, NetworkMaxBannerSize size, int creative)
    {
        Ensure();
        if (!_banners.TryGetValue(adUnit, out var view) || view.Picture.IsDestroyed)
        {
            view = new BannerView(BuildBanner());
            _banners[adUnit] = view;
        }
        var banner = view.Picture;
        view.Wide = size >= NetworkMaxBannerSize.ScreenWidthHeight50;
        var canvas = _bannerLayer.Get<Canvas>()!;
        banner.Anchor = AnchorOf(position);
        banner.Size = BannerPixels(size, canvas.Bounds.Width);
        var c = Creatives[creative % Creatives.Length];
        banner.Color = Color.Hex(c.Color);
        banner.Object.Children[0].Get<Label>()!.Text = c.Title + "  ·  " + c.Line;
        banner.Object.SetOn(true);
    }

    public void HideBanner(string adUnit) => Banner(adUnit)?.Object.SetOn(false);

    public void RemoveBanner(string adUnit)
    {
        if (_banners.Remove(adUnit, out var b) && !b.Picture.IsDestroyed) b.Picture.Object.Destroy();
    }

    private Picture BuildBanner()
    {
        var scene = runtime.Scene;
        var banner = scene.CreateObject("House banner", _bannerLayer).Add(new Picture { CornerRadius = 4f });
        scene.CreateObject("Banner text", banner.Object).Add(new Label { Stretch = true, FontSize = 22f, WordWrap = true });
        var tag = scene.CreateObject("Ad mark", banner.Object).Add(new Label
        {
            Text = "Ad", FontSize = 14f, Anchor = Anchors.TopRight, Size = new Vector2(30f, 18f), Color = Color.Yellow,
        });
        tag.Offset = new Vector2(-4f, -2f);
        return banner;
    }

    // ---- full-screen ads -------------------------------------------------------------------------------------------

    public void OpenFullScreen(bool rewarded, int creative, float seconds)
    {
        Ensure();
        _rewarded = rewarded;
        var c = Creatives[creative % Creatives.Length];
        _poster.Color = Color.Hex(c.Color);
        _title.Text = c.Title;
        _line.Text = c.Line;
        _rewardReceived.Object.SetOn(false);
        // A rewarded video can be left early (and pays nothing); an interstitial only after its count-down.
        _close.Text = "Skip (no reward)";
        _close.Object.SetOn(rewarded);
        _shownSecond = -1;
        ShowCountdown(seconds);
        _countdown.Object.SetOn(true);
        _fullScreen.SetOn(true);
    }

    public void ShowCountdown(float remaining)
    {
        var second = Math.Clamp((int)MathF.Ceiling(remaining - 1e-4f), 0, CloseIn.Length - 1);
        if (second == _shownSecond) return;
        _shownSecond = second;
        _countdown.Text = (_rewarded ? RewardIn : CloseIn)[second];
    }

    public void CountdownOver(bool rewarded)
    {
        _countdown.Object.SetOn(false);
        _rewardReceived.Object.SetOn(rewarded);
        _close.Text = "Close";
        _close.Object.SetOn(true);
    }

    public void CloseFullScreen()
    {
        if (_root is { IsDestroyed: false }) _fullScreen.SetOn(false);
    }

    // ---- consent ---------------------------------------------------------------------------------------------------

    public void OpenConsent() => Ensure()._consent.SetOn(true);

    public void CloseConsent()
    {
        if (_root is { IsDestroyed: false }) _consent.SetOn(false);
    }

    // ---- building --------------------------------------------------------------------------------------------------

    private HouseAdScreens Ensure()
    {
        if (_root is { IsDestroyed: false }) return this;
        _banners.Clear();
        var scene = runtime.Scene;
        _root = scene.CreateObject("House ads");
        _root.KeepAcrossLoads();

        _bannerLayer = scene.CreateObject("House ad banners", _root);
        _bannerLayer.Add(new Canvas { SortOrder = BannerOrder, Navigation = false });

        _fullScreen = scene.CreateObject("House ad", _root);
        _fullScreen.Add(new Canvas { SortOrder = FullScreenOrder, TakesAllInput = true });
        _poster = scene.CreateObject("Poster", _fullScreen).Add(new Picture { Stretch = true });
        var p = _poster.Object;
        _title = scene.CreateObject("Title", p).Add(new Label { Text = "CURBSIDE", FontSize = 96f, Size = new Vector2(900f, 120f), Offset = new Vector2(0f, 150f) });
        _line = scene.CreateObject("Line", p).Add(new Label { FontSize = 34f, Size = new Vector2(1000f, 50f), Offset = new Vector2(0f, 60f) });
        DrawTruck(scene, p);
        scene.CreateObject("Ad mark", p).Add(new Label
        {
            Text = "Advertisement", FontSize = 18f, Anchor = Anchors.TopLeft, Size = new Vector2(200f, 30f), Offset = new Vector2(20f, -16f), Color = Color.Yellow,
        });
        _countdown = scene.CreateObject("Count-down", p).Add(new Label
        {
            FontSize = 28f, Anchor = Anchors.TopRight, Size = new Vector2(260f, 44f), Offset = new Vector2(-24f, -24f),
        });
        _rewardReceived = scene.CreateObject("Reward received", p).Add(new Label
        {
            Text = "Reward received", FontSize = 44f, Size = new Vector2(600f, 60f), Offset = new Vector2(0f, -220f), Color = Color.Yellow,
        });
        _close = scene.CreateObject("Close", p).Add(new Button
        {
            Text = "Close", Anchor = Anchors.TopRight, Size = new Vector2(240f, 52f), Offset = new Vector2(-24f, -24f),
            Hotkey = Key.Escape, PadButton = GamepadButton.East, Color = Color.DarkGray,
        });
        _close.Clicked += () => CloseClicked?.Invoke();
        _fullScreen.SetOn(false);

        _consent = scene.CreateObject("Consent dialog", _root);
        _consent.Add(new Canvas { SortOrder = ConsentOrder, TakesAllInput = true });
        var dim = scene.CreateObject("Dim", _consent).Add(new Picture { Stretch = true, Color = Color.Black.WithAlpha(0.6f) }).Object;
        var panel = scene.CreateObject("Panel", dim).Add(new Picture { Size = new Vector2(680f, 360f), Color = Color.DarkGray, CornerRadius = 12f }).Object;
        scene.CreateObject("Title", panel).Add(new Label { Text = "Your privacy", FontSize = 36f, Anchor = Anchors.Top, Size = new Vector2(600f, 50f), Offset = new Vector2(0f, -24f) });
        scene.CreateObject("Text", panel).Add(new Label
        {
            Text = "Curbside shows ads for itself, made on this computer; nothing is sent anywhere. May we tailor them to how you play? You can change this from the main menu.",
            FontSize = 22f, WordWrap = true, Size = new Vector2(600f, 150f), Offset = new Vector2(0f, 20f),
        });
        Grant = scene.CreateObject("Allow", panel).Add(new Button { Text = "Allow", Anchor = Anchors.Bottom, Offset = new Vector2(-130f, 30f), Size = new Vector2(220f, 56f), Color = Color.Green });
        Deny = scene.CreateObject("Don't allow", panel).Add(new Button { Text = "Don't allow", Anchor = Anchors.Bottom, Offset = new Vector2(130f, 30f), Size = new Vector2(220f, 56f), Hotkey = Key.Escape, PadButton = GamepadButton.East });
        Grant.Clicked += () => ConsentChosen?.Invoke(true);
        Deny.Clicked += () => ConsentChosen?.Invoke(false);
        _consent.SetOn(false);
        return this;
    }

    // A pickup at the kerb, in flat shapes.
    private static void DrawTruck(Scene scene, SceneObject poster)
    {
        void Shape(string name, Vector2 offset, Vector2 size, uint color, float radius) =>
            scene.CreateObject(name, poster).Add(new Picture { Offset = offset, Size = size, Color = Color.Hex(color), CornerRadius = radius, ReceivesPointer = false });
        Shape("Kerb", new Vector2(0f, -150f), new Vector2(760f, 14f), 0xcfd3d8, 2f);
        Shape("Bed", new Vector2(-70f, -95f), new Vector2(240f, 70f), 0xf4c430, 8f);
        Shape("Cab", new Vector2(110f, -80f), new Vector2(150f, 100f), 0xf4c430, 14f);
        Shape("Window", new Vector2(130f, -58f), new Vector2(90f, 44f), 0x9fd3f0, 8f);
        Shape("Rear wheel", new Vector2(-110f, -135f), new Vector2(56f, 56f), 0x22252b, 28f);
        Shape("Front wheel", new Vector2(120f, -135f), new Vector2(56f, 56f), 0x22252b, 28f);
    }

    private static string[] Seconds(string prefix)
    {
        var texts = new string[11];
        for (var i = 0; i < texts.Length; i++) texts[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>Keeps screen-wide banners as wide as the window.</summary>
    public void FitToWindow()
    {
        if (_root is not { IsDestroyed: false } || _banners.Count == 0) return;
        var width = _bannerLayer.Get<Canvas>()!.Bounds.Width;
        foreach (var b in _banners.Values)
            if (b.Wide && !b.Picture.IsDestroyed) b.Picture.Size = b.Picture.Size with { X = width };
    }
}
