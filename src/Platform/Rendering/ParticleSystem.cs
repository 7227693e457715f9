using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Rendering;

/// <summary>One live particle: a camera-facing square.</summary>
public struct ParticleState
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// Bursts and trails of small camera-facing squares. The particles live in a fixed buffer made
/// once, so playing, emitting and stepping allocate nothing; when the buffer is full new
/// particles are dropped. Simulated in world space every frame while playing or while particles
/// are alive; drawn unlit.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private ParticleState[] _particles = new ParticleState[32];
    private int _count;
    private float _emitCarry;
    private float _playTime;
    private uint _seed = 0x9E3779B9u;

    /// <summary>How many particles can be alive at once.</summary>
    public int Capacity
    {
        get => _particles.Length;
        set
        {
            value = Math.Max(value, 1);
            if (value == _particles.Length) return;
            Array.Resize(ref _particles, value);
            _count = Math.Min(_count, value);
        }
    }

    /// <summary>Particles emitted at once when the system starts playing.</summary>
    public int Burst { get; set; } = 12;

    /// <summary>Particles per second while playing (a trail); 0 for a burst only.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds the system emits for after it starts; the last particles then fade out.</summary>
    public float Duration { get; set; } = 0.5f;

    /// <summary>Emit for ever until stopped.</summary>
    public bool Looping { get; set; }

    /// <summary>Starts playing whenever the object becomes active (a pooled effect plays on its get).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public float Lifetime { get; set; } = 0.6f;
    public float LifetimeSpread { get; set; } = 0.2f;
    public float Speed { get; set; } = 3f;
    public float SpeedSpread { get; set; } = 1f;

    /// <summary>Main direction of emission (world space); particles leave within <see cref="SpreadDegrees"/> of it.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone; 180 sends them every way.</summary>
    public float SpreadDegrees { get; set; } = 60f;

    /// <summary>Radius of the sphere around the object the particles start in.</summary>
    public float StartRadius { get; set; }

    public float StartSize { get; set; } = 0.15f;
    public float EndSize { get; set; } = 0.02f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Acceleration added every second, world space.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -6f, 0f);

    public bool IsPlaying { get; private set; }

    public int ParticleCount => _count;

    public ref readonly ParticleState GetParticle(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return ref _particles[index];
    }

    /// <summary>Starts emitting (a burst now, then the rate); with children, every system below this object too.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(static s => s.PlaySelf());
    }

    /// <summary>Stops emitting; particles in the air finish their life.</summary>
    public void Stop(bool withChildren = true)
    {
        IsPlaying = false;
        if (withChildren) ForChildren(static s => s.IsPlaying = false);
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static s => s._count = 0);
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds; the frame calls this.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        bool shown = World.IsShown;
        if (IsPlaying)
        {
            _playTime += dt;
            if (EmissionRate > 0f)
            {
                _emitCarry += EmissionRate * dt;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                if (shown) Emit(n);
            }
            if (!Looping && _playTime >= Duration) IsPlaying = false;
        }
        // Unseen particles are only dropped: they take part in nothing else, and their randomness is
        // their own. Playing goes on as before, so whoever asks whether the effect still plays is told the same.
        if (!shown)
        {
            _count = 0;
            return;
        }

        var gravity = Gravity;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }
    }

    /// <summary>Adds <paramref name="count"/> particles now, as far as the buffer has room.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var dir = Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        float cosSpread = MathF.Cos(Math.Clamp(SpreadDegrees, 0f, 180f) * MathUtil.DEG2RAD);
        for (int k = 0; k < count && _count < _particles.Length; k++)
        {
            var way = RandomDirectionInCone(dir, cosSpread);
            ref var p = ref _particles[_count++];
            p.Position = origin + (StartRadius > 0f ? RandomInSphere() * StartRadius : Vector3.Zero);
            p.Velocity = way * MathF.Max(0f, Speed + (Next01() * 2f - 1f) * SpeedSpread);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, Lifetime + (Next01() * 2f - 1f) * LifetimeSpread);
            p.Size = StartSize;
            p.Color = StartColor;
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        IsPlaying = false;
        _count = 0;
    }

    protected override void OnUpdate() => Simulate(World.Clock.DeltaTime);

    private void PlaySelf()
    {
        IsPlaying = true;
        _playTime = 0f;
        _emitCarry = 0f;
        Emit(Burst);
    }

    [ThreadStatic] private static List<ParticleSystem>? _scratch;

    private void ForChildren(Action<ParticleSystem> action)
    {
        var list = _scratch ??= new List<ParticleSystem>();
        list.Clear();
        GameObject.GetComponentsInChildren(list, includeInactive: true);
        for (int i = 0; i < list.Count; i++)
            if (!ReferenceEquals(list[i], this)) action(list[i]);
        list.Clear();
    }

    private Vector3 RandomDirectionInCone(Vector3 axis, float cosSpread)
    {
        // Uniform on the spherical cap around +y, then turned onto the axis.
        float z = 1f - Next01() * (1f - cosSpread);
        float phi = Next01() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
        var turn = FromTo(Vector3.UnitY, axis);
        return Vector3.Transform(local, turn);
    }

    private Vector3 RandomInSphere()
    {
        var v = new Vector3(Next01() * 2f - 1f, Next01() * 2f - 1f, Next01() * 2f - 1f);
        return v.LengthSquared() > 1f ? Vector3.Normalize(v) : v;
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    // Cosmetic randomness of its own: effects must not move the game's seeded sequence.
    private float Next01()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / 16777215f;
    }
}
