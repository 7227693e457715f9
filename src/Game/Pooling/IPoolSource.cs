using AnvilRider.Game.Data;

namespace AnvilRider.Game.Pooling;

/// <summary>A configuration that describes one pool: its template, key, start size and the data its copies get.</summary>
public interface IPoolSource
{
    /// <summary>The template's object name, or empty when there is no template.</summary>
    string PoolKey { get; }

    TemplateRef? PoolTemplate { get; }

    int PoolInitialSize { get; }

    IPoolData? PoolData { get; }
}
