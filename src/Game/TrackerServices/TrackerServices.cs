using AnvilRider.Game.Managers;
using AnvilRider.Game.Units;

namespace AnvilRider.Game.TrackerServices;

/// <summary>The living enemies of the current wave, in registration order (the tie-break of every search).</summary>
public interface IEnemyTrackerService
{
    void Register(UnitBase? enemy);
    void Unregister(UnitBase? enemy);
    void Reset();
    /// <summary>Hands every registered enemy's object back to its pool, then empties.</summary>
    void ReturnToPool();
    /// <summary>The live list: walk it within one call, never keep it.</summary>
    IReadOnlyList<UnitBase> GetEnemies();

    /// <summary>Room for one more enemy at once (a pooled copy prepared ahead), so its registering grows nothing.</summary>
    void ReserveOne() { }
}

/// <summary>The hero and the current mount; a death among them loses the wave.</summary>
public interface IPlayerTrackerService
{
    void RegisterUnit(UnitBase? unit);
    void UnregisterUnit(UnitBase? unit);
    void Reset();
    void ReturnToPool();
    IReadOnlyList<UnitBase> GetPlayer();
}

public sealed class EnemyTrackerService : IEnemyTrackerService
{
    private readonly List<UnitBase> _enemies = new();
    private readonly HashSet<UnitBase> _set = new(ReferenceEqualityComparer.Instance);
    private readonly List<UnitBase> _walk = new();
    private int _reserved;

    public void ReserveOne()
    {
        _reserved++;
        _enemies.EnsureCapacity(_reserved);
        _walk.EnsureCapacity(_reserved);
        _set.EnsureCapacity(_reserved);
    }

    public void Register(UnitBase? enemy)
    {
        // The set's answer guards the list: registering the same object twice leaves one entry, so
        // a single Unregister removes it.
        if (enemy != null && _set.Add(enemy)) _enemies.Add(enemy);
    }

    public void Unregister(UnitBase? enemy)
    {
        if (enemy != null && _set.Remove(enemy)) _enemies.Remove(enemy);
    }

    public void Reset()
    {
        _enemies.Clear();
        _set.Clear();
    }

    public void ReturnToPool()
    {
        if (_enemies.Count > 0)
        {
            // Despawning may unregister; walk a copy (kept, so a defeat's return makes no garbage).
            _walk.Clear();
            _walk.AddRange(_enemies);
            for (int i = 0; i < _walk.Count; i++) _walk[i].Transform.GameObject.GetComponent<IEnemyPresenter>()?.Despawn();
            _walk.Clear();
        }
        Reset();
    }

    /// <summary>
    /// Not a copy: registering or unregistering inside a foreach over it makes the loop throw.
    /// </summary>
    public IReadOnlyList<UnitBase> GetEnemies() => _enemies;
}

public sealed class PlayerTrackerService : IPlayerTrackerService
{
    private readonly ILevelManager _levelManager;
    private readonly List<UnitBase> _units = new();
    private readonly List<UnitBase> _walk = new();
    private readonly HashSet<UnitBase> _set = new(ReferenceEqualityComparer.Instance);

    public PlayerTrackerService(ILevelManager levelManager) => _levelManager = levelManager;

    public void RegisterUnit(UnitBase? unit)
    {
        if (unit == null || !_set.Add(unit)) return;
        _units.Add(unit);
        unit.Events.OnDied += OnUnitDied;
    }

    public void UnregisterUnit(UnitBase? unit)
    {
        if (unit == null || !_set.Remove(unit)) return;
        _units.Remove(unit);
        unit.Events.OnDied -= OnUnitDied;
    }

    public void Reset()
    {
        // Handlers go before the list is emptied, since the list leads back to the units; one left
        // behind would still report a lost wave.
        foreach (var unit in _units) unit.Events.OnDied -= OnUnitDied;
        _units.Clear();
        _set.Clear();
    }

    public void ReturnToPool()
    {
        foreach (var unit in _units) unit.Events.OnDied -= OnUnitDied;
        if (_units.Count > 0)
        {
            _walk.Clear();
            _walk.AddRange(_units);
            for (int i = 0; i < _walk.Count; i++) _walk[i].Transform.GameObject.GetComponent<IMountPresenter>()?.Despawn();
            _walk.Clear();
        }
        _units.Clear();
        _set.Clear();
    }

    private void OnUnitDied(UnitBase unit)
    {
        if (unit.IsDied) _levelManager.OnWaveCompleted(false);
    }

    public IReadOnlyList<UnitBase> GetPlayer() => _units;
}
