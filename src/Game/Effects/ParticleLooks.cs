using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Game.Effects;

/// <summary>The particle systems of the hit and weapon effects, tuned once here.</summary>
public static class ParticleLooks
{
    /// <summary>A quick burst of sparks where a shot lands.</summary>
    public static ParticleSystem HitSpark(GameObject obj)
    {
        var s = obj.AddComponent<ParticleSystem>();
        s.Capacity = 24;
        s.Burst = 14;
        s.Lifetime = 0.35f;
        s.LifetimeSpread = 0.12f;
        s.Speed = 4.5f;
        s.SpeedSpread = 1.5f;
        s.SpreadDegrees = 180f;
        s.StartSize = 0.22f;
        s.EndSize = 0.04f;
        s.StartColor = Color.FromHex("#FFE08A");
        s.EndColor = Color.FromHex("#FF8A3D").WithAlpha(0f);
        s.Gravity = new Vector3(0f, -9f, 0f);
        return s;
    }

    /// <summary>Chunks thrown up by a bite or a swing.</summary>
    public static ParticleSystem HitBite(GameObject obj)
    {
        var s = HitSpark(obj);
        s.Burst = 10;
        s.StartColor = Color.FromHex("#F4F1EA");
        s.EndColor = Color.FromHex("#C8463D").WithAlpha(0f);
        s.StartSize = 0.28f;
        s.Speed = 3.2f;
        return s;
    }

    public static ParticleSystem MuzzleFlash(GameObject obj)
    {
        var s = obj.AddComponent<ParticleSystem>();
        s.PlayOnEnable = false;
        s.Capacity = 12;
        s.Burst = 8;
        s.Lifetime = 0.12f;
        s.LifetimeSpread = 0.04f;
        s.Speed = 2.5f;
        s.Direction = Vector3.UnitX;
        s.SpreadDegrees = 35f;
        s.StartSize = 0.2f;
        s.EndSize = 0.05f;
        s.StartColor = Color.FromHex("#FFF4C2");
        s.EndColor = Color.FromHex("#FF9F1C").WithAlpha(0f);
        s.Gravity = Vector3.Zero;
        return s;
    }

    /// <summary>A steady glow at the muzzle while the beam is on.</summary>
    public static ParticleSystem LaserFlash(GameObject obj, Color beam)
    {
        var s = obj.AddComponent<ParticleSystem>();
        s.PlayOnEnable = false;
        s.Looping = true;
        s.Capacity = 16;
        s.Burst = 2;
        s.EmissionRate = 30f;
        s.Lifetime = 0.15f;
        s.LifetimeSpread = 0.05f;
        s.Speed = 0.6f;
        s.SpreadDegrees = 180f;
        s.StartSize = 0.28f;
        s.EndSize = 0.08f;
        s.StartColor = Color.Lerp(beam, Color.White, 0.6f);
        s.EndColor = beam.WithAlpha(0f);
        s.Gravity = Vector3.Zero;
        return s;
    }

    /// <summary>Sparks spraying where the beam touches.</summary>
    public static ParticleSystem LaserHit(GameObject obj, Color beam)
    {
        var s = obj.AddComponent<ParticleSystem>();
        s.PlayOnEnable = false;
        s.Looping = true;
        s.Capacity = 32;
        s.Burst = 6;
        s.EmissionRate = 45f;
        s.Lifetime = 0.3f;
        s.Speed = 3f;
        s.SpreadDegrees = 180f;
        s.StartSize = 0.16f;
        s.EndSize = 0.03f;
        s.StartColor = Color.Lerp(beam, Color.White, 0.5f);
        s.EndColor = beam.WithAlpha(0f);
        s.Gravity = new Vector3(0f, -5f, 0f);
        return s;
    }
}
