using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

public class SteerShapingTests
{
    private const float Frame = 1f / 60f;

    private static float Run(float start, float target, float share, int frames)
    {
        var shaping = SteerShaping.Keys;
        var value = start;
        for (var i = 0; i < frames; i++) value = shaping.Step(value, target, share, Frame);
        return value;
    }

    // Ramp-in 0.16 s (about 0.104 a frame), return 0.05 s (a third a frame).
    [Theory]
    [InlineData(0f, 1f, 1f, 1, 0.104f)]     // a key eases in
    [InlineData(0f, 1f, 1f, 10, 1f)]        // and is full after the ramp
    [InlineData(1f, 0f, 1f, 1, 0.667f)]     // let go, it straightens three times as fast
    [InlineData(1f, 0f, 1f, 3, 0f)]
    [InlineData(-1f, 1f, 1f, 3, 0f)]        // turned the other way: back to straight at the return rate first
    [InlineData(-1f, 1f, 1f, 4, 0.104f)]    // then eased in on the other side
    [InlineData(-0.9f, 1f, 1f, 3, 0.031f)]  // even when straight is passed inside a frame
    [InlineData(-1f, 1f, 1f, 13, 1f)]
    [InlineData(0f, -1f, 0.3f, 10, -0.3f)]  // at speed a full key gives its share
    [InlineData(1f, 1f, 0.3f, 1, 0.667f)]   // speeding up with the key held comes down to the share quickly
    public void Steps_toward_the_key_at_its_rates(float start, float target, float share, int frames, float expected)
    {
        Assert.Equal(expected, Run(start, target, share, frames), 2);
    }

    [Fact]
    public void The_share_is_full_lock_when_slow_and_falls_with_speed_to_a_floor()
    {
        var s = SteerShaping.Keys;
        Assert.Equal(1f, s.ShareAt(2f, 35f, 3.2f));
        var previous = 1f;
        for (var kmh = 20f; kmh <= 120f; kmh += 20f)
        {
            var share = s.ShareAt(kmh / 3.6f, 30f, 3.2f);
            Assert.True(share < previous || share == s.LeastShare, $"{kmh} km/h");
            previous = share;
        }
        Assert.Equal(s.LeastShare, s.ShareAt(60f, 5f, 3.2f));
    }
}
