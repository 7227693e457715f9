/*
 * Adds one item for each slot in a fixed table to the running game's inventory, looking each up in
 * the scene's item database by owner, type, tier and variant.
 */
using AnvilRider.Game.Installers;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using Autofac;

namespace AnvilRider.Tools.GameShots;

/// <summary>Equips a whole set of one tier in the running game, as if the player had crafted it.</summary>
public static class RealGear
{
    private static readonly (ItemOwnerType Owner, ItemType Type, ItemVariant Variant)[] Set =
    {
        (ItemOwnerType.Player, ItemType.ShootWeapon, ItemVariant.Variant5),
        (ItemOwnerType.Player, ItemType.Body, ItemVariant.Variant4),
        (ItemOwnerType.Player, ItemType.Head, ItemVariant.Variant4),
        (ItemOwnerType.Dino, ItemType.Body, ItemVariant.Variant4),
        (ItemOwnerType.Dino, ItemType.Head, ItemVariant.Variant4),
        (ItemOwnerType.Dino, ItemType.MeleeWeapon, ItemVariant.Variant4),
    };

    public static void Equip(GameApplication app, int tierNumber)
    {
        // The database is resolved from the scene's scope, so a call before the scene is up does
        // nothing.
        if (app.SceneScope == null) return;
        var database = app.SceneScope.Resolve<ItemDatabaseSO>();
        var inventory = app.ApplicationScope.Resolve<IInventoryService>();
        // Tiers are counted from 1 outside and from 0 in the enum: 1 becomes 0, 10 becomes 9, and
        // 25 is clamped to 9.
        var tier = (ItemTier)Math.Clamp(tierNumber - 1, 0, 9);
        foreach (var (owner, type, variant) in Set)
        {
            var definitions = database.Get(owner, type, tier, variant);
            if (definitions.Count > 0) inventory.Add(ItemInstanceBuilder.Create(definitions[0], 5));
        }
    }
}
