using System.Collections;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.UI;

namespace Curbside.Game.Frontend;

/// <summary>
/// The main menu: a loading panel for its first 1.5 s, the menu's sounds, and the three outside pages (rate the game,
/// more games, privacy policy).
/// </summary>
public sealed class MaiMenuManager : Component
{
    public Button? revokeConsent;
    public int SequenceID;
    public SceneObject AnimationPanel = null!;
    public SoundSource ButtonSoind_Clip = null!;
    public SoundSource MainMenuSound_Clip = null!;
    public SceneObject? dailyreward_avaible;

    /// <summary>The build's three outside pages.</summary>
    public static readonly OutsidePages Pages = new();

    protected override void OnCreated()
    {
        showAnimationLoadingPanel();
    }

    public void showAnimationLoadingPanel()
    {
        AnimationPanel.SetOn(true);
        StartNamedRoutine(Wait());
    }

    public IEnumerator Wait()
    {
        yield return Engine.Wait.Seconds(1.5f);
        HideAnimationPanel();
    }

    public void HideAnimationPanel() => AnimationPanel.SetOn(false);

    public void ButtonSoundPlay_fun() => ButtonSoind_Clip.Play();
    public void MeaiMenuSoundPlay_fun() => MainMenuSound_Clip.Play();

    public void ShowRateUs() => Runtime.App.OpenUrl(Pages.StoreListing);
    public void MoreFunBtn() => Runtime.App.OpenUrl(Pages.DeveloperPage);
    public void Privacy() => Runtime.App.OpenUrl(Pages.PrivacyPolicy);

    public void ShowAds(int id) { }
    public void RevokeGDPRConsent() { }
    public void backbtnads() { }
}

/// <summary>The outside addresses of this build; opened only as http(s) addresses, never through a shell.</summary>
public sealed record OutsidePages
{
    public string StoreListing { get; init; } = "https://curbside.example.org/rate";
    public string DeveloperPage { get; init; } = "https://curbside.example.org/games";
    public string PrivacyPolicy { get; init; } = "https://curbside.example.org/privacy";
}
