/*
 * Turns raw figures into the short texts of the record pages, formatted with the invariant culture
 * so that the system's language does not change them. Values outside the expected range give a
 * fallback such as "?" or "0 s" instead of an exception.
 */
using System.Globalization;
using AnvilRider.Game.Items;

namespace AnvilRider.Game.Records;

/// <summary>The words and number forms the two record pages print.</summary>
public static class RecordText
{
    public static string Owner(int owner) => owner switch { 0 => "Hero", 1 => "Dino", 2 => "Mammoth", _ => "?" };

    public static string Slot(ItemOwnerType owner, ItemType type) => type switch
    {
        ItemType.ShootWeapon => "Weapon",
        ItemType.MeleeWeapon => owner == ItemOwnerType.Player ? "Sword" : "Weapon",
        ItemType.Body => "Armour",
        ItemType.Head => "Helmet",
        ItemType.Crit => "Charm",
        ItemType.Regen => "Ring",
        _ => "?",
    };

    /// <summary>"3 d 4 h", "5 h 07 min", "12 min", "40 s".</summary>
    public static string Duration(double seconds)
    {
        // Written as a negation so that NaN, which fails the comparison, also ends here.
        if (!(seconds > 0)) return "0 s";
        // The cap keeps the cast within long even for infinity. Fractions are cut, so 0.5 gives "0
        // s".
        long s = (long)Math.Min(seconds, long.MaxValue / 2);
        // 18420 seconds give 0 days, 5 hours and 7 minutes, printed as "5 h 07 min".
        long days = s / 86400, hours = s / 3600 % 24, minutes = s / 60 % 60;
        if (days > 0) return string.Format(CultureInfo.InvariantCulture, "{0} d {1} h", days, hours);
        if (hours > 0) return string.Format(CultureInfo.InvariantCulture, "{0} h {1:00} min", hours, minutes);
        if (minutes > 0) return string.Format(CultureInfo.InvariantCulture, "{0} min", minutes);
        return string.Format(CultureInfo.InvariantCulture, "{0} s", s);
    }

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"36 of 550 looks forged (6%)".</summary>
    public static string Completion(int forged, int total) =>
        string.Format(CultureInfo.InvariantCulture, "{0} of {1} looks forged ({2}%)", forged, total, Percent(forged, total));

    /// <summary>
    /// Multiplies as long so that large counts cannot overflow, and rounds down: 549 of 550 gives
    /// 99, not 100.
    /// </summary>
    public static int Percent(int forged, int total) => total <= 0 ? 0 : (int)((long)forged * 100 / total);

    /// <summary>The local date of a UTC tick count, "2 Jan 2027".</summary>
    public static string Date(long utcTicks)
    {
        // The DateTime constructor below throws on ticks outside its range, so those end here,
        // together with zero.
        if (utcTicks <= 0 || utcTicks > DateTime.MaxValue.Ticks) return "an unknown day";
        var local = new DateTime(utcTicks, DateTimeKind.Utc).ToLocalTime();
        return local.ToString("d MMM yyyy", CultureInfo.InvariantCulture);
    }

    public static string Times(long count) => count == 1 ? "once" : count == 2 ? "twice" : Number(count) + " times";
}
