namespace Curbside.Game.Levels;

/// <summary>A reward tier: the time left, in whole per cent of the limit (both bounds inclusive), and its slots.</summary>
public sealed class Reward_Data
{
    public int MinTime;
    public int MaxTime;
    public Reward_Info[] RewardInfo = [];
}
