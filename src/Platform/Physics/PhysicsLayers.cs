namespace AnvilRider.Platform.Physics;

/// <summary>
/// The 32 collision layers by name. "Default" is 0 and "IgnoreRaycast" is 2 (left out of the
/// default ray mask); the game names its own layers once at start-up.
/// </summary>
public static class PhysicsLayers
{
    public const int DEFAULT = 0;
    public const int IGNORE_RAYCAST = 2;
    public const int ALL = ~0;

    /// <summary>Every layer but "IgnoreRaycast".</summary>
    public const int DEFAULT_RAY_MASK = ~(1 << IGNORE_RAYCAST);

    private static readonly string?[] Names = new string?[32];

    static PhysicsLayers()
    {
        Names[DEFAULT] = "Default";
        Names[IGNORE_RAYCAST] = "IgnoreRaycast";
    }

    /// <summary>Gives a layer a name; naming the same layer the same way again is allowed.</summary>
    public static void Define(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
        lock (Names)
        {
            int existing = Array.IndexOf(Names, name);
            if (existing >= 0 && existing != layer) throw new InvalidOperationException($"The layer name '{name}' is already layer {existing}.");
            if (Names[layer] != null && Names[layer] != name) throw new InvalidOperationException($"Layer {layer} is already named '{Names[layer]}'.");
            Names[layer] = name;
        }
    }

    /// <summary>The layer of a name, or -1 when no layer bears it.</summary>
    public static int ByName(string name) => Array.IndexOf(Names, name);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = ByName(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
