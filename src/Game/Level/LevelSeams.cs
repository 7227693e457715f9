namespace AnvilRider.Game.Level;

/// <summary>Places the enemies of one wave into the world.</summary>
public interface IEnemyWaveSpawner
{
    void SpawnWave(WaveConfig waveConfig);
}

/// <summary>The hero-and-mount pair as the level manager drives it.</summary>
public interface IUnitComposite
{
    /// <summary>Spawns the mount of that id and seats the hero on it.</summary>
    void SpawnInitialMount(string mountId);

    /// <summary>Refills the shared health pool.</summary>
    void ResetHealth();
}

/// <summary>The world's colour mood for a zone.</summary>
public interface ILevelLook
{
    void ApplySettingsForLevel(int globalLevel);
}

/// <summary>Not built yet: every zone looks the same.</summary>
public sealed class NullLevelLook : ILevelLook
{
    public void ApplySettingsForLevel(int globalLevel) { }
}
