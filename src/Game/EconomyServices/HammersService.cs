/*
 * Holds the hammer balance in one int that starts at 0 and stays within 0 and the largest int;
 * handlers run after the change, so they can read the new balance from Current.
 */
namespace AnvilRider.Game.EconomyServices;

public sealed class HammersService : IHammersService
{
    private int _amount;

    // See CoinsService: the same notification rules.
    public event Action<int>? OnHammersChanged;

    public int Current => _amount;

    public bool CanAfford(int amount) => _amount >= amount;

    public void Spend(int amount)
    {
        WalletMath.RefuseNegativeSpend(amount, "hammers");
        if (_amount < amount) throw new InvalidOperationException("Not enough craft currency.");
        _amount -= amount;
        OnHammersChanged?.Invoke(_amount);
    }

    public void Add(int amount)
    {
        if (amount <= 0) return;
        // Stops at the top: 2147483640 plus 10 gives 2147483647.
        _amount = WalletMath.SaturatingAdd(_amount, amount);
        OnHammersChanged?.Invoke(_amount);
    }

    public void SetFromSave(int value)
    {
        _amount = value < 0 ? 0 : value;
        OnHammersChanged?.Invoke(_amount);
    }
}
