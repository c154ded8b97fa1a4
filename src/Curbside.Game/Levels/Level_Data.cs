using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>One level: its content, who starts where, its items, its objectives in play order, its time limit and
/// reward tiers.</summary>
public sealed class Level_Data
{
    public SceneObject LevelObject = null!;
    public PlayerSpawn PrimaryPlayer = new();
    public bool EnableSecondarySpawns;
    public PlayerSpawn[] SecondaryPlayers = [];
    public ItemSpawner[] Items = [];
    public Objectives_Info[] Objectives = [];
    public bool isTimeBased;
    public int Minutes;
    public int Seconds;
    public bool GiveReward;
    public Reward_Data[] RewardLevels = [];
}
