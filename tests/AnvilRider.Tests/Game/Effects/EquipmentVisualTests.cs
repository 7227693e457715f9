/*
 * Checks how equipment looks on models built from the shipped catalogue: armour pieces that switch
 * on and off, weapons that stretch, recoil or fire a beam, aiming, and the hand that swaps pooled
 * weapons. Most tests build a model in a headless world through ModelBuilder, call the component
 * under test, step the host where an animation must run, and read scales, colours and active flags
 * back. Armour pieces are found by an object name made of type, tier and variant, so these tests
 * depend on the naming in the model data. The aiming tests tick WeaponAimService directly instead
 * of stepping the host.
 */
using System.Numerics;
using AnvilRider.Game.Data;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Items;
using AnvilRider.Game.Models;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Rendering;
using AnvilRider.Tests.Game.Data;
using static AnvilRider.Tests.Game.Effects.EffectsKit;

namespace AnvilRider.Tests.Game.Effects;

public class EquipmentVisualTests
{
    /// <summary>
    /// Static, so the catalogue is loaded once for the class, while xUnit makes a new instance, and
    /// with it a fresh host, for each test case.
    /// </summary>
    private static readonly ModelCatalog Models = ModelCatalog.LoadFolder(ShippedAssets.Folder);
    private readonly HeadlessHost _host = NewHost();

    /// <summary>
    /// Builds a new definition and a new instance on each call, so two calls with the same
    /// arguments give items that look alike but are different objects. The repeated equip below
    /// relies on this to show that the look decides, not the instance.
    /// </summary>
    private static ItemInstance Item(ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant = ItemVariant.Variant1) =>
        new(new ItemDefinitionSO { Owner = owner, Type = type, Tier = tier, Variant = variant }, 1);

    private ArmorVisualController Controller(string model) =>
        new ModelBuilder(_host.World, Models).Build(model).GetComponent<ArmorVisualController>()!;

    /// <summary>
    /// Head, Tier2 and Variant1 give the name "Head_Tier2_Variant1". A piece missing from the model
    /// comes back as null despite the "!" and fails at its first use.
    /// </summary>
    private static GameObject Piece(ArmorVisualController c, ItemType type, ItemTier tier, ItemVariant variant) =>
        c.GameObject.Transform.FindDeep($"{type}_{tier}_{variant}")!;

    [Fact]
    public void Equipping_the_same_look_again_changes_nothing_and_another_tier_swaps_the_pieces_with_a_flash()
    {
        var hero = Controller("Hero");
        var oldHelmet = Piece(hero, ItemType.Head, ItemTier.Tier2, ItemVariant.Variant1);
        var newHelmet = Piece(hero, ItemType.Head, ItemTier.Tier5, ItemVariant.Variant1);
        Assert.False(oldHelmet.ActiveSelf);

        hero.Equip(Item(ItemOwnerType.Player, ItemType.Head, ItemTier.Tier2));
        Assert.True(oldHelmet.ActiveSelf);
        var oldRenderer = oldHelmet.GetComponentInChildren<MeshRenderer>()!;
        // The emission is white at this moment, so the resting glow has to be asked of EquipFlash
        // rather than read from the material.
        var restingGlow = EquipFlash.RestColor(oldRenderer.Material);
        // No frame has been stepped yet: Equip itself must set the white, not a later update.
        Assert.Equal(Color.White, oldRenderer.Material.GetColor(Material.EMISSION_COLOR));
        _host.StepSeconds(0.3);
        // The flash ends on the glow the piece rests at (a tier piece glows a little of its colour).
        Assert.Equal(restingGlow, oldRenderer.Material.GetColor(Material.EMISSION_COLOR));
        Assert.NotEqual(Color.White, restingGlow);

        // A second helmet of the same tier and look: no flash, no punch.
        hero.Equip(Item(ItemOwnerType.Player, ItemType.Head, ItemTier.Tier2));
        Assert.Equal(restingGlow, oldRenderer.Material.GetColor(Material.EMISSION_COLOR));
        // KillTarget returns how many tweens it stopped, so zero means no punch is running. The
        // punch of the first equip has to be over within the 0.3 s stepped above.
        Assert.Equal(0, _host.World.Tweens.KillTarget(oldHelmet.Transform));

        hero.Equip(Item(ItemOwnerType.Player, ItemType.Head, ItemTier.Tier5));
        Assert.False(oldHelmet.ActiveSelf);
        Assert.True(newHelmet.ActiveSelf);
        Assert.Equal(Color.White, newHelmet.GetComponentInChildren<MeshRenderer>()!.Material.GetColor(Material.EMISSION_COLOR));
        // One stopped tween is the punch that the swap started on the new piece.
        Assert.Equal(1, _host.World.Tweens.KillTarget(newHelmet.Transform));
        Assert.Equal(TierColors.Get(ItemTier.Tier5, TierColorSlot.Main), newHelmet.GetComponentInChildren<MeshRenderer>()!.Material.Color);
    }

    [Theory]
    [InlineData("Dino", ItemType.Head, ItemVariant.Variant2)]
    [InlineData("Hero", ItemType.Head, ItemVariant.Variant1)]
    public void Gear_is_banded_and_glows_in_its_tier_s_colour_so_it_reads_on_a_mount_of_that_colour(string model, ItemType type, ItemVariant variant)
    {
        var controller = Controller(model);
        var piece = Piece(controller, type, ItemTier.Tier2, variant);
        var renderers = new List<MeshRenderer>();
        // Nothing has been equipped, so the piece is still switched off and its renderers are
        // found only with includeInactive.
        piece.GetComponentsInChildren(renderers, includeInactive: true);
        var main = renderers.Select(r => r.Material).First(m => m.Color == TierColors.Get(ItemTier.Tier2, TierColorSlot.Main));
        Assert.Equal(SurfacePattern.Stripes, main.Pattern);
        Assert.Equal(TierColors.Get(ItemTier.Tier2, TierColorSlot.Light), main.PatternColor);
        var glow = main.GetColor(Material.EMISSION_COLOR);
        // Green above 0.1 means the piece does glow, and below 0.5 keeps that glow well short of
        // the white equip flash, whose green is 1.
        Assert.True(glow.G > 0.1f && glow.G < 0.5f, $"glow {glow}");
    }

    [Fact]
    public void Items_of_another_owner_are_ignored_and_a_look_without_pieces_shows_nothing_for_its_type()
    {
        var dino = Controller("Dino");
        dino.Equip(Item(ItemOwnerType.Mammoth, ItemType.Head, ItemTier.Tier1));
        Assert.False(dino.TryGetShown(ItemType.Head, out _));

        dino.Equip(Item(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier1));
        var shown = Piece(dino, ItemType.Head, ItemTier.Tier1, ItemVariant.Variant1);
        Assert.True(shown.ActiveSelf);
        dino.Equip(Item(ItemOwnerType.Dino, ItemType.Crit, ItemTier.Tier1)); // a dinosaur wears no trinket
        // Pieces are tracked per item type: the trinket finds none for Crit, and the head piece
        // shown before it stays on.
        Assert.False(dino.TryGetShown(ItemType.Crit, out _));
        Assert.True(shown.ActiveSelf);

        dino.ResetAll();
        Assert.False(shown.ActiveSelf);
        // Reset keeps what was equipped, so the same look is still ignored afterwards.
        dino.Equip(Item(ItemOwnerType.Dino, ItemType.Head, ItemTier.Tier1));
        Assert.False(shown.ActiveSelf);
    }

    [Theory]
    [InlineData("Dino", ItemOwnerType.Dino, ItemType.MeleeWeapon, true)]
    [InlineData("Hero", ItemOwnerType.Player, ItemType.Body, true)]
    [InlineData("Hero", ItemOwnerType.Player, ItemType.Head, false)]
    [InlineData("Mammoth", ItemOwnerType.Mammoth, ItemType.MeleeWeapon, false)]
    public void Some_items_hide_the_default_melee_weapon_for_good(string model, ItemOwnerType owner, ItemType type, bool hides)
    {
        var controller = Controller(model);
        var baseWeapon = controller.BaseMeleeWeapon!;
        var item = Item(owner, type, ItemTier.Tier3);
        controller.Equip(item);
        // The weapon is checked only after the item has come off again, so a true "hides" means it
        // stays hidden even without the item that hid it.
        controller.Unequip(item);
        Assert.Equal(!hides, baseWeapon.ActiveSelf);
    }

    private WeaponView Weapon(string key)
    {
        var view = new ModelBuilder(_host.World, Models).Build(key).GetComponent<WeaponView>()!;
        // The model is built directly and not taken from a pool, so the spawn call a pooled weapon
        // would get is made here by hand, without a config.
        view.OnSpawned(null);
        return view;
    }

    [Fact]
    public void A_bow_shot_twice_restarts_its_stretch()
    {
        var bow = Weapon("HeroBow");
        bow.PlayShootAnim();
        Assert.Equal(WeaponView.BowStretch, bow.SpriteContainer!.LocalScale);
        _host.StepSeconds(0.15);
        // At 0.15 s the stretch is partly undone, which makes the second shot a real restart: it
        // must jump back to the full stretch at once instead of carrying on from here.
        Assert.NotEqual(WeaponView.BowStretch, bow.SpriteContainer.LocalScale);
        bow.PlayShootAnim();
        Assert.Equal(WeaponView.BowStretch, bow.SpriteContainer.LocalScale);
        _host.StepSeconds(0.3);
        Assert.Equal(Vector3.One, bow.SpriteContainer.LocalScale);
    }

    [Fact]
    public void A_laser_beam_is_on_from_its_first_shot_until_the_target_is_cleared()
    {
        var laser = Weapon("HeroLaser");
        var target = _host.World.CreateObject("Target").Transform;
        // The z of -0.3 must not reach the beam, whose end is expected at the target's x and y but
        // at the constant BEAM_END_Z.
        target.Position = new Vector3(5f, 1f, -0.3f);
        _host.StepFrame();
        Assert.False(laser.LaserParticle!.IsBeamOn);

        laser.SetTarget(target);
        laser.PlayShootAnim();
        _host.StepFrame();
        var line = laser.LaserParticle.Line!;
        Assert.True(laser.LaserParticle.IsBeamOn);
        Assert.Equal(laser.ShootPoint!.Position, line.GetPoint(0));
        Assert.Equal(new Vector3(5f, 1f, LaserParticle.BEAM_END_Z), line.GetPoint(1));
        Assert.True(laser.LaserParticle.HitParticle!.IsPlaying);

        laser.ClearTarget();
        // No frame is stepped after ClearTarget, so the beam and its flash must stop inside that
        // call.
        Assert.False(laser.LaserParticle.IsBeamOn);
        Assert.False(laser.LaserParticle.FlashParticle!.IsPlaying);
        Assert.Null(laser.Target);
    }

    [Fact]
    public void Clearing_a_gun_or_bow_target_leaves_no_beam_and_a_gun_recoils_back_to_rest()
    {
        var gun = Weapon("HeroGun");
        gun.SetTarget(_host.World.CreateObject("Target").Transform);
        gun.PlayShootAnim();
        _host.StepSeconds(0.05);
        // The gun is pushed back 0.06 along its local x after 0.05 s, compared to two decimals,
        // and must be at rest again by 0.25 s.
        Assert.Equal(-0.06f, gun.Transform.LocalPosition.X, 2);
        _host.StepSeconds(0.2);
        Assert.Equal(0f, gun.Transform.LocalPosition.X, 3);
        // A gun has no LaserParticle, so clearing the target must cope with a weapon that has no
        // beam to stop.
        gun.ClearTarget();
        Assert.Null(gun.LaserParticle);
        Assert.Null(gun.Target);
    }

    [Fact]
    public void Aiming_turns_towards_the_target_but_holds_still_closer_than_the_dead_distance()
    {
        var weapon = _host.World.CreateObject("Weapon").Transform;
        var target = _host.World.CreateObject("Target").Transform;
        var aim = new WeaponAimService(weapon, 15f);
        aim.SetTarget(target);
        target.Position = new Vector3(0f, 3f, 0f); // straight up: 90 degrees about z
        // Sixty ticks of 0.1 s are six seconds, long enough for the gradual turn to settle within
        // the three decimals compared below.
        for (int i = 0; i < 60; i++) aim.Tick(0.1f);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitX, weapon.Rotation).Y, 3);

        // The z offset counts too: 0.04 + 0.04 + 0.01 = 0.09, a distance of 0.3. The rotation must
        // then stay exactly as it was, without even a small step towards the target.
        target.Position = new Vector3(0.2f, -0.2f, 0.1f); // squared distance 0.09
        var before = weapon.Rotation;
        aim.Tick(0.1f);
        Assert.Equal(before, weapon.Rotation);

        aim.ClearTarget();
        // Clearing the target does not snap the weapon back; it needs further ticks to turn back
        // to its unrotated pose.
        for (int i = 0; i < 60; i++) aim.Tick(0.1f);
        Assert.Equal(1f, Quaternion.Dot(weapon.Rotation, Quaternion.Identity), 4);
    }

    // Target offsets from the weapon; a left-facing weapon (an enemy's) must tilt, not roll over.
    [Theory]
    [InlineData(false, 3f, -1f)]
    [InlineData(true, -3f, -1f)]
    [InlineData(true, -2f, 2f)]
    [InlineData(true, -0.5f, -3f)]
    public void Aiming_points_the_authored_forward_at_the_target_and_keeps_the_weapon_upright(bool facesLeft, float dx, float dy)
    {
        var weapon = _host.World.CreateObject("Weapon").Transform;
        var target = _host.World.CreateObject("Target").Transform;
        target.Position = new Vector3(dx, dy, 0f);
        var aim = new WeaponAimService(weapon, 15f, facesLeft);
        aim.SetTarget(target);
        for (int i = 0; i < 60; i++) aim.Tick(0.1f);

        // A left-facing weapon is modelled pointing along -X, so that is the axis which has to end
        // up on the target.
        var forward = Vector3.Transform(facesLeft ? -Vector3.UnitX : Vector3.UnitX, weapon.Rotation);
        Assert.Equal(1f, Vector3.Dot(forward, Vector3.Normalize(target.Position)), 3);
        // Turning +X onto a target on the left would put the weapon upside down. From -X, the
        // offset (-3, -1) needs a tilt of only about 18 degrees. The steepest case, (-0.5, -3),
        // tilts about 80 degrees and leaves the up axis with a y of about 0.16, still above zero.
        Assert.True(Vector3.Transform(Vector3.UnitY, weapon.Rotation).Y > 0f, "the weapon rolled over");
    }

    [Fact]
    public void The_hand_keeps_one_weapon_model_per_template_and_gives_back_the_old_one()
    {
        var pool = new RecordingPool(_host.World);
        var builder = new ModelBuilder(_host.World, Models);
        // The pool passes in an empty root and the builder fills it with the model, so each key
        // yields a complete weapon.
        foreach (var key in new[] { "HeroBow", "HeroLaser" }) pool.Add(key, root => { builder.BuildInto(key, root); return root; });
        var hand = _host.World.CreateObject("Hand").AddComponent<WeaponVisualController>();
        hand.Construct(pool);
        var bow = new WeaponConfigSO { Weapon = new TemplateRef("HeroBow") };

        hand.Equip(new WeaponInstance(bow));
        var first = hand.CurrentWeapon!;
        Assert.Same(hand.Transform, first.Transform.Parent);
        hand.Equip(new WeaponInstance(bow));
        // The second WeaponInstance is a new object with the same template key, so the hand keeps
        // its model and asks the pool for nothing: Gets stays at 1.
        Assert.Same(first, hand.CurrentWeapon);
        Assert.Equal(1, pool.Gets);

        hand.Equip(new WeaponInstance(new WeaponConfigSO { Weapon = new TemplateRef("HeroLaser") }));
        // The old model must go back under its own key, HeroBow, and not under the key of the
        // weapon replacing it.
        Assert.Equal(("HeroBow", first.GameObject), Assert.Single(pool.Returned));
        Assert.Equal(WeaponType.Laser, hand.CurrentWeapon!.WeaponType);

        hand.Equip(new WeaponInstance(new WeaponConfigSO { Weapon = new TemplateRef("Missing") }));
        // The pool knows no "Missing" key, so the hand ends up empty, yet CurrentPoolKey still
        // holds the key that was asked for.
        Assert.Null(hand.CurrentWeapon);
        Assert.Equal("Missing", hand.CurrentPoolKey);
    }
}

internal static class TransformSearch
{
    /// <summary>
    /// Searches depth first: the object itself, then the whole subtree of each child in turn, so
    /// the first match in that order wins. The active state is not looked at, which the armour
    /// tests need because their pieces start switched off. Returns null when no name matches.
    /// </summary>
    public static GameObject? FindDeep(this Transform root, string name)
    {
        if (root.GameObject.Name == name) return root.GameObject;
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).FindDeep(name) is { } found) return found;
        return null;
    }
}
