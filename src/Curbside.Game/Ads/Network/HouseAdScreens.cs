/*
 * Draws house ads and the consent question, and leaves the timing and the rules to its caller. One
 * root object holds three canvases, for banners, the full-screen ad and consent; Ensure builds
 * them on first use, or again if the root was destroyed, and after that they are mostly switched
 * on and off. A full-screen ad goes through OpenFullScreen, ShowCountdown as time passes,
 * CountdownOver once and CloseFullScreen. Clicks are only reported, through CloseClicked and
 * ConsentChosen; a panel stays up until the caller closes it.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;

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

    /// <summary>
    /// Has to match the number of entries in Creatives, since callers draw their index from it.
    /// With a lower number the last entries may never come up; a higher one wraps round in
    /// PlaceBanner and OpenFullScreen.
    /// </summary>
    public const int CreativeCount = 3;
    /// <summary>
    /// The three orders stack the canvases: banners at 950 lie under the full-screen ad at 1000,
    /// and consent at 1010 lies above both.
    /// </summary>
    public const int BannerOrder = 950;
    public const int FullScreenOrder = 1000;
    public const int ConsentOrder = 1010;

    /// <summary>
    /// Count-down texts made once and indexed by whole seconds, so a running count-down builds no
    /// strings.
    /// </summary>
    private static readonly string[] CloseIn = Seconds("Close in ");
    private static readonly string[] RewardIn = Seconds("Reward in ");

    /// <summary>
    /// Views by ad unit. An entry can outlive its picture, so lookups also test IsDestroyed.
    /// </summary>
    private readonly Dictionary<string, BannerView> _banners = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until the first Ensure. The widget fields below are filled in the same pass, so they
    /// may be used only while this root exists and is not destroyed.
    /// </summary>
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
    private Button _grant = null!;
    private Button _deny = null!;
    /// <summary>
    /// The second whose text is on the label now; -1 matches no real second and forces the next
    /// ShowCountdown to write.
    /// </summary>
    private int _shownSecond = -1;
    private bool _rewarded;

    /// <summary>
    /// Raised from the button's click. The full-screen panel is still on at that point, and the
    /// listener decides whether to close it.
    /// </summary>
    public event Action? CloseClicked;
    /// <summary>
    /// True for Allow, false for Don't allow.
    /// </summary>
    public event Action<bool>? ConsentChosen;

    /// <summary>
    /// Tests the root first, because the panel field is null before the first build. Asking does
    /// not build anything.
    /// </summary>
    public bool IsFullScreenShowing => _root is { IsDestroyed: false } && _fullScreen.IsOn;
    public bool IsConsentShowing => _root is { IsDestroyed: false } && _consent.IsOn;

    /// <summary>The widgets a test or a screenshot looks at.</summary>
    public Label Countdown => Ensure()._countdown;
    /// <summary>
    /// Going through Ensure means that merely reading one of these widgets builds the screens if
    /// they are not there.
    /// </summary>
    public Label RewardReceived => Ensure()._rewardReceived;
    public Button Close => Ensure()._close;
    public SceneObject FullScreenPanel => Ensure()._fullScreen;
    public SceneObject ConsentPanel => Ensure()._consent;
    public Button Grant => Ensure()._grant;
    public Button Deny => Ensure()._deny;
    /// <summary>
    /// Looks up without building: null for an unknown unit or a destroyed picture. A hidden banner
    /// is still returned.
    /// </summary>
    public Picture? Banner(string adUnit) => _banners.TryGetValue(adUnit, out var b) && !b.Picture.IsDestroyed ? b.Picture : null;

    private sealed class BannerView(Picture picture, Label text)
    {
        public readonly Picture Picture = picture;
        public readonly Label Text = text;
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

    /// <summary>
    /// BottomRight and any undefined value share the last arm.
    /// </summary>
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
        // Must come before the lookup: a rebuild empties _banners and replaces _bannerLayer.
        Ensure();
        if (!_banners.TryGetValue(adUnit, out var view) || view.Picture.IsDestroyed)
        {
            view = BuildBanner();
            _banners[adUnit] = view;
        }
        var banner = view.Picture;
        // Relies on the enumeration's order, with the screen-wide sizes last: Width970Height250
        // (7) gives false, ScreenWidthHeight50 (8) gives true. A fixed size added after them would
        // be stretched by FitToWindow.
        view.Wide = size >= NetworkMaxBannerSize.ScreenWidthHeight50;
        var canvas = _bannerLayer.Get<Canvas>()!;
        banner.Anchor = AnchorOf(position);
        banner.Pivot = null;
        banner.Size = BannerPixels(size, canvas.Bounds.Width);
        // The remainder keeps any non-negative index in range: with three creatives, 4 picks entry
        // 1.
        var c = Creatives[creative % Creatives.Length];
        banner.Color = Color.Hex(c.Color);
        view.Text.Text = c.Title + "\n" + c.Line;
        // Scales the text with the banner's height, within limits: 50 high gives 15, 60 gives 18,
        // and 90 would give 27 but is held at 24.
        view.Text.FontSize = Math.Clamp(banner.Size.Y * 0.3f, 14f, 24f);
        banner.Object.SetOn(true);
    }

    /// <summary>
    /// Keeps the view for the next PlaceBanner; does nothing for a unit without a banner.
    /// </summary>
    public void HideBanner(string adUnit) => Banner(adUnit)?.Object.SetOn(false);

    public void RemoveBanner(string adUnit)
    {
        // The entry goes even if its picture is already destroyed, so the next PlaceBanner for
        // this unit builds a new one.
        if (_banners.Remove(adUnit, out var b) && !b.Picture.IsDestroyed) b.Picture.Object.Destroy();
    }

    /// <summary>
    /// Needs _bannerLayer, so Ensure has to run first. The size and the empty text are only a
    /// start: PlaceBanner sets both on each call.
    /// </summary>
    private BannerView BuildBanner()
    {
        var kit = new ScreenKit(runtime.Scene);
        var banner = kit.Picture(_bannerLayer, new PictureLayout(Place.Centre(320f, 50f)) { Corner = 4f, TakesPointer = true, Name = "House banner" });
        var text = kit.Label(banner.Object, new LabelLayout("", Place.Whole) { Size = kit.Theme.BodySize, Wrap = true, Name = "Banner text" });
        kit.Label(banner.Object, new LabelLayout("Ad", Place.At(Anchors.TopRight, -4f, -2f, 30f, 18f))
        {
            Size = kit.Theme.CaptionSize, Color = kit.Theme.Money, Name = "Ad mark",
        });
        return new BannerView(banner, text);
    }

    // ---- full-screen ads -------------------------------------------------------------------------------------------

    public void OpenFullScreen(bool rewarded, int creative, float seconds)
    {
        Ensure();
        // Set before ShowCountdown below, which picks its wording by it.
        _rewarded = rewarded;
        var c = Creatives[creative % Creatives.Length];
        _poster.Color = Color.Hex(c.Color);
        _title.Text = c.Title;
        _line.Text = c.Line;
        _rewardReceived.Object.SetOn(false);
        // A rewarded video can be left early (and pays nothing); an interstitial only after its count-down.
        _close.Text = "Skip (no reward)";
        _close.Object.SetOn(rewarded);
        // Without this reset, a rewarded video skipped at 5 seconds and followed by a 5-second
        // interstitial would still read "Reward in 5".
        _shownSecond = -1;
        ShowCountdown(seconds);
        _countdown.Object.SetOn(true);
        _fullScreen.SetOn(true);
    }

    public void ShowCountdown(float remaining)
    {
        // Rounds up, so 4.2 seconds left reads 5. The small subtraction absorbs rounding error:
        // 3.00005 reads 3 and not 4. Negative time reads 0, and anything above ten seconds stays
        // at 10, the last prepared text.
        var second = Math.Clamp((int)MathF.Ceiling(remaining - 1e-4f), 0, CloseIn.Length - 1);
        // Called every frame while an ad counts down, but the label is touched only when the whole
        // second changes.
        if (second == _shownSecond) return;
        _shownSecond = second;
        _countdown.Text = (_rewarded ? RewardIn : CloseIn)[second];
    }

    /// <summary>
    /// Ends the count-down for both kinds of ad: an interstitial gets its close button only now,
    /// while a rewarded video's skip button turns into a plain close.
    /// </summary>
    public void CountdownOver(bool rewarded)
    {
        _countdown.Object.SetOn(false);
        _rewardReceived.Object.SetOn(rewarded);
        _close.Text = "Close";
        _close.Object.SetOn(true);
    }

    public void CloseFullScreen()
    {
        // Checks the root itself and does not call Ensure, so closing never builds screens just to
        // hide them.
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
        // Makes the call cheap to repeat; returning this object lets callers read a field straight
        // from the result.
        if (_root is { IsDestroyed: false }) return this;
        // Views left here belong to the destroyed root, so they are dropped before the new tree is
        // built.
        _banners.Clear();
        var scene = runtime.Scene;
        var kit = new ScreenKit(scene);
        var theme = kit.Theme;
        _root = scene.CreateObject("House ads");
        _root.KeepAcrossLoads();

        // Under parents to _root, which is why the root is created first.
        _bannerLayer = Under(Unscaled(kit.Screen("House ad banners", BannerOrder, navigation: false)));

        // The full-screen ad: a blocking panel over the whole window on a canvas that takes all input.
        _fullScreen = Under(Unscaled(kit.Screen("House ad", FullScreenOrder)));
        _fullScreen.Get<Canvas>()!.TakesAllInput = true;
        var ad = kit.Panel(_fullScreen, new PanelLayout(Place.Whole) { Kind = PanelKind.Dialog, Name = "Poster", Open = true });
        // The panel's own background, so the creative's colour fills the whole ad.
        _poster = ad.Back;
        var p = _poster.Object;
        _title = kit.Label(p, new LabelLayout("CURBSIDE", Place.Centre(900f, 120f, 0f, 150f)) { Size = 96f, Name = "Headline" });
        _line = kit.Label(p, new LabelLayout("", Place.Centre(1000f, 50f, 0f, 60f)) { Size = theme.HeadingSize + 8f, Name = "Line" });
        DrawTruck(kit, p);
        kit.Label(p, new LabelLayout("Advertisement", Place.At(Anchors.TopLeft, 24f, -20f, 220f, 30f))
        {
            Size = theme.SmallSize, Color = theme.Money, Alignment = TextAlignment.Left, Name = "Ad mark",
        });
        _countdown = kit.Label(p, new LabelLayout("", Place.At(Anchors.Top, 0f, -24f, 400f, 48f))
        {
            Size = theme.HeadingSize, Name = "Count-down",
        });
        _rewardReceived = kit.Label(p, new LabelLayout("Reward received", Place.Centre(600f, 64f, 0f, -230f))
        {
            Size = theme.TitleSize + 8f, Color = theme.Money, Name = "Reward received",
        });
        // Escape, Backspace and the pad's B press it through the panel, once it is on screen.
        _close = kit.Button(p, new ButtonLayout("Close")
        {
            Place = Place.At(Anchors.TopRight, -24f, -24f, 260f, theme.ButtonSize.Y), Style = ButtonStyle.Quiet,
            Prompt = Theme.KeyName(Key.Escape) + theme.PromptSeparator + Theme.PadName(GamepadButton.East), Focusable = false,
        });
        ad.Modal!.Back = _close;
        // The event is read at click time and belongs to this object, not to the button, so
        // listeners added later are reached and a rebuild loses none.
        _close.Clicked += () => CloseClicked?.Invoke();
        _fullScreen.SetOn(false);

        // The consent dialog: a real dialog of the game, over everything else.
        _consent = Under(Unscaled(kit.Screen("Consent", ConsentOrder)));
        _consent.Get<Canvas>()!.TakesAllInput = true;
        var dialog = kit.Dialog(_consent, new DialogLayout("Your privacy")
        {
            Body = "Curbside shows ads for itself, made on this computer; nothing is sent anywhere. "
                 + "May we tailor them to how you play?",
            Place = Place.Centre(720f, 250f),
            Buttons =
            [
                new ButtonLayout("Allow") { Role = ButtonRole.Confirm, Style = ButtonStyle.Confirm },
                new ButtonLayout("Don't allow") { Role = ButtonRole.Back },
            ],
        });
        // The indexes follow the Buttons list above. Reordering that list without changing these
        // two lines would record the opposite of the player's choice.
        _grant = dialog.Buttons[0];
        _deny = dialog.Buttons[1];
        _grant.Clicked += () => ConsentChosen?.Invoke(true);
        _deny.Clicked += () => ConsentChosen?.Invoke(false);
        // The dialog stays on inside its canvas, so OpenConsent and CloseConsent need to switch
        // only the canvas.
        dialog.Object.SetOn(true);
        _consent.SetOn(false);
        return this;
    }

    // The network draws its own screens at its own size, not at the player's size for our menus.
    private static SceneObject Unscaled(ScreenHandle screen)
    {
        screen.Canvas.FollowsUiScale = false;
        return screen.Object;
    }

    /// <summary>
    /// Puts a screen under the root, so that it is kept across scene loads and destroyed together
    /// with it.
    /// </summary>
    private SceneObject Under(SceneObject screen)
    {
        screen.SetParent(_root, keepWorldPose: false);
        return screen;
    }

    // A pickup at the kerb, in flat shapes.
    private static void DrawTruck(ScreenKit kit, SceneObject poster)
    {
        // Offsets run from the poster's centre, with positive Y upwards.
        void Shape(string name, Vector2 offset, Vector2 size, uint color, float radius) =>
            kit.Picture(poster, new PictureLayout(Place.Centre(size.X, size.Y, offset.X, offset.Y)) { Color = Color.Hex(color), Corner = radius, Name = name });
        Shape("Kerb", new Vector2(0f, -150f), new Vector2(760f, 14f), 0xcfd3d8, 2f);
        Shape("Bed", new Vector2(-70f, -95f), new Vector2(240f, 70f), 0xf4c430, 8f);
        Shape("Cab", new Vector2(110f, -80f), new Vector2(150f, 100f), 0xf4c430, 14f);
        Shape("Window", new Vector2(130f, -58f), new Vector2(90f, 44f), 0x9fd3f0, 8f);
        // Added after the body because the wheels overlap it. A radius of 28 on a 56 by 56 square
        // makes a circle.
        Shape("Rear wheel", new Vector2(-110f, -135f), new Vector2(56f, 56f), 0x22252b, 28f);
        Shape("Front wheel", new Vector2(120f, -135f), new Vector2(56f, 56f), 0x22252b, 28f);
    }

    private static string[] Seconds(string prefix)
    {
        // Eleven texts, for 0 to 10. ShowCountdown takes its upper limit from this length, so a
        // longer array is enough to count from higher.
        var texts = new string[11];
        for (var i = 0; i < texts.Length; i++) texts[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>Keeps screen-wide banners as wide as the window.</summary>
    public void FitToWindow()
    {
        // Called every frame, so it leaves at once when there is nothing to fit, and it never
        // builds the screens.
        if (_root is not { IsDestroyed: false } || _banners.Count == 0) return;
        var width = _bannerLayer.Get<Canvas>()!.Bounds.Width;
        foreach (var b in _banners.Values)
            if (b.Wide && !b.Picture.IsDestroyed) b.Picture.Size = b.Picture.Size with { X = width };
    }
}
