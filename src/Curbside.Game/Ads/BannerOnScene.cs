using Curbside.Engine;

namespace Curbside.Game.Ads;

/// <summary>Shows the banner in a scene that wants one (menu, garage) and hides it where it would be in the way (a
/// ride), through the scene's façade on the same object, right after the façade's own requests.</summary>
public sealed class BannerOnScene : Component
{
    public bool Visible = true;

    protected override void OnCreated()
    {
        var ads = Get<QA_AdsManager>()!;
        if (Visible) ads.ShowBanner();
        else ads.HideBanner();
    }
}
