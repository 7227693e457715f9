using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.Effects;

/// <summary>
/// The white flash of a piece that was just put on. Before its first flash a material keeps the glow
/// it rests at under <see cref="REST_EMISSION_COLOR"/>, so the flash ends there and whoever takes the
/// piece in later (the hit flash) saves its true colour, not the flash.
/// </summary>
public static class EquipFlash
{
    public const string REST_EMISSION_COLOR = "_RestEmissionColor";
    public const float DURATION = 0.1f;

    public static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>The glow the material rests at: the one it had before its first equip flash, or its glow now.</summary>
    public static Color RestColor(Material material) =>
        material.TryGetColor(REST_EMISSION_COLOR, out var rest) ? rest : material.GetColor(Material.EMISSION_COLOR);

    public static void Play(Material material, World world)
    {
        if (!material.HasColor(REST_EMISSION_COLOR))
            material.SetColor(REST_EMISSION_COLOR, material.GetColor(Material.EMISSION_COLOR));
        material.SetColor(Material.EMISSION_COLOR, White);
        world.Tweens.CallLater(DURATION, () => material.SetColor(Material.EMISSION_COLOR, RestColor(material)), TweenClock.Game);
    }
}
