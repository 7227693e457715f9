using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Animation;

/// <summary>A procedural clip: writes a pose onto the bound parts for a time within one cycle.</summary>
public interface IPoseClip
{
    /// <summary>Names of the parts the clip moves; they are looked up under the animator's object.</summary>
    IReadOnlyList<string> Parts { get; }

    /// <summary>Writes the pose at <paramref name="normalizedTime"/> (0 … 1 within a cycle) on top of the rest pose.</summary>
    void Apply(PoseParts parts, float normalizedTime);
}

/// <summary>One state of a layer: its id, length, whether it loops, its clip and where it goes when done.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length, bool loop, IPoseClip? clip)
    {
        Name = name;
        Id = AnimatorIds.Of(name);
        Length = length > 0f ? length : 1f;
        Loop = loop;
        Clip = clip;
    }

    public string Name { get; }
    public int Id { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IPoseClip? Clip { get; }

    /// <summary>A state that does not loop moves here when it ends; none stays on its last pose.</summary>
    public string? Next { get; init; }
}

/// <summary>A move to another state while a boolean parameter has the given value (checked on every evaluation).</summary>
public sealed record AnimatorTransition(string From, string To, string Parameter, bool When)
{
    /// <summary>Any state of the layer other than the target.</summary>
    public const string ANY = "*";
}

public sealed class AnimatorLayer
{
    public AnimatorLayer(string name, IReadOnlyList<AnimatorState> states, IReadOnlyList<AnimatorTransition>? transitions = null)
    {
        if (states.Count == 0) throw new ArgumentException("A layer needs at least one state.", nameof(states));
        Name = name;
        States = states;
        Transitions = transitions ?? Array.Empty<AnimatorTransition>();
        var compiled = new CompiledTransition[Transitions.Count];
        for (int i = 0; i < compiled.Length; i++)
        {
            var t = Transitions[i];
            compiled[i] = new CompiledTransition(t.From, t.To, AnimatorIds.Of(t.Parameter), t.When, Find(AnimatorIds.Of(t.To)));
        }
        Compiled = compiled;
    }

    /// <summary>The transitions with their parameter ids and target states looked up once, for the walk every evaluation makes.</summary>
    internal CompiledTransition[] Compiled { get; }

    internal readonly record struct CompiledTransition(string From, string To, int ParameterId, bool When, AnimatorState? Target);

    public string Name { get; }

    /// <summary>The first state is the layer's default.</summary>
    public IReadOnlyList<AnimatorState> States { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    public AnimatorState? Find(int id)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Id == id) return States[i];
        return null;
    }
}

/// <summary>Layers and boolean parameters with their defaults; shared read-only by every animator that uses it.</summary>
public sealed class AnimatorController
{
    public AnimatorController(IReadOnlyList<AnimatorLayer> layers, IReadOnlyDictionary<string, bool>? parameters = null)
    {
        Layers = layers;
        var defaults = new Dictionary<int, bool>();
        if (parameters != null)
            foreach (var (name, value) in parameters) defaults[AnimatorIds.Of(name)] = value;
        foreach (var layer in layers)
            foreach (var t in layer.Transitions) defaults.TryAdd(AnimatorIds.Of(t.Parameter), false);
        ParameterDefaults = defaults;
        var list = new List<(int Id, bool Value)>(defaults.Count);
        foreach (var (id, value) in defaults) list.Add((id, value));
        DefaultList = list;
    }

    /// <summary>The same defaults as a list, for walks that make no garbage.</summary>
    internal IReadOnlyList<(int Id, bool Value)> DefaultList { get; }

    public IReadOnlyList<AnimatorLayer> Layers { get; }

    public IReadOnlyDictionary<int, bool> ParameterDefaults { get; }
}

/// <summary>Ids of state and parameter names: a stable hash, the same in every run.</summary>
public static class AnimatorIds
{
    public static int Of(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name) hash = (hash ^ c) * 16777619;
            return (int)hash;
        }
    }
}

/// <summary>The parts a clip may move, with their rest poses; a missing part is simply not moved.</summary>
public sealed class PoseParts
{
    private readonly Dictionary<string, (Transform Part, System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale)> _parts = new(StringComparer.Ordinal);

    // The names looked for while binding and where each was first found: one table a thread for every
    // bind, so a pooled unit's first bind allocates nothing of its own.
    [ThreadStatic] private static Dictionary<string, Transform?>? s_wanted;
    [ThreadStatic] private static int s_missing;

    internal void Bind(Transform root, List<string> names)
    {
        _parts.Clear();
        // One walk of the model finds every part: the first of its name in depth-first order, children in order.
        var wanted = s_wanted ??= new Dictionary<string, Transform?>(StringComparer.Ordinal);
        wanted.Clear();
        for (int i = 0; i < names.Count; i++)
            if (names[i].Length > 0) wanted[names[i]] = null;
        s_missing = wanted.Count;
        if (s_missing > 0) FindAll(root, wanted);
        for (int i = 0; i < names.Count; i++)
        {
            var name = names[i];
            if (_parts.ContainsKey(name)) continue;
            var part = name.Length == 0 ? root : wanted[name];
            if (part != null)
                _parts[name] = (part, part.LocalPosition, part.LocalRotation, part.LocalScale);
        }
        // Holds no parts between binds.
        wanted.Clear();
    }

    private static void FindAll(Transform parent, Dictionary<string, Transform?> wanted)
    {
        for (int i = 0; i < parent.ChildCount && s_missing > 0; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.Name is { } name && wanted.TryGetValue(name, out var found) && found == null)
            {
                wanted[name] = child;
                s_missing--;
            }
            FindAll(child, wanted);
        }
    }

    /// <summary>Room for <paramref name="count"/> parts, so a binding of that many grows nothing.</summary>
    internal void Reserve(int count) => _parts.EnsureCapacity(count);

    internal void Restore()
    {
        foreach (var (part, position, rotation, scale) in _parts.Values)
        {
            // A part the last pose did not move is at rest already; writing it again would only mark
            // everything below it for recomputing. A rotation is compared as the part stores it (normalised).
            if (!SameBits(part.LocalPosition, position)) part.LocalPosition = position;
            if (!SameBits(part.LocalRotation, System.Numerics.Quaternion.Normalize(rotation))) part.LocalRotation = rotation;
            if (!SameBits(part.LocalScale, scale)) part.LocalScale = scale;
        }
    }

    /// <summary>The part and its rest pose; false when the model has no such part.</summary>
    public bool TryGet(string name, out Transform part, out System.Numerics.Vector3 restPosition, out System.Numerics.Quaternion restRotation)
    {
        if (_parts.TryGetValue(name, out var entry))
        {
            (part, restPosition, restRotation) = (entry.Part, entry.Position, entry.Rotation);
            return true;
        }
        (part, restPosition, restRotation) = (null!, default, default);
        return false;
    }

    private static bool SameBits(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
