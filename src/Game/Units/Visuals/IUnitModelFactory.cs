using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Units;

/// <summary>
/// Builds the body of a unit from its model key. The returned object is the visual root, a child
/// of the unit's root; the animation poses move its parts by the names in <see cref="UnitModelParts"/>.
/// A part a model lacks is simply not animated.
/// </summary>
public interface IUnitModelFactory
{
    GameObject BuildModel(string modelKey, GameObject unitRoot);

    /// <summary>
    /// Puts the weapon model <paramref name="weaponModelKey"/> in <paramref name="hand"/> for good (an
    /// enemy's one weapon); null when there is no such model.
    /// </summary>
    GameObject? BuildHeldWeapon(string weaponModelKey, Transform hand) => null;
}

/// <summary>Names of the parts a unit model may carry.</summary>
public static class UnitModelParts
{
    /// <summary>The visual root itself (tips over on death).</summary>
    public const string MODEL = "Model";
    public const string BODY = "Body";
    public const string HEAD = "Head";
    public const string LEG_FRONT_LEFT = "LegFrontLeft";
    public const string LEG_FRONT_RIGHT = "LegFrontRight";
    public const string LEG_BACK_LEFT = "LegBackLeft";
    public const string LEG_BACK_RIGHT = "LegBackRight";
    public const string WING_LEFT = "WingLeft";
    public const string WING_RIGHT = "WingRight";
    /// <summary>Holds the melee weapon or the ranged weapon's model.</summary>
    public const string HAND = "Hand";
    /// <summary>Where the hero sits on a mount.</summary>
    public const string SADDLE = "Saddle";
    /// <summary>Where damage numbers appear.</summary>
    public const string TEXT_POINT = "TextPoint";
    /// <summary>The disc on the road under a unit; an enemy's is shown only while it lives.</summary>
    public const string SHADOW = "Shadow";
}
