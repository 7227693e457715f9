namespace AnvilRider.Game.EconomyServices;

internal static class WalletMath
{
    /// <summary>A balance stops at the largest int instead of wrapping to a negative amount.</summary>
    public static int SaturatingAdd(int balance, int amount)
    {
        long sum = (long)balance + amount;
        return sum > int.MaxValue ? int.MaxValue : (int)sum;
    }
}
