using System.Runtime.CompilerServices;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Animation;

public enum AnimatorClock
{
    /// <summary>The frame time.</summary>
    Game = 0,
    /// <summary>The unscaled frame time.</summary>
    Unscaled = 1,
    /// <summary>The fixed physics step.</summary>
    Physics = 2,
}

/// <summary>
/// Plays the states of a controller on its object and writes their procedural poses. Evaluated
/// once per frame after routines; plays and parameter changes take effect at the next evaluation
/// (or at once with <see cref="Evaluate"/>(0)).
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class LayerState
    {
        public AnimatorState Current = null!;
        public float Time;
        public AnimatorState? Pending;
        public float PendingTime = float.NegativeInfinity;
    }

    private readonly Dictionary<int, bool> _bools = new();
    private readonly PoseParts _parts = new();
    private LayerState[] _layers = Array.Empty<LayerState>();
    private AnimatorController? _controller;
    private bool _bound;
    private bool _partsBound;
    private readonly List<string> _partNames = new();

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    public AnimatorClock Clock { get; set; } = AnimatorClock.Game;

    /// <summary>Off (the default): deactivating the object resets states and parameters.</summary>
    public bool KeepStateOnDisable { get; set; }

    public void SetBool(int id, bool value) => _bools[id] = value;

    public bool GetBool(int id) => _bools.TryGetValue(id, out var value) && value;

    /// <summary>
    /// Plays a state on a layer (-1: the first layer that has it) from a normalised time; with the
    /// default time a state already playing goes on, another starts from its beginning.
    /// </summary>
    public void Play(int stateId, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        EnsureBound();
        if (_controller == null) return;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = _controller.Layers[i].Find(stateId);
            if (state == null) continue;
            _layers[i].Pending = state;
            _layers[i].PendingTime = normalizedTime;
            return;
        }
    }

    /// <summary>The state a layer is in; 0 when there is no such layer.</summary>
    public int CurrentStateId(int layer = 0) => layer < _layers.Length ? _layers[layer].Current.Id : 0;

    /// <summary>How far the layer's state has run, in cycles.</summary>
    public float NormalizedTime(int layer = 0) => layer < _layers.Length ? _layers[layer].Time : 0f;

    public bool IsInState(int stateId, int layer = 0) => CurrentStateId(layer) == stateId;

    /// <summary>Binds the parts again, puts every layer back in its default state and every parameter at its default.</summary>
    public void Rebind()
    {
        _bound = true;
        _parts.Restore();
        _bools.Clear();
        if (_controller == null)
        {
            _layers = Array.Empty<LayerState>();
            return;
        }
        var defaults = _controller.DefaultList;
        for (int i = 0; i < defaults.Count; i++) _bools[defaults[i].Id] = defaults[i].Value;
        if (_layers.Length != _controller.Layers.Count)
        {
            _layers = new LayerState[_controller.Layers.Count];
            for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerState();
        }
        _partNames.Clear();
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _controller.Layers[i];
            _layers[i].Current = layer.States[0];
            _layers[i].Time = 0f;
            _layers[i].Pending = null;
            // Indexed loops: a pooled unit rebinds on every spawn, and enumerators through the interfaces are garbage.
            for (int s = 0; s < layer.States.Count; s++)
            {
                var clip = layer.States[s].Clip;
                if (clip == null) continue;
                for (int p = 0; p < clip.Parts.Count; p++) _partNames.Add(clip.Parts[p]);
            }
        }
        _partsBound = false;
        BindParts();
    }

    // Parts are looked up once the animator sits on its object (it may be configured before that).
    private void BindParts()
    {
        if (_partsBound || GameObjectOrNull() is not { } owner) return;
        _parts.Bind(owner.Transform, _partNames);
        _partsBound = true;
    }

    private GameObject? GameObjectOrNull()
    {
        try { return GameObject; }
        catch (InvalidOperationException) { return null; }
    }

    private void EnsureBound()
    {
        if (!_bound) Rebind();
    }

    /// <summary>One evaluation advancing time by <paramref name="deltaTime"/>; 0 applies pending changes and writes the pose now.</summary>
    public void Evaluate(float deltaTime)
    {
        EnsureBound();
        if (_controller == null) return;
        BindParts();
        for (int i = 0; i < _layers.Length; i++) Advance(_controller.Layers[i], _layers[i], deltaTime);
        _parts.Restore();
        for (int i = 0; i < _layers.Length; i++)
        {
            var s = _layers[i];
            if (s.Current.Clip == null) continue;
            float t = s.Current.Loop ? s.Time - MathF.Floor(s.Time) : Math.Clamp(s.Time, 0f, 1f);
            s.Current.Clip.Apply(_parts, t);
        }
    }

    private void Advance(AnimatorLayer layer, LayerState s, float deltaTime)
    {
        if (s.Pending != null)
        {
            var next = s.Pending;
            bool sameState = next == s.Current;
            if (!float.IsNegativeInfinity(s.PendingTime)) s.Time = s.PendingTime;
            else if (!sameState) s.Time = 0f;
            s.Current = next;
            s.Pending = null;
        }
        else
        {
            // Boolean conditions are level-triggered: a true flag may move the layer on any evaluation.
            var transitions = layer.Compiled;
            for (int i = 0; i < transitions.Length; i++)
            {
                ref readonly var t = ref transitions[i];
                if (t.To == s.Current.Name) continue;
                if (t.From != AnimatorTransition.ANY && t.From != s.Current.Name) continue;
                if (GetBool(t.ParameterId) != t.When) continue;
                var target = t.Target;
                if (target == null) continue;
                s.Current = target;
                s.Time = 0f;
                break;
            }
        }
        s.Time += deltaTime / s.Current.Length;
        if (!s.Current.Loop && s.Time >= 1f && s.Current.Next != null && layer.Find(AnimatorIds.Of(s.Current.Next)) is { } after)
        {
            s.Current = after;
            s.Time = 0f;
        }
    }

    internal float StepFor(Time.IClock clock) => Clock switch
    {
        AnimatorClock.Unscaled => clock.UnscaledDeltaTime,
        AnimatorClock.Physics => clock.FixedDeltaTime,
        _ => clock.DeltaTime,
    };

    protected override void OnEnable() => AnimationSystem.Of(World).Add(this);

    // The table of the parts the clips move, sized now; the first binding (at the first spawn) fills it.
    protected internal override void PrepareFirstActivation() => _parts.Reserve(_partNames.Count);

    protected override void OnDisable()
    {
        AnimationSystem.Of(World).Remove(this);
        if (!KeepStateOnDisable && !GameObject.ActiveInHierarchy) Rebind();
    }
}

/// <summary>Evaluates every enabled animator of a world once per frame, in the animation phase.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private static readonly ConditionalWeakTable<World, AnimationSystem> Systems = new();

    private readonly World _world;
    private readonly List<Animator> _animators = new();
    private Animator[] _scratch = new Animator[64];

    private AnimationSystem(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Animation, this);
    }

    public static AnimationSystem Of(World world) => Systems.GetValue(world, w => new AnimationSystem(w));

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);

    public void Step(FramePhase phase)
    {
        int count = _animators.Count;
        if (_scratch.Length < count) _scratch = new Animator[count * 2];
        _animators.CopyTo(_scratch);
        for (int i = 0; i < count; i++)
        {
            var animator = _scratch[i];
            _scratch[i] = null!;
            if (!animator.IsActiveAndEnabled) continue;
            try { animator.Evaluate(animator.StepFor(_world.Clock)); }
            catch (Exception e) { _world.Log.Error($"[Animator] Error on {animator}: {e}"); }
        }
    }
}
