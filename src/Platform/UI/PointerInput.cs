using System.Numerics;

namespace AnvilRider.Platform.UI;

/// <summary>What the pointer did.</summary>
public enum PointerInputKind : byte
{
    /// <summary>It moved to the position (and is over the view).</summary>
    Move,
    /// <summary>The main button went down at the position.</summary>
    Press,
    /// <summary>The main button came up at the position (which may be outside the view).</summary>
    Release,
    /// <summary>It left the view; a held button stays held until its release or a cancel.</summary>
    Leave,
    /// <summary>The press will never be released here (the window lost focus): it ends without a click.</summary>
    Cancel,
}

/// <summary>One pointer input in view pixels (origin top-left, y down), delivered in the order queued.</summary>
public readonly record struct PointerInput(PointerInputKind Kind, Vector2 Pixels);
