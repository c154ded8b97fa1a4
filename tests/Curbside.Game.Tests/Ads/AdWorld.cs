using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Ads.Network;

namespace Curbside.Game.Tests.Ads;

/// <summary>
/// A runtime with the house ad network and three scenes: "Splash" carries the ad manager, "Menu" a façade that
/// shows the banner, "Ride" a façade that hides it with the rewarded-video listener and a reward label. Answers
/// come after a fixed 0.1 s and fill at the given rate, so each test knows what the network will say.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public const float Answer = 0.1f;

    public Runtime Runtime { get; }
    public SimulatedAdNetwork Network { get; }
    public Label? RewardLabel { get; private set; }

    public AdManager Ads => AdManager.Of(Runtime)!;
    public KeyStore Store => Runtime.Store;
    public Log Log => Runtime.Log;
    public string Interstitial => Ads._interstitialAdUnits![0];
    public string Rewarded => Ads._rewardedVideoAdUnits![0];
    public string BannerUnit => Ads._bannerAdUnits![0];

    public AdWorld(AdManagerSetup? setup = null, float fillRate = 1f, bool gdprApplies = false, Action<Scene>? menuExtra = null)
    {
        Runtime = TestWorld.NewRuntime(seed: 3);
        Network = AdNetworks.Install(Runtime, new SimulatedAdNetwork(Runtime, new SimulatedAdNetworkSettings
        {
            FillRate = fillRate, MinAnswerSeconds = Answer, MaxAnswerSeconds = Answer, GdprApplies = gdprApplies,
        }));
        Runtime.Scenes.Register("Splash", scene => AdsSetup.AddManager(scene, setup ?? new AdManagerSetup()));
        Runtime.Scenes.Register("Menu", scene =>
        {
            AdsSetup.AddTo(scene, banner: true, setup: setup);
            menuExtra?.Invoke(scene);
        });
        Runtime.Scenes.Register("Ride", scene =>
        {
            AdsSetup.AddTo(scene, banner: false, rewardedListener: true, setup: setup);
            var canvas = scene.CreateObject("HUD");
            canvas.Add(new Canvas());
            RewardLabel = scene.CreateObject("Reward", canvas).Add(new Label());
            canvas.Add(new ShowReward { Result = RewardLabel });
        });
        Runtime.Scenes.LoadNow("Splash");
    }

    /// <summary>Past the manager's start-up requests and their answers.</summary>
    public AdWorld Started()
    {
        Seconds(1f);
        return this;
    }

    public void Load(string scene)
    {
        Runtime.Scenes.Load(scene);
        Frames(1);
    }

    public void Frames(int n) => Runtime.StepFrames(n);
    public void Seconds(float s) => Runtime.StepFrames((int)MathF.Round(s * 60f));

    public int Count(string line) => Log.Count(line);

    public bool OverlayOn => Ads.AdBreakOverlay!.IsOn;

    /// <summary>Presses a key for two frames and lets go, as a player would.</summary>
    public void Press(Key key)
    {
        Runtime.Input.SetKey(key, true);
        Frames(2);
        Runtime.Input.SetKey(key, false);
        Frames(1);
    }

    /// <summary>Clicks the button at its centre if it is the topmost under the pointer.</summary>
    public void Click(Button button) => TestWorld.Click(Runtime, button);

    public void Dispose() => Runtime.Dispose();
}
