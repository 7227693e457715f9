using AnvilRider.Game.Items;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Game.Models;

/// <summary>A shape a model part can have; <see cref="Empty"/> is a named point without a mesh (a hand, a shoot point).</summary>
public enum ModelShape
{
    Empty = 0,
    Cube = 1,
    Sphere = 2,
    Cylinder = 3,
    Capsule = 4,
    Plane = 5,
    Cone = 6,
}

/// <summary>Which shade of the item tier's colour a piece part takes.</summary>
public enum TierColorSlot
{
    Main = 0,
    Dark = 1,
    Light = 2,
}

/// <summary>
/// A model as authored in <c>Models/&lt;key&gt;.json</c>: named primitive parts, each placed in its
/// parent part's space, plus the equipment pieces it can show and, for a weapon, its roles.
/// </summary>
public sealed class ModelDefinition
{
    /// <summary>Uniform scale of the whole model (bosses are drawn at 2).</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>The zone-look group of every part that does not name its own.</summary>
    public SurfaceGroup Group { get; init; } = SurfaceGroup.Units;

    public IReadOnlyList<ModelPart> Parts { get; init; } = Array.Empty<ModelPart>();

    /// <summary>Whose items the pieces show; needed when there are pieces.</summary>
    public ItemOwnerType? Owner { get; init; }

    /// <summary>The part that is the default melee weapon, hidden for good by some equipment.</summary>
    public string? BaseMeleeWeapon { get; init; }

    /// <summary>Equipment pieces: one look per (type, variant), built once per tier in that tier's colours.</summary>
    public IReadOnlyList<ModelPiece> Pieces { get; init; } = Array.Empty<ModelPiece>();

    /// <summary>Set on weapon models: how the weapon shoots and which parts play which role.</summary>
    public ModelWeapon? Weapon { get; init; }
}

public sealed class ModelPart
{
    public string Name { get; init; } = "";

    public ModelShape Shape { get; init; } = ModelShape.Cube;

    /// <summary>The shape's size (x, y, z); see the shapes' base sizes.</summary>
    public IReadOnlyList<float>? Size { get; init; }

    /// <summary>Position in the parent part's space.</summary>
    public IReadOnlyList<float>? Offset { get; init; }

    /// <summary>Euler angles in degrees, in the parent part's space.</summary>
    public IReadOnlyList<float>? Rotation { get; init; }

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; exactly one of this and <see cref="TierColor"/> on a shape.</summary>
    public string? Color { get; init; }

    /// <summary>A shade of the item tier's colour (pieces only).</summary>
    public TierColorSlot? TierColor { get; init; }

    /// <summary>A part named earlier in the same list; the model's root when absent.</summary>
    public string? Parent { get; init; }

    /// <summary>Overrides the model's group for this part.</summary>
    public SurfaceGroup? Group { get; init; }

    public ModelPattern? Pattern { get; init; }

    /// <summary>Texture offset per second at full world speed; makes the part a scrolled layer.</summary>
    public float? Scroll { get; init; }

    /// <summary>False draws the colour as it is, without light and shade (the sky).</summary>
    public bool Lit { get; init; } = true;

    /// <summary>False keeps the distance fog off this part (the sky).</summary>
    public bool Fog { get; init; } = true;

    /// <summary>Added glow, "#RRGGBB" (eyes, lava).</summary>
    public string? Emission { get; init; }
}

public sealed class ModelPattern
{
    public SurfacePattern Kind { get; init; } = SurfacePattern.Stripes;

    public string Color { get; init; } = "#000000";

    /// <summary>Repeats across the surface in u and v.</summary>
    public IReadOnlyList<float>? Scale { get; init; }
}

public sealed class ModelPiece
{
    public ItemType Type { get; init; } = ItemType.None;

    public ItemVariant Variant { get; init; } = ItemVariant.Variant1;

    /// <summary>The model part the piece hangs on.</summary>
    public string Parent { get; init; } = "";

    public IReadOnlyList<ModelPart> Parts { get; init; } = Array.Empty<ModelPart>();
}

/// <summary>The direction along x in which a weapon model is authored to shoot.</summary>
public enum WeaponFacing
{
    Right = 0,
    Left = 1,
}

public sealed class ModelWeapon
{
    public WeaponType Type { get; init; } = WeaponType.Bow;

    /// <summary>The point shots leave from.</summary>
    public string ShootPoint { get; init; } = "";

    /// <summary>The part that turns to aim; the whole weapon when absent.</summary>
    public string? Base { get; init; }

    /// <summary>The part a shot animates: a bow's string stretches, a thrown weapon's held piece grows back.</summary>
    public string? Stretch { get; init; }

    /// <summary>Which way the muzzle points at rest: the hero's weapons point right, the enemies' left, at the hero.</summary>
    public WeaponFacing Facing { get; init; } = WeaponFacing.Right;

    /// <summary>Beam and glow colour of a laser, "#RRGGBB".</summary>
    public string? BeamColor { get; init; }
}
