namespace AnvilRider.Platform.Core;

/// <summary>
/// A template object: a named builder that makes a fresh hierarchy for every copy, so copies share
/// the authored values and nothing else.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build, bool activeOnCopy = true)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A template needs a name.", nameof(name));
        Name = name;
        _build = build;
        ActiveOnCopy = activeOnCopy;
    }

    public string Name { get; }

    /// <summary>Whether copies start active.</summary>
    public bool ActiveOnCopy { get; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => Name;
}
