namespace AnvilRider.Game.EconomyServices;

/// <summary>The coin wallet. Every change of the balance is announced with the new balance.</summary>
public interface ICoinsService
{
    int Current { get; }

    bool CanAfford(int amount);

    /// <summary>Takes the amount; refused with "Not enough coins." when the balance is short; a negative amount is refused with an ArgumentOutOfRangeException and changes nothing.</summary>
    void Spend(int amount);

    /// <summary>Adds the amount; zero or less is ignored.</summary>
    void Add(int amount);

    void ResetCoins();

    /// <summary>Sets the balance from a save (a negative value reads as 0) and always notifies.</summary>
    void SetFromSave(int value);

    /// <summary>Called with the new balance, in the order handlers were added; a handler added twice runs twice.</summary>
    event Action<int>? OnCoinsChanged;
}
