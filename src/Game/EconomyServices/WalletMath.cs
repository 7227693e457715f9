namespace AnvilRider.Game.EconomyServices;

internal static class WalletMath
{
    /// <summary>A balance stops at the largest int instead of wrapping to a negative amount.</summary>
    public static int SaturatingAdd(int balance, int amount)
    {
        long sum = (long)balance + amount;
        return sum > int.MaxValue ? int.MaxValue : (int)sum;
    }

    /// <summary>Spending a negative amount would raise the balance, and past the largest int wrap it.</summary>
    public static void RefuseNegativeSpend(int amount, string wallet)
    {
        if (amount < 0)
            throw new ArgumentOutOfRangeException(nameof(amount), amount, $"Cannot spend a negative amount of {wallet}.");
    }
}
