using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Particles;

/// <summary>A pooled hit effect that sends itself back to its pool once its lifetime has passed.</summary>
public sealed class ParticlePresenter : Behaviour, IPoolable
{
    private IPoolService? _poolService;
    private ParticleConfigSO? _currentConfig;

    /// <summary>Used when the pool hands over no configuration.</summary>
    public ParticleConfigSO? ParticleConfigFallback { get; set; }

    public ParticleConfigSO? CurrentConfig => _currentConfig;

    public void Construct(IPoolService poolService) => _poolService = poolService;

    public void OnSpawned(IPoolData? data)
    {
        _currentConfig = data as ParticleConfigSO ?? ParticleConfigFallback;
        if (_currentConfig != null) _poolService?.ReturnDelayed(_currentConfig.ParticlePoolKey, GameObject, _currentConfig.Lifetime);
    }

    public void OnDespawned() => _currentConfig = null;
}
