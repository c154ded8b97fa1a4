/*
 * Runs on a queue of delayed actions: requests, full-screen shows and closes go through After, and
 * BeginFrame delivers those that are due before it moves the count-down on. Each format keeps its
 * own state per ad unit; a filled request marks the unit loaded, and a full-screen show uses that
 * up, while a banner stays loaded. Clicks come back from HouseAdScreens and change the state at
 * once, but the events they cause wait in the queue. Initialise must have run by the time an
 * answer is delivered, or the request fails.
 */
using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Ads.Network;

/// <summary>
/// The game's own ad network: offline and in-process, it never touches the network. It serves house ads for the game
/// drawn by <see cref="HouseAdScreens"/>. Every request is answered once, after a delay drawn from the run's random
/// numbers, and fills at <see cref="SimulatedAdNetworkSettings.FillRate"/>; a request for a unit that is already
/// loading waits for that answer. Answers, shows and closes are delivered at the start of a frame (the runtime
/// calls <see cref="BeginFrame"/>), never from inside the call that caused them.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork, IFrameService
{
    public const string Name = "HouseAds";

    private readonly Runtime _runtime;
    private readonly SimulatedAdNetworkSettings _settings;
    /// <summary>
    /// Waiting actions in the order they were added, not by due time, so BeginFrame looks through
    /// the whole list.
    /// </summary>
    private readonly List<Answer> _answers = [];
    /// <summary>
    /// Working list of BeginFrame, kept to avoid a new one per frame; empty between frames.
    /// </summary>
    private readonly List<Answer> _due = [];
    /// <summary>
    /// One dictionary per format, so the same unit name in two formats has two separate states.
    /// </summary>
    private readonly Dictionary<string, UnitState> _banners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UnitState> _interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UnitState> _rewarded = new(StringComparer.Ordinal);
    private readonly HouseAdScreens _screens;

    private bool _started;
    /// <summary>
    /// Until this is set, IsGdprApplicable answers null, unless GDPR was forced.
    /// </summary>
    private bool _gdprKnown;
    private bool _gdprForced;
    /// <summary>
    /// Stays true once set, so the dialog loads once and can be shown again without a delay.
    /// </summary>
    private bool _consentLoaded;
    private bool _consentLoading;
    /// <summary>
    /// Remembers a show asked for before loading was done; OpenConsent clears it.
    /// </summary>
    private bool _consentShowWhenLoaded;

    // The full-screen ad on show, if any.
    private FullScreen _showing;
    /// <summary>
    /// Has meaning only while _showing is not None; closing leaves the old name here.
    /// </summary>
    private string _showingUnit = "";
    private float _remaining;
    private bool _countdownOver;

    /// <summary>
    /// An action with the unscaled clock time, in seconds, from which it may run.
    /// </summary>
    private sealed class Answer(double due, Action deliver)
    {
        public readonly double Due = due;
        public readonly Action Deliver = deliver;
    }

    private sealed class UnitState
    {
        /// <summary>
        /// True while an answer is on its way; Request ignores further requests until then.
        /// </summary>
        public bool Loading;
        public bool Loaded;
        /// <summary>
        /// What the caller asked for, kept apart from Loaded: a banner can be asked for before it
        /// has arrived.
        /// </summary>
        public bool Visible;
        /// <summary>Raised when the unit is destroyed, so an answer still on its way is dropped.</summary>
        public int Generation;
        public NetworkBannerPosition Position;
        public NetworkMaxBannerSize Size;
        public int Creative;
    }

    public enum FullScreen { None, Interstitial, RewardedVideo }

    /// <summary>
    /// Cheap to create: the screens are built only when something is first shown. The two handlers
    /// are attached here once, for the life of both objects.
    /// </summary>
    public SimulatedAdNetwork(Runtime runtime, SimulatedAdNetworkSettings? settings = null)
    {
        _runtime = runtime;
        _settings = settings ?? new SimulatedAdNetworkSettings();
        _screens = new HouseAdScreens(runtime);
        _screens.CloseClicked += CloseFullScreen;
        _screens.ConsentChosen += ChooseConsent;
    }

    public string ShortName => Name;
    public SimulatedAdNetworkSettings Settings => _settings;
    public HouseAdScreens Screens => _screens;

    /// <summary>The full-screen ad on show (none, interstitial or rewarded video).</summary>
    public FullScreen Showing => _showing;
    public bool IsStarted => _started;
    /// <summary>The full-screen ad on show has run its count-down: it can be closed without losing anything.</summary>
    public bool CountdownOver => _showing != FullScreen.None && _countdownOver;
    public bool IsConsentDialogShowing => _screens.IsConsentShowing;

    /// <summary>The arguments of the last rewarded-video request; they go nowhere else.</summary>
    public (string? Keywords, double Latitude, double Longitude, string? CustomerId) LastRewardedRequest { get; private set; }

    /// <summary>
    /// Any format other than Interstitial, None included, is looked up among the rewarded videos.
    /// An unknown unit is simply not loaded.
    /// </summary>
    public bool IsLoaded(FullScreen format, string adUnit) =>
        (format == FullScreen.Interstitial ? _interstitials : _rewarded).TryGetValue(adUnit, out var u) && u.Loaded;

    public bool IsBannerOnScreen(string adUnit) => _banners.TryGetValue(adUnit, out var u) && u.Loaded && u.Visible;

    // ---- start-up --------------------------------------------------------------------------------------------------

    public void Initialise(string adUnit)
    {
        // Later calls change nothing, so it can be called once per format or scene. The unit's
        // name plays no part here.
        if (_started) return;
        _started = true;
        // Whether GDPR applies is learnt from the first answer.
        After(Delay(), () => _gdprKnown = true);
    }

    public void PrepareBanners(IReadOnlyList<string> adUnits) => Prepare(_banners, adUnits);
    public void PrepareInterstitials(IReadOnlyList<string> adUnits) => Prepare(_interstitials, adUnits);
    public void PrepareRewardedVideos(IReadOnlyList<string> adUnits) => Prepare(_rewarded, adUnits);

    /// <summary>
    /// Creates missing states and leaves existing ones alone. Skipping it does no harm, as requests
    /// and shows create a state on demand.
    /// </summary>
    private static void Prepare(Dictionary<string, UnitState> units, IReadOnlyList<string> adUnits)
    {
        foreach (var unit in adUnits) Unit(units, unit);
    }

    // ---- banners -------------------------------------------------------------------------------------------------

    public void RequestBanner(string adUnit, NetworkBannerPosition position, NetworkMaxBannerSize maxSize, string keywords, string userDataKeywords)
    {
        var u = Unit(_banners, adUnit);
        // Stored even when a request is already loading, so the banner is placed with the latest
        // position and size once the answer comes.
        u.Position = position;
        u.Size = maxSize;
        Request(u, adUnit,
            () =>
            {
                // Never cleared by a new request or by a failure, so a banner already on screen
                // stays there until a fresh one replaces it.
                u.Loaded = true;
                u.Creative = _runtime.Random.Between(0, HouseAdScreens.CreativeCount);
                SyncBanner(adUnit, u);
                // Reports the height alone. It does not depend on the screen's width, so 0 will
                // do: ScreenWidthHeight90 still gives 90.
                Raise(BannerLoaded, adUnit, HouseAdScreens.BannerPixels(maxSize, 0f).Y);
            },
            error => Raise(BannerFailed, adUnit, error));
    }

    /// <summary>
    /// Acts within the call, unlike the full-screen shows. If nothing is loaded yet, the wish is
    /// kept and the loaded answer puts the banner up.
    /// </summary>
    public void ShowBanner(string adUnit, bool show)
    {
        var u = Unit(_banners, adUnit);
        u.Visible = show;
        SyncBanner(adUnit, u);
    }

    public void DestroyBanner(string adUnit)
    {
        if (!_banners.Remove(adUnit, out var u)) return;
        // The state is out of the dictionary, but a pending answer still holds it; the new number
        // makes that answer drop itself. A later request starts with a fresh state, including
        // Visible.
        u.Generation++;
        _screens.RemoveBanner(adUnit);
    }

    /// <summary>
    /// The one place where a banner's state reaches the screen; call it after changing Loaded or
    /// Visible.
    /// </summary>
    private void SyncBanner(string adUnit, UnitState u)
    {
        if (u.Loaded && u.Visible) _screens.PlaceBanner(adUnit, u.Position, u.Size, u.Creative);
        else _screens.HideBanner(adUnit);
    }

    // ---- interstitials and rewarded videos -------------------------------------------------------------------------

    public void RequestInterstitial(string adUnit, string keywords, string userDataKeywords)
    {
        var u = Unit(_interstitials, adUnit);
        Request(u, adUnit, () => { u.Loaded = true; Raise(InterstitialLoaded, adUnit); }, error => Raise(InterstitialFailed, adUnit, error));
    }

    /// <summary>
    /// Readiness is judged when the action runs, not at the call. If no ad can be shown, this is
    /// only logged and no event is raised, unlike for a rewarded video.
    /// </summary>
    public void ShowInterstitial(string adUnit) => After(0f, () =>
    {
        var u = Unit(_interstitials, adUnit);
        if (!u.Loaded || _showing != FullScreen.None)
        {
            _runtime.Log.Info("House ads: no interstitial ready for " + adUnit);
            return;
        }
        // One load pays for one show; the unit must be requested again before the next.
        u.Loaded = false;
        Open(FullScreen.Interstitial, adUnit, _settings.InterstitialSeconds);
        Raise(InterstitialShown, adUnit);
    });

    public void RequestRewardedVideo(string adUnit, IReadOnlyList<string>? mediationSettings, string? keywords, string? userDataKeywords,
        double latitude, double longitude, string? customerId)
    {
        LastRewardedRequest = (keywords, latitude, longitude, customerId);
        var u = Unit(_rewarded, adUnit);
        Request(u, adUnit, () => { u.Loaded = true; Raise(RewardedVideoLoaded, adUnit); }, error => Raise(RewardedVideoFailed, adUnit, error));
    }

    public void ShowRewardedVideo(string adUnit, string? customData) => After(0f, () =>
    {
        var u = Unit(_rewarded, adUnit);
        if (!u.Loaded || _showing != FullScreen.None)
        {
            // When another ad is in the way the video stays loaded, so showing it can be tried
            // again later.
            Raise(RewardedVideoFailedToPlay, adUnit, u.Loaded ? "another ad is on screen" : "no video ready");
            return;
        }
        u.Loaded = false;
        Open(FullScreen.RewardedVideo, adUnit, _settings.RewardedSeconds);
        Raise(RewardedVideoShown, adUnit);
    });

    /// <summary>
    /// Callers have checked that nothing is on show. The state is set first, then the screen is
    /// opened with the same number of seconds.
    /// </summary>
    private void Open(FullScreen kind, string adUnit, float seconds)
    {
        _showing = kind;
        _showingUnit = adUnit;
        _remaining = seconds;
        _countdownOver = false;
        _screens.OpenFullScreen(kind == FullScreen.RewardedVideo, _runtime.Random.Between(0, HouseAdScreens.CreativeCount), seconds);
        _runtime.Log.Info((kind == FullScreen.RewardedVideo ? "House ads: rewarded video shown for " : "House ads: interstitial shown for ") + adUnit);
    }

    // Pressed on the ad's close button (Escape or the pad's B) during the UI pass; the events follow at the next
    // frame boundary.
    private void CloseFullScreen()
    {
        var kind = _showing;
        // Ignores a click with no ad open and an interstitial still counting down. A rewarded
        // video may be closed at any time.
        if (kind == FullScreen.None || (kind == FullScreen.Interstitial && !_countdownOver)) return;
        // Copied because the fields may describe another ad by the time the queued action runs.
        var unit = _showingUnit;
        var paid = _countdownOver;
        // Cleared at once, so a second click before the next frame cannot queue a second close.
        _showing = FullScreen.None;
        _screens.CloseFullScreen();
        _runtime.Log.Info((kind == FullScreen.RewardedVideo ? "House ads: rewarded video closed for " : "House ads: interstitial closed for ") + unit);
        After(0f, () =>
        {
            if (kind == FullScreen.Interstitial)
            {
                Raise(InterstitialClosed, unit);
                return;
            }
            // A video left early raises FailedToPlay and then Closed. One that ran to the end
            // raises just Closed here, since CountDown has already given the reward.
            if (!paid) Raise(RewardedVideoFailedToPlay, unit, "closed before the end");
            Raise(RewardedVideoClosed, unit);
        });
    }

    // ---- consent ---------------------------------------------------------------------------------------------------

    public bool? IsGdprApplicable => _gdprForced ? true : _gdprKnown ? _settings.GdprApplies : null;

    public ConsentStatus CurrentConsentStatus
    {
        get
        {
            // The setting outranks a stored choice, which is still written but not reported while
            // it is on.
            if (_settings.DoNotTrack) return ConsentStatus.DoNotTrack;
            var stored = _runtime.Store.ReadInt(StoreKeys.AdConsent);
            // A stored number outside 0 to 4, such as 5, counts as Unknown instead of becoming an
            // undefined status.
            return stored is >= 0 and <= (int)ConsentStatus.Consented ? (ConsentStatus)stored : ConsentStatus.Unknown;
        }
    }

    public void ForceGdprApplicable() => _gdprForced = true;

    public void LoadConsentDialog()
    {
        // Safe to repeat: calls made during or after loading add no second answer.
        if (_consentLoaded || _consentLoading) return;
        _consentLoading = true;
        After(Delay(), () =>
        {
            _consentLoading = false;
            _consentLoaded = true;
            if (_consentShowWhenLoaded) OpenConsent();
        });
    }

    /// <summary>Shows the dialog at the next frame, or once it has loaded.</summary>
    public void ShowConsentDialog()
    {
        if (_screens.IsConsentShowing) return;
        if (_consentLoaded) After(0f, OpenConsent);
        else
        {
            _consentShowWhenLoaded = true;
            LoadConsentDialog();
        }
    }

    private void OpenConsent()
    {
        _consentShowWhenLoaded = false;
        // Two show calls in the same frame queue this twice; the second finds the dialog up and
        // stops.
        if (_screens.IsConsentShowing) return;
        _screens.OpenConsent();
        _runtime.Log.Info("House ads: consent dialog shown");
    }

    /// <summary>
    /// Runs straight from the dialog's click. No event follows, so the choice is seen by reading
    /// CurrentConsentStatus.
    /// </summary>
    private void ChooseConsent(bool granted)
    {
        _screens.CloseConsent();
        if (granted) GrantConsent();
        else RevokeConsent();
    }

    public void GrantConsent() => _runtime.Store.WriteInt(StoreKeys.AdConsent, (int)ConsentStatus.Consented);
    public void RevokeConsent() => _runtime.Store.WriteInt(StoreKeys.AdConsent, (int)ConsentStatus.Denied);

    // ---- the frame boundary ---------------------------------------------------------------------------------------

    public void BeginFrame()
    {
        // The small margin lets an answer due right now run in this frame despite rounding.
        var now = _runtime.Clock.UnscaledTime + 1e-6;
        // Write position for packing the list in place. With A due, B waiting, C due and D
        // waiting, B moves to 0 and D to 1, w ends at 2 and the last two slots are cut off. Both
        // lists keep their order.
        var w = 0;
        for (var i = 0; i < _answers.Count; i++)
        {
            var a = _answers[i];
            if (a.Due <= now) _due.Add(a);
            else _answers[w++] = a;
        }
        if (w < _answers.Count) _answers.RemoveRange(w, _answers.Count - w);
        // Answers given now that ask again (a retry) wait for a later frame.
        for (var i = 0; i < _due.Count; i++)
        {
            // A failing action is reported and the rest still run; otherwise _due would not be
            // cleared and its actions would run again.
            try { _due[i].Deliver(); }
            catch (Exception e) { _runtime.ReportException(e, null); }
        }
        _due.Clear();
        // Comes after the answers, so an ad opened by one of them starts to count down in this
        // same frame.
        CountDown(_runtime.Clock.RealFrameSeconds);
        _screens.FitToWindow();
    }

    private void CountDown(float seconds)
    {
        if (_showing == FullScreen.None || _countdownOver) return;
        _remaining -= seconds;
        _screens.ShowCountdown(_remaining);
        // The same margin as in ShowCountdown, so the count-down ends just when its label reaches
        // 0.
        if (_remaining > 1e-4f) return;
        // Set before the reward is raised and tested on entry, so one video pays once.
        _countdownOver = true;
        _screens.CountdownOver(_showing == FullScreen.RewardedVideo);
        if (_showing == FullScreen.RewardedVideo) Raise(RewardedVideoReceivedReward, _showingUnit, _settings.RewardLabel, _settings.RewardAmount);
    }

    // ---- plumbing --------------------------------------------------------------------------------------------------

    private void Request(UnitState u, string adUnit, Action loaded, Action<string> failed)
    {
        // The new request's callbacks are dropped; listeners hear only the answer already on its
        // way.
        if (u.Loading) return;
        u.Loading = true;
        var generation = u.Generation;
        var delay = Delay();
        // Drawn now along with the delay, so the random numbers are used in the order of the
        // requests. At a fill rate of 0.8, a draw of 0.79 fills and 0.8 does not.
        var fills = _runtime.Random.Fraction < _settings.FillRate;
        After(delay, () =>
        {
            if (u.Generation != generation) return;
            // Cleared before the callbacks, so a handler may ask again from inside the event.
            u.Loading = false;
            // Checked on delivery: a request made before Initialise can still fill if the network
            // is started in time.
            if (!_started) failed("network not started");
            else if (string.IsNullOrWhiteSpace(adUnit)) failed("unknown ad unit");
            else if (fills) loaded();
            else failed("no fill");
        });
    }

    private float Delay() => _runtime.Random.Between(_settings.MinAnswerSeconds, _settings.MaxAnswerSeconds);

    /// <summary>
    /// Unscaled time keeps answers coming when game time is slowed. A negative delay counts as 0,
    /// and even 0 waits for a BeginFrame: the next one, if added during a delivery.
    /// </summary>
    private void After(float seconds, Action deliver) => _answers.Add(new Answer(_runtime.Clock.UnscaledTime + Math.Max(0f, seconds), deliver));

    /// <summary>
    /// Finds or creates the state, so callers never get null. A blank name is accepted here and
    /// fails in Request's answer; a null name throws.
    /// </summary>
    private static UnitState Unit(Dictionary<string, UnitState> units, string adUnit)
    {
        if (!units.TryGetValue(adUnit, out var u)) units[adUnit] = u = new UnitState();
        return u;
    }

    /// <summary>
    /// A throwing handler is reported here and cuts off only the later listeners of that event. The
    /// calling action goes on, so Closed still follows a failed FailedToPlay handler.
    /// </summary>
    private void Raise(Action<string>? e, string unit)
    {
        try { e?.Invoke(unit); }
        catch (Exception ex) { _runtime.ReportException(ex, null); }
    }

    private void Raise<T>(Action<string, T>? e, string unit, T value)
    {
        try { e?.Invoke(unit, value); }
        catch (Exception ex) { _runtime.ReportException(ex, null); }
    }

    private void Raise(Action<string, string, float>? e, string unit, string label, float amount)
    {
        try { e?.Invoke(unit, label, amount); }
        catch (Exception ex) { _runtime.ReportException(ex, null); }
    }

    /// <summary>
    /// Ad unit and banner height.
    /// </summary>
    public event Action<string, float>? BannerLoaded;
    /// <summary>
    /// Ad unit and the reason, as for the other failure events.
    /// </summary>
    public event Action<string, string>? BannerFailed;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialFailed;
    public event Action<string>? InterstitialShown;
    public event Action<string>? InterstitialClosed;
    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string>? RewardedVideoFailed;
    public event Action<string>? RewardedVideoShown;
    public event Action<string, string, float>? RewardedVideoReceivedReward;
    public event Action<string, string>? RewardedVideoFailedToPlay;
    public event Action<string>? RewardedVideoClosed;
}
