namespace AnvilRider.Game.EconomyServices;

public sealed class CoinsService : ICoinsService
{
    private int _coins;

    // A multicast delegate is immutable: a notification runs the handlers as they were when it began,
    // and one that throws stops the rest and reaches the caller, with the balance already changed.
    public event Action<int>? OnCoinsChanged;

    public int Current => _coins;

    public bool CanAfford(int amount) => _coins >= amount;

    public void Spend(int amount)
    {
        WalletMath.RefuseNegativeSpend(amount, "coins");
        if (_coins < amount) throw new InvalidOperationException("Not enough coins.");
        _coins -= amount;
        OnCoinsChanged?.Invoke(_coins);
    }

    public void Add(int amount)
    {
        if (amount <= 0) return;
        _coins = WalletMath.SaturatingAdd(_coins, amount);
        OnCoinsChanged?.Invoke(_coins);
    }

    public void ResetCoins()
    {
        _coins = 0;
        OnCoinsChanged?.Invoke(_coins);
    }

    public void SetFromSave(int value)
    {
        _coins = value < 0 ? 0 : value;
        OnCoinsChanged?.Invoke(_coins);
    }
}
