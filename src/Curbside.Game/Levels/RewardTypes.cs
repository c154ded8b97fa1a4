namespace Curbside.Game.Levels;

/// <summary>What a reward slot pays out.</summary>
public enum RewardTypes
{
    Coins = 0,
    Other = 1,
}
