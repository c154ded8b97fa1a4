using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Common.Screens;

namespace Curbside.Game.Frontend;

/// <summary>
/// The settings a desktop player expects beside the game's own: music and effects volume, pausing when the window
/// loses focus, when the on-screen driving controls show, fullscreen, the camera's mouse sensitivity, the ride
/// clock, whether the on-screen wheel stays turned when let go and the pad's dead zone. Each is stored under a key
/// of our own and takes effect at once (the ride clock, the wheel and the dead zone from the next ride scene).
/// </summary>
public sealed class DesktopSettings : Component, IFrameStep
{
    public SliderHandle MusicVolume = null!;
    public SliderHandle EffectsVolume = null!;
    public Toggle PauseOnFocusLoss = null!;
    public ListHandle OnScreenControls = null!;
    public Toggle Fullscreen = null!;
    public SliderHandle MouseSensitivity = null!;
    /// <summary>"Ride clock": Standard or Relaxed (more time for each ride, no fine).</summary>
    public ListHandle? RideClock;
    /// <summary>"Traffic": Off, Light, Normal or Busy, from the next ride.</summary>
    public ListHandle? Traffic;
    public Toggle WheelHoldsAngle = null!;
    /// <summary>How far the pad's stick and triggers travel before they count.</summary>
    public SliderHandle? PadDeadZone;
    public Toggle? VSync;
    /// <summary>One item per <see cref="WindowPrefs.FrameCaps"/>.</summary>
    public ListHandle? FrameCap;
    /// <summary>km/h or mph, from the next drive.</summary>
    public ListHandle? SpeedUnits;
    /// <summary>One item per <see cref="Frontend.UiScale.Steps"/>, at once.</summary>
    public ListHandle? UiScale;
    /// <summary>The chase camera's field of view, from the next drive.</summary>
    public SliderHandle? FieldOfView;
    /// <summary>The fullscreen resolution's row: a step to a smaller size, what is chosen, a step to a larger one.</summary>
    public Button? SmallerResolution;
    public Label? FullscreenResolution;
    public Button? LargerResolution;

    private (int Width, int Height) _monitorShown = (-1, -1);

    protected override void OnStarted()
    {
        MusicVolume.Slider.Value = Store.ReadFloat(StoreKeys.MusicVolume, 1f);
        EffectsVolume.Slider.Value = Store.ReadFloat(StoreKeys.EffectsVolume, 1f);
        PauseOnFocusLoss.IsOn = StoredSettings.PausesOnFocusLoss(Store);
        OnScreenControls.Selection.Show(Math.Clamp(Store.ReadInt(StoreKeys.OnScreenControls), 0, 2));
        Fullscreen.IsOn = Store.ReadFlag(StoreKeys.Fullscreen);
        MouseSensitivity.Slider.Value = StoredSettings.MouseSensitivity(Store);
        RideClock?.Selection.Show(Store.ReadFlag(StoreKeys.RideClock) ? 1 : 0);
        Traffic?.Selection.Show((int)Game.Traffic.TrafficDensities.Stored(Store));
        WheelHoldsAngle.IsOn = Store.ReadFlag(StoreKeys.WheelHoldsAngle);
        if (PadDeadZone is not null) PadDeadZone.Slider.Value = Driving.PadDeadZone.Of(Store);
        if (VSync is not null) VSync.IsOn = Store.ReadFlag(StoreKeys.VSync, missing: true);
        FrameCap?.Selection.Show(Array.IndexOf(WindowPrefs.FrameCaps, WindowPrefs.FrameCap(Store)));
        UiScale?.Selection.Show(Array.IndexOf(Frontend.UiScale.Steps, Frontend.UiScale.Of(Store)));
        SpeedUnits?.Selection.Show(Driving.Speedometer.ShowsMph(Store) ? 1 : 0);
        if (FieldOfView is not null) FieldOfView.Slider.Value = Driving.FieldOfView.Chase(Store);
        ShowValues();

        MusicVolume.Slider.Changed += v => SetVolume(StoreKeys.MusicVolume, v);
        EffectsVolume.Slider.Changed += v => SetVolume(StoreKeys.EffectsVolume, v);
        PauseOnFocusLoss.Changed += on => Store.WriteFlag(StoreKeys.PauseOnFocusLoss, on);
        OnScreenControls.Selection.Changed += i => Store.WriteInt(StoreKeys.OnScreenControls, i);
        Fullscreen.Changed += SetFullscreen;
        if (VSync is not null)
            VSync.Changed += on =>
            {
                Store.WriteFlag(StoreKeys.VSync, on);
                Runtime.Graphics.Settings.VSyncWanted = on;
            };
        if (FieldOfView is not null)
            FieldOfView.Slider.Changed += v =>
            {
                Store.WriteFloat(StoreKeys.FieldOfView, v);
                ShowValues();
            };
        if (UiScale is not null)
            UiScale.Selection.Changed += i =>
            {
                Store.WriteInt(StoreKeys.UiScale, Frontend.UiScale.Steps[i]);
                Frontend.UiScale.Apply(Runtime, Frontend.UiScale.Steps[i]);
            };
        if (SpeedUnits is not null) SpeedUnits.Selection.Changed += i => Store.WriteFlag(StoreKeys.SpeedInMph, i == 1);
        if (FrameCap is not null)
            FrameCap.Selection.Changed += i =>
            {
                Store.WriteInt(StoreKeys.FrameCap, WindowPrefs.FrameCaps[i]);
                Runtime.Graphics.Settings.FrameCapWanted = WindowPrefs.FrameCaps[i];
            };
        // Chosen here, the first ride no longer asks.
        if (RideClock is not null) RideClock.Selection.Changed += i => Store.WriteFlag(StoreKeys.RideClock, i == 1);
        if (Traffic is not null) Traffic.Selection.Changed += i => Store.WriteInt(StoreKeys.TrafficDensity, i);
        WheelHoldsAngle.Changed += on => Store.WriteFlag(StoreKeys.WheelHoldsAngle, on);
        if (PadDeadZone is not null)
            PadDeadZone.Slider.Changed += v =>
            {
                Store.WriteFloat(StoreKeys.PadDeadZone, v);
                ShowValues();
            };
        if (SmallerResolution is not null) SmallerResolution.Clicked += () => StepResolution(+1);
        if (LargerResolution is not null) LargerResolution.Clicked += () => StepResolution(-1);
        MouseSensitivity.Slider.Changed += v =>
        {
            Store.WriteFloat(StoreKeys.MouseSensitivity, v);
            Runtime.Input.PointerSensitivity = v;
            ShowValues();
        };
    }

    /// <summary>F11 and the command line switch the window without this panel: the tick shows the window's mode
    /// (what is stored while no window reports one).</summary>
    public void FrameStep()
    {
        var view = Runtime.Graphics.Settings;
        var on = view.MonitorSize.Width > 0 ? view.FullscreenWanted ?? view.IsFullscreen : Store.ReadFlag(StoreKeys.Fullscreen);
        if (Fullscreen.IsOn != on)
        {
            // Showing the window's mode is not a choice: nothing is stored or asked of the window.
            _showingMode = true;
            Fullscreen.IsOn = on;
            _showingMode = false;
        }
        // The window learns the screen's size once it draws: the row names it then.
        if (FullscreenResolution is not null && Runtime.Graphics.Settings.MonitorSize != _monitorShown) ShowResolution();
    }

    /// <summary>One step through what the screen offers (+1 to smaller sizes; the list starts at the desktop).</summary>
    public void StepResolution(int step)
    {
        var offered = FullscreenResolutions.For(Runtime.Graphics.Settings.MonitorSize);
        var at = Math.Max(0, offered.IndexOf(FullscreenResolutions.Of(Store)));
        FullscreenResolutions.Store(Runtime, offered[Math.Clamp(at + step, 0, offered.Count - 1)]);
        ShowResolution();
    }

    private void ShowResolution()
    {
        var monitor = Runtime.Graphics.Settings.MonitorSize;
        _monitorShown = monitor;
        var chosen = FullscreenResolutions.Of(Store);
        // A size this screen cannot show is drawn at the desktop's; say so.
        if (monitor.Width > 0 && FullscreenResolutions.For(monitor).IndexOf(chosen) < 0) chosen = (0, 0);
        FullscreenResolution!.Text = FullscreenResolutions.Label(chosen, monitor);
    }

    private void SetVolume(string key, float value)
    {
        Store.WriteFloat(key, value);
        StoredSettings.ApplyVolumes(Runtime);
        ShowValues();
    }

    private bool _showingMode;

    public void SetFullscreen(bool on)
    {
        if (_showingMode) return;
        Store.WriteFlag(StoreKeys.Fullscreen, on);
        Runtime.Graphics.Settings.FullscreenWanted = on;
    }

    private void ShowValues()
    {
        var c = CultureInfo.InvariantCulture;
        MusicVolume.Value.Text = (MusicVolume.Slider.Value * 100f).ToString("0", c) + " %";
        EffectsVolume.Value.Text = (EffectsVolume.Slider.Value * 100f).ToString("0", c) + " %";
        MouseSensitivity.Value.Text = MouseSensitivity.Slider.Value.ToString("0.0", c) + "x";
        if (PadDeadZone is not null) PadDeadZone.Value.Text = PadDeadZone.Slider.Value.ToString("0.00", c);
        if (FieldOfView is not null) FieldOfView.Value.Text = FieldOfView.Slider.Value.ToString("0", c) + "°";
    }
}
