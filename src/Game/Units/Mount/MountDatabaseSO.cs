using AnvilRider.Game.Data;

namespace AnvilRider.Game.Units.Mounts;

/// <summary>The mounts the hero can ride, by id.</summary>
public sealed class MountDatabaseSO : ConfigAsset
{
    public List<MountEntry> Mounts { get; init; } = new();

    /// <summary>The first entry of exactly that id.</summary>
    public bool TryGet(string id, out MountEntry entry)
    {
        for (int i = 0; i < Mounts.Count; i++)
        {
            // Ordinal comparison is case-sensitive: "Wolf" does not find "wolf".
            if (!string.Equals(Mounts[i].Id, id, StringComparison.Ordinal)) continue;
            entry = Mounts[i];
            return true;
        }
        // On a miss the entry is null despite its non-nullable type, so check the result before
        // using it.
        entry = null!;
        return false;
    }

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        for (int i = 0; i < Mounts.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(Mounts[i].Id)) context.Fail($"mounts[{i}].id", "every mount needs an id.");
            if (Mounts[i].UnitConfig == null) context.Fail($"mounts[{i}].unitConfig", "every mount needs its unit configuration.");
        }
        // Every game starts riding it; without it the hero would fight on foot and alone.
        bool hasStart = false;
        for (int i = 0; i < Mounts.Count; i++) hasStart |= Mounts[i].Id == Level.LevelManager.START_MOUNT_ID;
        if (!hasStart) context.Fail("mounts", $"the mount '{Level.LevelManager.START_MOUNT_ID}' that every game starts on is missing.");
    }
}

public sealed class MountEntry
{
    public string Id { get; init; } = string.Empty;
    public AssetRef<UnitConfigSO>? UnitConfig { get; init; }
}
