using AnvilRider.Game.Data;

namespace AnvilRider.Game.Units.Mounts;

/// <summary>The mounts and their templates; fields arrive with the mounts.</summary>
public sealed class MountDatabaseSO : ConfigAsset
{
}

/// <summary>Not built yet: makes no mounts.</summary>
public sealed class MountFactory
{
}
