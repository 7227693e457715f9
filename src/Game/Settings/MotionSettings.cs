using System.Numerics;

namespace AnvilRider.Game.Settings;

/// <summary>
/// How the player's motion and craft-speed settings shape animations. With the defaults every
/// figure passes through unchanged.
/// </summary>
public sealed class MotionSettings
{
    /// <summary>Reduced motion plays punches and flying coins in this share of their time.</summary>
    public const float REDUCED_DURATION = 0.4f;

    /// <summary>Reduced motion punches this share as far.</summary>
    public const float REDUCED_STRENGTH = 0.4f;

    /// <summary>A fast craft's show takes this share of its normal time.</summary>
    public const float FAST_CRAFT = 0.35f;

    private readonly PlayerSettingsService _settings;

    public MotionSettings(PlayerSettingsService settings) => _settings = settings;

    public bool Reduced => _settings.Current.ReducedMotion;

    /// <summary>No screen shake at all under reduced motion.</summary>
    public bool AllowsShake => !Reduced;

    /// <summary>The duration of a punch or a flying coin.</summary>
    public float Duration(float seconds) => Reduced ? seconds * REDUCED_DURATION : seconds;

    /// <summary>How far a punch goes.</summary>
    public Vector3 Punch(Vector3 strength) => Reduced ? strength * REDUCED_STRENGTH : strength;

    /// <summary>The share of its normal time a craft's show takes: 1, <see cref="FAST_CRAFT"/> or 0 for instant.</summary>
    public float CraftTimeShare => _settings.Current.CraftSpeed switch
    {
        CraftSpeed.Fast => FAST_CRAFT,
        CraftSpeed.Instant => 0f,
        _ => 1f,
    };
}
