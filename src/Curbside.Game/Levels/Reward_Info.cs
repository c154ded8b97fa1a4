namespace Curbside.Game.Levels;

/// <summary>One reward slot of a tier.</summary>
public sealed class Reward_Info
{
    public RewardTypes RewardType;
    public int RewardAmount;
}
