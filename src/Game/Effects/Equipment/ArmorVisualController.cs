/*
 * Indexes the pre-placed pieces by item type, tier and variant, and shows one list of them per
 * item type. OnAwake builds that index from ArmorVisuals and hides the pieces, so the list has to
 * be filled before then. Equip passes through Unequip to hide what the type showed before, then
 * turns on the matching list and remembers it in _activeVisuals, with its look in _equippedTiers.
 * Items of another owner are ignored by both.
 */
using System.Numerics;
using AnvilRider.Game.Items;
using AnvilRider.Game.Settings;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.Effects;

/// <summary>The pieces one look of one item type shows at one tier.</summary>
public sealed class VariantVisual
{
    public ItemVariant Variant { get; init; }
    public List<GameObject?> Visuals { get; init; } = new();
}

public sealed class TierVisual
{
    public ItemTier Tier { get; init; }
    public List<VariantVisual> VariantVisuals { get; init; } = new();
}

public sealed class ArmorVisual
{
    public ItemType Type { get; init; }
    public List<TierVisual> TierVisuals { get; init; } = new();
}

/// <summary>
/// Shows on an owner's model the pre-placed pieces that match each equipped item's type, tier and
/// variant, with a white flash and a punch; re-equipping the same look changes nothing.
/// </summary>
public sealed class ArmorVisualController : Behaviour
{
    private readonly Dictionary<ItemType, Dictionary<ItemTier, Dictionary<ItemVariant, List<GameObject>>>> _visuals = new();
    /// <summary>
    /// Holds the same list objects as _visuals, not copies, so hiding a look must leave the list's
    /// contents alone.
    /// </summary>
    private readonly Dictionary<ItemType, List<GameObject>> _activeVisuals = new();
    private readonly Dictionary<ItemType, (ItemTier Tier, ItemVariant Variant)> _equippedTiers = new();
    /// <summary>
    /// Scratch list reused by FlashWhite, so a flash needs no new list per piece.
    /// </summary>
    private readonly List<MeshRenderer> _renderers = new();

    public ItemOwnerType Owner { get; set; } = ItemOwnerType.Player;

    /// <summary>The model's default melee weapon.</summary>
    public GameObject? BaseMeleeWeapon { get; set; }

    public List<ArmorVisual> ArmorVisuals { get; } = new();

    private MotionSettings? _motion;

    public void Construct(MotionSettings motion) => _motion = motion;

    /// <summary>What each type shows now, for inspection.</summary>
    public bool TryGetShown(ItemType type, out (ItemTier Tier, ItemVariant Variant) look) => _equippedTiers.TryGetValue(type, out look);

    protected override void OnAwake()
    {
        foreach (var armor in ArmorVisuals)
        {
            if (armor == null) continue;
            // Two entries for the same type share one dictionary, and likewise below for tier and
            // variant, so their pieces add up instead of the later entry replacing the earlier.
            if (!_visuals.TryGetValue(armor.Type, out var tiers)) _visuals[armor.Type] = tiers = new();
            foreach (var tier in armor.TierVisuals)
            {
                if (tier == null) continue;
                if (!tiers.TryGetValue(tier.Tier, out var variants)) tiers[tier.Tier] = variants = new();
                foreach (var variant in tier.VariantVisuals)
                {
                    if (variant == null) continue;
                    // The list is registered even when its pieces all turn out null or destroyed;
                    // Equip then finds an empty look, shows nothing and still records it as
                    // equipped.
                    if (!variants.TryGetValue(variant.Variant, out var list)) variants[variant.Variant] = list = new();
                    foreach (var piece in variant.Visuals)
                    {
                        if (piece == null || piece.IsDestroyed) continue;
                        list.Add(piece);
                        piece.SetActive(false);
                    }
                }
            }
        }
    }

    public void Equip(ItemInstance? item)
    {
        if (item == null || item.Owner != Owner) return;
        if (_equippedTiers.TryGetValue(item.Type, out var shown) && shown.Tier == item.Tier && shown.Variant == item.Variant) return;
        // Only the new item's type matters here: it clears whatever that type shows. Hiding comes
        // before showing, so a piece listed under both the old and the new look ends up visible.
        Unequip(item);
        // With no pieces for this look the type stays bare: the old ones are already hidden and
        // nothing is recorded, so equipping the item again searches again.
        if (!_visuals.TryGetValue(item.Type, out var tiers) || !tiers.TryGetValue(item.Tier, out var variants)
            || !variants.TryGetValue(item.Variant, out var list))
            return;
        for (int i = 0; i < list.Count; i++)
        {
            var piece = list[i];
            // A piece can be destroyed after OnAwake filtered the list, so this is checked on each
            // use.
            if (piece.IsDestroyed) continue;
            piece.SetActive(true);
            // Without motion settings the punch falls back to 0.2 on each axis for 0.2 seconds.
            piece.Transform.TweenPunchScale(_motion?.Punch(new Vector3(0.2f)) ?? new Vector3(0.2f), _motion?.Duration(0.2f) ?? 0.2f, 10, 1f);
            FlashWhite(piece);
        }
        _activeVisuals[item.Type] = list;
        _equippedTiers[item.Type] = (item.Tier, item.Variant);
    }

    public void Unequip(ItemInstance? item)
    {
        // The item need not be the one on show; its type and owner alone decide what is hidden.
        if (item == null || item.Owner != Owner) return;
        // Equip comes through here too, so the base weapon goes away before the new pieces appear,
        // even when the look has none.
        bool hidesBase = (item.Type == ItemType.MeleeWeapon && item.Owner == ItemOwnerType.Dino)
            || (item.Type == ItemType.Body && item.Owner == ItemOwnerType.Player);
        if (hidesBase && BaseMeleeWeapon != null && BaseMeleeWeapon.ActiveSelf) BaseMeleeWeapon.SetActive(false);
        if (_activeVisuals.TryGetValue(item.Type, out var list))
        {
            for (int i = 0; i < list.Count; i++)
                if (!list[i].IsDestroyed) list[i].SetActive(false);
            _activeVisuals.Remove(item.Type);
            _equippedTiers.Remove(item.Type);
        }
    }

    public void ResetAll()
    {
        // Works from the shown lists and needs no item; the base melee weapon is not touched.
        foreach (var list in _activeVisuals.Values)
            for (int i = 0; i < list.Count; i++)
                if (!list[i].IsDestroyed) list[i].SetActive(false);
        _activeVisuals.Clear();
    }

    protected override void OnDestroy()
    {
        // Stops tweens on the pieces still shown, so a punch under way does not go on after this
        // component is gone.
        foreach (var list in _activeVisuals.Values)
            for (int i = 0; i < list.Count; i++) World.Tweens.KillTarget(list[i].Transform);
    }

    private void FlashWhite(GameObject piece)
    {
        _renderers.Clear();
        piece.GetComponentsInChildren(_renderers);
        for (int i = 0; i < _renderers.Count; i++) EquipFlash.Play(_renderers[i].Material, World);
        // Lets go of the renderers, so the scratch list does not keep them referenced until the
        // next flash.
        _renderers.Clear();
    }
}
