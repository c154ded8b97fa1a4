using Curbside.Engine;

namespace Curbside.Game.Ads;

#pragma warning disable CS8981 // the trigger keeps the all-lower-case name the scenes know it by
/// <summary>Asks for an interstitial each time its object is shown (also when the scene starts with it shown).</summary>
public sealed class ads_call_enable : Component
#pragma warning restore CS8981
{
    protected override void OnActivated() => AdManager.Of(Runtime)!.ShowInterstitial();
}
