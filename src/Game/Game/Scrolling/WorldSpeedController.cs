using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Game;

/// <summary>How fast the world scrolls past the hero, as a fraction of full speed: 1 while the mount walks, 0 otherwise.</summary>
public sealed class WorldSpeedController : Behaviour
{
    private float _speed01;

    public float Speed01 => _speed01;

    /// <summary>Stores <paramref name="value"/> clamped to 0 … 1.</summary>
    public void SetSpeed(float value) => _speed01 = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
