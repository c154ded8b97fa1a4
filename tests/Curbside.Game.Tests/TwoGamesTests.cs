using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.Frontend;
using Curbside.Game.Levels;

namespace Curbside.Game.Tests;

/// <summary>What lasts across scene loads belongs to one runtime: two games stepped side by side (as tests running
/// in parallel do) never see each other's ad manager, music, level state or save record.</summary>
public class TwoGamesTests
{
    [Fact]
    public void Two_games_stepped_in_turn_keep_their_own_long_lived_objects_and_level_state()
    {
        using var a = TestWorld.LoadGame("Splash");
        using var b = TestWorld.LoadGame("Splash");
        for (var i = 0; i < 300; i++)
        {
            a.StepFrame();
            b.StepFrame();
        }
        foreach (var r in new[] { a, b })
        {
            Assert.Equal("MainManu", r.Scene.Name);
            Assert.Same(r, AdManager.Of(r)!.Runtime);
            Assert.False(AdManager.Of(r)!.IsDestroyed);
            Assert.Same(r, music.Of(r)!.Runtime);
            // The menu's façade reached its own manager: the banner request is in this game's log.
            Assert.True(r.Log.Contains("requesting banner with AdUnit: " + AdManager.Of(r)!._bannerAdUnits![0]));
        }

        GameManager.Of(a).CurrentLevel = 3;
        LevelMode.StartUp(a);
        LevelMode.StartUp(b);
        SaveLoad.Of(a).Data!.Level = 4;
        SaveLoad.Of(a).SaveProgress();
        Assert.Equal(1, GameManager.Of(b).CurrentLevel);
        Assert.Equal(1, SaveLoad.Of(b).Data!.Level);
        SaveLoad.Of(b).LoadProgress();
        Assert.Equal(1, SaveLoad.Of(b).Data!.Level);
    }
}
