using System.Globalization;
using AnvilRider.Game.Craft;
using AnvilRider.Game.Items;
using AnvilRider.Game.Tier;
using AnvilRider.Game.Tutorial;

namespace AnvilRider.Game.Save;

/// <summary>
/// Brings a read record within what the game can play, one field at a time, and names every
/// change: the field, the value it held and the value used. The services that take the values
/// clamp them again; this is where the player's save learns about it.
/// </summary>
public static class SaveDataCheck
{
    /// <summary>
    /// Corrects <paramref name="data"/> in place and adds one line per changed field to
    /// <paramref name="warnings"/>; returns how many fields changed. Without a forge table the
    /// forge level and timer are only kept positive.
    /// </summary>
    public static int Correct(SaveData data, TierUpgradeSO? forge, List<string> warnings)
    {
        ArgumentNullException.ThrowIfNull(data);
        int before = warnings.Count;
        data.Coins = AtLeast(data.Coins, 0, "Coins", warnings);
        data.Hammers = AtLeast(data.Hammers, 0, "Hammers", warnings);

        int maxLevel = forge?.MaxTierLevel ?? int.MaxValue;
        data.TierLevel = Within(data.TierLevel, 1, maxLevel, "TierLevel", warnings);
        data.TierUpgradeProgress = Within(data.TierUpgradeProgress, 0, TierUpgradeSO.PARTIAL_PAYMENT_PARTS - 1, "TierUpgradeProgress", warnings);

        float remaining = data.TierUpgradeRemainingSeconds;
        // A running timer never holds more than the upgrade it times; a timer of 1e30 s would never end.
        float longest = forge != null && data.IsTierUpgradeInProgress ? forge.GetDuration(data.TierLevel) : float.MaxValue;
        float usedRemaining = remaining < 0f ? 0f : remaining > longest ? longest : remaining;
        if (usedRemaining != remaining)
        {
            warnings.Add(Changed("TierUpgradeRemainingSeconds", Float(remaining), Float(usedRemaining)));
            data.TierUpgradeRemainingSeconds = usedRemaining;
        }

        // Enemies grow with the levels completed and the zone picks the look: neither counts below its start.
        data.TotalSubLevel = AtLeast(data.TotalSubLevel, 0, "TotalSubLevel", warnings);
        data.GlobalLevel = AtLeast(data.GlobalLevel, 1, "GlobalLevel", warnings);
        data.ViewSubLevel = AtLeast(data.ViewSubLevel, 0, "ViewSubLevel", warnings);

        // 0 means "never set" and is no correction; the tutorial starts at its first step then.
        if (data.TutorialStepIndex != TutorialProgress.StepNone)
            data.TutorialStepIndex = Within(data.TutorialStepIndex, TutorialProgress.StepCraftButton, TutorialProgress.StepCompleted, "TutorialStepIndex", warnings);
        data.TutorialCraftStep = Within(data.TutorialCraftStep, 0, TutorialCraftSequence.SCRIPTED_CRAFT_STEPS_COUNT, "TutorialCraftStep", warnings);

        // The bias table has one entry per owner, slot and tier; any other entry is left out at load.
        var biases = data.ItemLevelBiases;
        int outside = 0, firstOutside = 0;
        for (int i = 0; i < biases.Count; i++)
        {
            var bias = biases[i];
            if ((uint)bias.Owner < (uint)ItemOwnerType.None && (uint)bias.Type < (uint)ItemType.None && (uint)bias.Tier <= (uint)ItemTier.Tier10) continue;
            if (outside++ == 0) firstOutside = i;
        }
        if (outside > 0)
        {
            biases.RemoveAll(b => (uint)b.Owner >= (uint)ItemOwnerType.None || (uint)b.Type >= (uint)ItemType.None || (uint)b.Tier > (uint)ItemTier.Tier10);
            warnings.Add($"'ItemLevelBiases' holds {Int(outside)} {(outside == 1 ? "entry" : "entries")} for no owner, slot and tier of the game (the first at index {Int(firstOutside)}); left out.");
        }

        float accumulated = data.PendingAccumulatedSeconds;
        if (accumulated < 0f)
        {
            warnings.Add(Changed("PendingAccumulatedSeconds", Float(accumulated), "0"));
            data.PendingAccumulatedSeconds = 0f;
        }
        return warnings.Count - before;
    }

    private static int AtLeast(int value, int min, string name, List<string> warnings) => Within(value, min, int.MaxValue, name, warnings);

    private static int Within(int value, int min, int max, string name, List<string> warnings)
    {
        int used = Math.Clamp(value, min, Math.Max(min, max));
        if (used != value) warnings.Add(Changed(name, Int(value), Int(used)));
        return used;
    }

    private static string Changed(string name, string held, string used) =>
        $"'{name}' holds {held}, which is outside what the game can play; {used} is used.";

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Float(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
