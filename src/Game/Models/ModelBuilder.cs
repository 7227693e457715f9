using System.Numerics;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Game.Models;

/// <summary>
/// Makes scene objects from the model files: one child object per named part (unscaled, so parts
/// hung below are not stretched; the shape's size sits on its renderer), the equipment pieces once
/// per tier, hidden, under an <see cref="ArmorVisualController"/>, and a weapon's roles.
/// </summary>
public sealed class ModelBuilder
{
    private readonly ModelCatalog _catalog;
    private readonly World _world;
    /// <summary>
    /// Enum.GetValues returns ascending values and BuildPieces uses (int)tier as an index into a
    /// list filled in this order, so the ItemTier values must run from 0 without gaps.
    /// </summary>
    private static readonly ItemTier[] AllTiers = Enum.GetValues<ItemTier>();

    public ModelBuilder(World world, ModelCatalog catalog)
    {
        _world = world;
        _catalog = catalog;
    }

    public ModelCatalog Catalog => _catalog;

    /// <summary>A new root object named <paramref name="key"/> holding the model; its <see cref="ModelRig"/> finds the parts.</summary>
    public GameObject Build(string key, Transform? parent = null)
    {
        var root = _world.CreateObject(key);
        // The local pose is kept, so the new root sits at the parent's origin instead of holding
        // its place in the world.
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        BuildInto(key, root);
        return root;
    }

    /// <summary>Builds the model below an existing object (a template copy).</summary>
    public ModelRig BuildInto(string key, GameObject root)
    {
        var model = _catalog.Get(key);
        // A template copy may already carry a rig, which is then filled rather than joined by a
        // second one.
        var rig = root.GetComponent<ModelRig>() ?? root.AddComponent<ModelRig>();
        rig.ModelKey = key;
        // The visual root carries the model's scale, so the unit's own transform stays at 1.
        var visual = root.CreateChild("Model");
        visual.Transform.LocalScale = new Vector3(model.Scale);
        rig.Add("Model", visual.Transform);
        var scrolled = new List<UVScrollLayer>();
        BuildParts(model.Parts, model.Group, visual.Transform, rig, null, scrolled);

        if (model.Pieces.Count > 0) BuildPieces(model, root, rig);
        if (model.Weapon != null) BuildWeapon(model.Weapon, root, rig);
        // The scroll group is added only when at least one body part scrolls.
        if (scrolled.Count > 0)
        {
            var group = root.AddComponent<UVScrollGroup>();
            group.Layers.AddRange(scrolled);
        }
        return rig;
    }

    private static void BuildParts(IReadOnlyList<ModelPart> parts, SurfaceGroup group, Transform root, ModelRig rig,
        ItemTier? tier, List<UVScrollLayer>? scrolled, Dictionary<string, Transform>? local = null)
    {
        local ??= new Dictionary<string, Transform>(StringComparer.Ordinal);
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var parent = part.Parent != null && local.TryGetValue(part.Parent, out var p) ? p : root;
            var obj = parent.GameObject.CreateChild(part.Name);
            obj.Transform.LocalPosition = Vec3(part.Offset, Vector3.Zero);
            obj.Transform.LocalEulerAngles = Vec3(part.Rotation, Vector3.Zero);
            local[part.Name] = obj.Transform;
            if (tier == null) rig.Add(part.Name, obj.Transform);
            if (part.Shape == ModelShape.Empty) continue;

            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = ToMesh(part.Shape);
            renderer.Size = Vec3(part.Size, Vector3.One);
            var material = renderer.Material;
            material.Color = part.TierColor is { } slot && tier is { } t ? TierColors.Get(t, slot) : Color.FromHex(part.Color ?? "#FF00FF");
            material.Group = part.Group ?? group;
            material.Fogged = part.Fog;
            material.Lit = part.Lit;
            // The glow a part rests at, where the equip and hit flashes return. Gear in its tier's colour
            // glows a little of it, so a piece reads against a mount or hero of a like colour.
            material.SetColor(Material.EMISSION_COLOR, part.Emission != null ? Color.FromHex(part.Emission)
                : part.TierColor is { } glowSlot && glowSlot != TierColorSlot.Dark && tier != null ? GearGlow(material.Color)
                : new Color(0f, 0f, 0f, 1f));
            if (part.Pattern == null && part.TierColor == TierColorSlot.Main && tier is { } bandTier)
            {
                // Gear is banded in its tier's light colour: no hide or fur is, so a piece stands out on a mount of its colour.
                material.Pattern = SurfacePattern.Stripes;
                material.PatternColor = TierColors.Get(bandTier, TierColorSlot.Light);
                material.PatternScale = new Vector2(GEAR_BANDS, 1f);
            }
            if (part.Pattern is { } pattern)
            {
                material.Pattern = pattern.Kind;
                material.PatternColor = Color.FromHex(pattern.Color);
                var scale = pattern.Scale;
                material.PatternScale = scale is { Count: 2 } ? new Vector2(scale[0], scale[1]) : Vector2.One;
            }
            if (part.Scroll is float multiplier && scrolled != null)
                scrolled.Add(obj.AddComponent(new UVScrollLayer { ScrollMultiplier = multiplier }));
        }
    }

    private static void BuildPieces(ModelDefinition model, GameObject root, ModelRig rig)
    {
        // Filled before it is added: on an active object the controller indexes its pieces at once.
        var controller = new ArmorVisualController();
        controller.Owner = model.Owner ?? ItemOwnerType.Player;
        if (model.BaseMeleeWeapon != null) controller.BaseMeleeWeapon = rig.Part(model.BaseMeleeWeapon)?.GameObject;
        var byType = new Dictionary<ItemType, ArmorVisual>();
        foreach (var piece in model.Pieces)
        {
            // Pieces of one type share an ArmorVisual whose entries for all tiers are made up
            // front. Two variants of a type thus give one ArmorVisual in which each tier lists two
            // variants.
            if (!byType.TryGetValue(piece.Type, out var armor))
            {
                armor = new ArmorVisual { Type = piece.Type };
                foreach (var tier in AllTiers) armor.TierVisuals.Add(new TierVisual { Tier = tier });
                byType[piece.Type] = armor;
                controller.ArmorVisuals.Add(armor);
            }
            // The parent has to be a body part, already in the rig; pieces cannot hang on one
            // another.
            var parent = rig.Part(piece.Parent)!;
            foreach (var tier in AllTiers)
            {
                var holder = parent.GameObject.CreateChild($"{piece.Type}_{tier}_{piece.Variant}");
                BuildParts(piece.Parts, model.Group, holder.Transform, rig, tier, null);
                holder.SetActive(false);
                armor.TierVisuals[(int)tier].VariantVisuals.Add(new VariantVisual { Variant = piece.Variant, Visuals = { holder } });
            }
        }
        root.AddComponent(controller);
    }

    /// <summary>
    /// Adds the view for every weapon type, but effects only for guns and lasers. Those two need a
    /// shoot point that names an existing part, since their effects are created below it.
    /// </summary>
    private static void BuildWeapon(ModelWeapon weapon, GameObject root, ModelRig rig)
    {
        var view = root.AddComponent<WeaponView>();
        view.WeaponType = weapon.Type;
        view.ShootPoint = rig.Part(weapon.ShootPoint);
        view.BaseContainer = weapon.Base != null ? rig.Part(weapon.Base) : null;
        view.SpriteContainer = weapon.Stretch != null ? rig.Part(weapon.Stretch) : null;
        view.FacesLeft = weapon.Facing == WeaponFacing.Left;
        // The beam colour, with its fallback, matters only to the laser branch.
        var beam = weapon.BeamColor != null ? Color.FromHex(weapon.BeamColor) : Color.FromHex("#FF5EA8");
        switch (weapon.Type)
        {
            case WeaponType.Gun:
                view.ShootParticle = Effects.ParticleLooks.MuzzleFlash(view.ShootPoint!.GameObject.CreateChild("Muzzle"));
                if (view.FacesLeft) view.ShootParticle.Direction = -Vector3.UnitX;
                break;
            case WeaponType.Laser:
            {
                var laserObject = root.CreateChild("Laser");
                var line = laserObject.AddComponent<LineRenderer>();
                line.Width = 0.07f;
                // The core is mixed 55 percent towards white, while the glow keeps the pure beam
                // colour at 0.45 alpha.
                line.Color = Color.Lerp(beam, Color.White, 0.55f);
                line.GlowColor = beam.WithAlpha(0.45f);
                var laser = laserObject.AddComponent<LaserParticle>();
                laser.FlashParticle = Effects.ParticleLooks.LaserFlash(view.ShootPoint!.GameObject.CreateChild("Flash"), beam);
                laser.HitParticle = Effects.ParticleLooks.LaserHit(laserObject.CreateChild("Hit"), beam);
                view.LaserParticle = laser;
                break;
            }
        }
    }

    public const float GEAR_GLOW = 0.22f;
    public const float GEAR_BANDS = 3f;

    private static Color GearGlow(Color c) => new(c.R * GEAR_GLOW, c.G * GEAR_GLOW, c.B * GEAR_GLOW, 1f);

    /// <summary>
    /// Shapes without a case of their own are drawn as cubes; Empty does not reach this point
    /// because BuildParts skips it first.
    /// </summary>
    private static PrimitiveMesh ToMesh(ModelShape shape) => shape switch
    {
        ModelShape.Sphere => PrimitiveMesh.Sphere,
        ModelShape.Cylinder => PrimitiveMesh.Cylinder,
        ModelShape.Capsule => PrimitiveMesh.Capsule,
        ModelShape.Plane => PrimitiveMesh.Plane,
        ModelShape.Cone => PrimitiveMesh.Cone,
        _ => PrimitiveMesh.Cube,
    };

    /// <summary>
    /// A missing list, or one without exactly three numbers, gives the fallback: zero for offsets
    /// and rotations, one for sizes.
    /// </summary>
    private static Vector3 Vec3(IReadOnlyList<float>? v, Vector3 fallback) => v is { Count: 3 } ? new Vector3(v[0], v[1], v[2]) : fallback;
}
