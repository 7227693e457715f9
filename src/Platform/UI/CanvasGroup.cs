using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>
/// Alpha and input switches for a whole subtree. The alpha multiplies every graphic below; the
/// product stops at a group that ignores its parents. A group at alpha 0 still blocks input
/// unless <see cref="BlocksPointer"/> is off.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksPointer = true;
    private bool _ignoresOuterGroups;

    // Each of these changes the layout's nodes below, so the hierarchy is told.
    public float Alpha { get => _alpha; set { if (_alpha != value) { _alpha = value; Touch(); } } }

    private Func<float>? _alphaGetter;
    private Action<float>? _alphaSetter;

    internal Func<float> AlphaGetter => _alphaGetter ??= () => Alpha;

    internal Action<float> AlphaSetter => _alphaSetter ??= a => Alpha = a;

    /// <summary>Off makes every button below non-interactable.</summary>
    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; Touch(); } } }

    /// <summary>Off makes every graphic below transparent to the pointer.</summary>
    public bool BlocksPointer { get => _blocksPointer; set { if (_blocksPointer != value) { _blocksPointer = value; Touch(); } } }

    public bool IgnoresOuterGroups { get => _ignoresOuterGroups; set { if (_ignoresOuterGroups != value) { _ignoresOuterGroups = value; Touch(); } } }

    private void Touch() => TouchHierarchy();

    /// <summary>The group alpha that applies to an object: the product over its own and its ancestors' groups.</summary>
    public static float EffectiveAlpha(GameObject gameObject)
    {
        float alpha = 1f;
        for (var t = gameObject.Transform; t != null; t = t.Parent)
        {
            var group = ActiveGroupOn(t.GameObject);
            if (group == null) continue;
            alpha *= group.Alpha;
            if (group.IgnoresOuterGroups) break;
        }
        return alpha;
    }

    /// <summary>False when any group that applies to the object is non-interactable.</summary>
    public static bool AllowsInteraction(GameObject gameObject)
    {
        for (var t = gameObject.Transform; t != null; t = t.Parent)
        {
            var group = ActiveGroupOn(t.GameObject);
            if (group == null) continue;
            if (!group.Interactable) return false;
            if (group.IgnoresOuterGroups) break;
        }
        return true;
    }

    internal static CanvasGroup? ActiveGroupOn(GameObject gameObject)
    {
        var group = gameObject.GetComponent<CanvasGroup>();
        return group != null && group.Enabled ? group : null;
    }
}
