/*
 * Tells coins and hammers apart, with each number written out explicitly.
 */
namespace AnvilRider.Game.EconomyServices;

public enum CraftCurrencyType
{
    Coins = 0,
    Hammers = 1,
}
