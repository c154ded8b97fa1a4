using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Tests.Common;

public class StoreFlagsTests
{
    [Theory]
    // Only the game's own "on" number reads as on: an older or hand-edited 1 is off, as the game has always read it.
    [InlineData(3, false, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    public void A_flag_is_on_only_when_it_holds_the_on_number(int? stored, bool missing, bool on)
    {
        var store = new KeyStore();
        if (stored is { } v) store.WriteInt("Flag", v);
        Assert.Equal(on, store.ReadFlag("Flag", missing));
        if (!missing) Assert.Equal(on, store.ReadFlag("Flag"));
    }

    [Fact]
    public void Written_flags_hold_three_and_zero()
    {
        var store = new KeyStore();
        store.WriteFlag("On", true);
        store.WriteFlag("Off", false);
        Assert.Equal((3, 0), (store.ReadInt("On"), store.ReadInt("Off")));
        Assert.True(store.Contains("Off"));
    }
}
