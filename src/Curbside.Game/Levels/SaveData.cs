namespace Curbside.Game.Levels;

/// <summary>
/// The level mode's progress as kept in "SavedGame.json": the highest unlocked level and three fields nothing reads,
/// guarded by a digest of the other four. The record in use is the runtime's <see cref="SaveLoad.Data"/>.
/// </summary>
public sealed class SaveData
{
    public bool RemoveAds;
    /// <summary>Highest unlocked level, 1-based.</summary>
    public int Level = 1;
    /// <summary>A counter of the save record only; the wallet is "Coins" in the store.</summary>
    public int Coins;
    public bool Notified;
    /// <summary>Lower-case hex SHA-256 of the record written with an empty digest.</summary>
    public string? hashOfSaveData;

    public SaveData() { }

    public SaveData(bool ads, int levels, int coins, bool notified)
    {
        RemoveAds = ads;
        Level = levels;
        Coins = coins;
        Notified = notified;
    }
}
