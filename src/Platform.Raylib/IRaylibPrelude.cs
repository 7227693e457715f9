using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Raylib;

/// <summary>
/// A screen the window shows while its own world is still being built elsewhere: a small world of
/// its own, stepped and drawn with its layers each frame until the real one can be taken. Nothing of
/// the real world is touched meanwhile.
/// </summary>
public interface IRaylibPrelude
{
    /// <summary>Its own world; asked for on the window's thread once the window is open.</summary>
    World World { get; }

    /// <summary>Its layers, drawn into the letterboxed view as the world's layers are.</summary>
    IReadOnlyList<IRaylibLayer> Layers { get; }

    /// <summary>Once, on the window's thread, after the window is set up and before the first frame.</summary>
    void Begin(RaylibFrameContext context);

    /// <summary>True once the window's world may be taken: its build has ended, well or not.</summary>
    bool WorldReady { get; }

    /// <summary>Blocks until <see cref="WorldReady"/>; true when the world was built (it may then be told to quit).</summary>
    bool WaitForWorld();
}
