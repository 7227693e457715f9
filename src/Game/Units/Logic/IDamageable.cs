namespace AnvilRider.Game.Units.Logic;

/// <summary>Something a hit can land on.</summary>
public interface IDamageable
{
    void TakeDamage(float amount, bool isCrit);
}
