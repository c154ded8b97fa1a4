/*
 * Runs the game's real scenes in a test runtime and checks where the menu's ad banner leaves room,
 * when it is on screen, and which pictures and music a reloaded menu reuses. Each test loads a
 * scene, steps simulated time, then reads state from the live scene objects. Screen rectangles
 * have Y running up from the bottom of the window, so a panel clears the banner when its Top is at
 * or below the banner's lower edge.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Ads.Network;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Scenes;

/// <summary>The real main menu as a player opens it, with the house-ad banner along its top.</summary>
public class MenuLayoutTests
{
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    public void The_settings_and_keys_panels_sit_under_the_banner_and_inside_the_window(float width, float height)
    {
        using var runtime = TestWorld.LoadGame("MainManu", before: r => r.Input.ScreenSize = new Vector2(width, height));
        runtime.StepSeconds(0.5f);
        // The banner is 60 pixels of a 720-pixel-high window, over every screen of the menu.
        var bannerBottom = height - 60f * height / 720f;
        // Opened as a player opens them: O for the settings, then its "Keys and pad..." button.
        runtime.Input.TapKey(Key.O);
        runtime.StepFrames(2);
        // Measured before the button is pressed, while the settings are the page on show.
        var settings = Box(runtime, "Settings panel");
        runtime.Scene.Objects.Select(o => o.Get<Button>()).First(b => b is { Text: "Keys and pad..." })!.Press();
        runtime.StepFrames(2);
        foreach (var (name, panel) in new[] { ("Settings panel", settings), ("Controls page", Box(runtime, "Controls page")) })
        {
            // At 720 pixels high the limit is 720 - 60 = 660, at 1080 it is 1080 - 90 = 990; the
            // 0.01 absorbs float rounding.
            Assert.True(panel.Top <= bannerBottom + 0.01f, $"the banner covers the top of {name}");
            Assert.True(panel.Y >= 0f, $"{name} sticks out of the bottom of the window");
        }
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    [Theory]
    [InlineData("LevelSelection", "Choose a level")]
    [InlineData("PlayerSelection", "Choose your vehicle")]
    public void The_level_modes_titles_sit_under_the_banner(string sceneName, string title)
    {
        using var runtime = TestWorld.LoadGame(sceneName);
        runtime.StepSeconds(0.5f);
        var label = runtime.Scene.FindAllByType<Label>().Single(l => l.Text == title && l.IsLive);
        // This test sets no screen size; 660 is the same limit worked out for a window 720 pixels
        // high.
        Assert.True(label.ScreenRect.Top <= 660.01f, $"the banner covers \"{title}\"");
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    [Fact]
    public void The_menus_banner_is_gone_while_a_level_is_driven_()
    {
        using var runtime = TestWorld.NewRuntime();
        GameScenes.RegisterAll(runtime.Scenes);
        var network = (SimulatedAdNetwork)AdNetworks.For(runtime);
        var units = new[] { AdUnitSettings.Build.BannerAndroid, AdUnitSettings.Build.BannerIOS };
        bool Shown() => units.Any(network.IsBannerOnScreen);
        // From the start, as a player gets there: the splash, then the menu with its banner.
        runtime.Scenes.LoadNow("Splash");
        // Five seconds must outlast the splash, which the scene name on the next line confirms.
        runtime.StepSeconds(5f);
        Assert.Equal("MainManu", runtime.Scene.Name);
        Assert.True(Shown());
        // It would lie over the level's top bar (pause button, objective, clock).
        runtime.Scenes.LoadNow(LevelPlay.Name);
        runtime.StepSeconds(0.5f);
        Assert.False(Shown());
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    /// <summary>
    /// Panels are found by their name plus " box", so renaming that object breaks the layout test
    /// with a null reference.
    /// </summary>
    private static Rect Box(Runtime runtime, string name) => runtime.Scene.FindObject(name + " box")!.Get<Picture>()!.ScreenRect;

    [Fact]
    public void Loading_the_menu_again_paints_no_picture_and_synthesises_no_music_twice()
    {
        using var runtime = TestWorld.LoadGame("MainManu");
        (Sprite?[] Pictures, Engine.Audio.SoundClip? Music) Look() => (
            [.. runtime.Scene.Objects.Where(o => o.Name is "Backdrop" or "Logo" || o.Name.StartsWith("Caller ", StringComparison.Ordinal)).Select(o => o.Get<Picture>()?.Sprite)],
            runtime.Scene.Objects.Single(o => o.Name == "Menu music").Get<Engine.Audio.SoundSource>()!.Clip);
        // Pictures are listed in scene order and compared by index, so both loads must create them
        // in the same order.
        var first = Look();
        runtime.Scenes.LoadNow("MainManu");
        var again = Look();
        Assert.True(first.Pictures.Length >= 8, "the backdrop, the logos and the callers");
        Assert.Equal(first.Pictures.Length, again.Pictures.Length);
        // Reference equality is the point: an identical picture painted afresh would fail.
        for (var i = 0; i < first.Pictures.Length; i++) Assert.Same(first.Pictures[i], again.Pictures[i]);
        Assert.Same(first.Music, again.Music);
    }
}
