using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Game.Effects;

/// <summary>The particle systems of the hit and weapon effects, tuned once here.</summary>
public static class ParticleLooks
{
    /// <summary>A quick burst of sparks where a shot lands.</summary>
    public static ParticleSystem HitSpark(GameObject obj) =>
        Burst(obj, 14, Color.FromHex("#FFE08A"), Color.FromHex("#FF8A3D").WithAlpha(0f), 0.22f, 4.5f);

    /// <summary>Chunks thrown up by a bite or a swing.</summary>
    public static ParticleSystem HitBite(GameObject obj) =>
        Burst(obj, 10, Color.FromHex("#F4F1EA"), Color.FromHex("#C8463D").WithAlpha(0f), 0.28f, 3.2f);

    /// <summary>Dust and grit knocked off by a club or fist.</summary>
    public static ParticleSystem HitSmash(GameObject obj) =>
        Burst(obj, 12, Color.FromHex("#E9DCC0"), Color.FromHex("#7A6A55").WithAlpha(0f), 0.3f, 3.6f);

    /// <summary>A bomb's or a fireball's blast: a bigger, hotter burst.</summary>
    public static ParticleSystem HitBlast(GameObject obj) =>
        Burst(obj, 22, Color.FromHex("#FFF1B0"), Color.FromHex("#E0461F").WithAlpha(0f), 0.5f, 5.5f);

    private static ParticleSystem Burst(GameObject obj, int count, Color start, Color end, float size, float speed)
    {
        // Set up before it is added: an active object enables it at once, and it plays on enable.
        var s = new ParticleSystem
        {
            Capacity = 24,
            Burst = count,
            Lifetime = 0.35f,
            LifetimeSpread = 0.12f,
            Speed = speed,
            SpeedSpread = 1.5f,
            SpreadDegrees = 180f,
            StartSize = size,
            EndSize = 0.04f,
            StartColor = start,
            EndColor = end,
            Gravity = new Vector3(0f, -9f, 0f),
        };
        return Attach(obj, s);
    }

    public static ParticleSystem MuzzleFlash(GameObject obj)
    {
        var s = new ParticleSystem
        {
            PlayOnEnable = false,
            Capacity = 12,
            Burst = 8,
            Lifetime = 0.12f,
            LifetimeSpread = 0.04f,
            Speed = 2.5f,
            Direction = Vector3.UnitX,
            SpreadDegrees = 35f,
            StartSize = 0.2f,
            EndSize = 0.05f,
            StartColor = Color.FromHex("#FFF4C2"),
            EndColor = Color.FromHex("#FF9F1C").WithAlpha(0f),
            Gravity = Vector3.Zero,
        };
        return Attach(obj, s);
    }

    /// <summary>A steady glow at the muzzle while the beam is on.</summary>
    public static ParticleSystem LaserFlash(GameObject obj, Color beam)
    {
        var s = new ParticleSystem
        {
            PlayOnEnable = false,
            Looping = true,
            Capacity = 16,
            Burst = 2,
            EmissionRate = 30f,
            Lifetime = 0.15f,
            LifetimeSpread = 0.05f,
            Speed = 0.6f,
            SpreadDegrees = 180f,
            StartSize = 0.28f,
            EndSize = 0.08f,
            StartColor = Color.Lerp(beam, Color.White, 0.6f),
            EndColor = beam.WithAlpha(0f),
            Gravity = Vector3.Zero,
        };
        return Attach(obj, s);
    }

    /// <summary>Sparks spraying where the beam touches.</summary>
    public static ParticleSystem LaserHit(GameObject obj, Color beam)
    {
        var s = new ParticleSystem
        {
            PlayOnEnable = false,
            Looping = true,
            Capacity = 32,
            Burst = 6,
            EmissionRate = 45f,
            Lifetime = 0.3f,
            Speed = 3f,
            SpreadDegrees = 180f,
            StartSize = 0.16f,
            EndSize = 0.03f,
            StartColor = Color.Lerp(beam, Color.White, 0.5f),
            EndColor = beam.WithAlpha(0f),
            Gravity = new Vector3(0f, -5f, 0f),
        };
        return Attach(obj, s);
    }

    // Set up before it is added: an active object enables it at once, and it plays on enable.
    private static ParticleSystem Attach(GameObject obj, ParticleSystem s)
    {
        obj.AddComponent(s);
        return s;
    }
}
