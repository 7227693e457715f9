using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Pooling;

/// <summary>The scene's template objects by name, for the assets that name them.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    /// <summary>Adds a template; a second template of the same name keeps the first.</summary>
    public void Add(Template template) => _templates.TryAdd(template.Name, template);

    public bool TryGet(string name, out Template template) => _templates.TryGetValue(name, out template!);

    public int Count => _templates.Count;
}
