namespace AnvilRider.Platform.Tweening;

/// <summary>How a tween with several loops plays each cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle replays from the start value.</summary>
    Restart,
    /// <summary>Odd cycles play the same curve backwards in time; each direction counts as a loop.</summary>
    Yoyo,
    /// <summary>Every cycle is shifted by the change of one cycle. Sequences treat this as Restart.</summary>
    Incremental,
}

/// <summary>Which frame time a tween advances by.</summary>
public enum TweenClock
{
    /// <summary>Scaled frame time: slows with the time scale and stops at 0.</summary>
    Game,
    /// <summary>Unscaled frame time: keeps running under a pause.</summary>
    Real,
}

/// <summary>
/// What a tween linked to an owner object does when the owner is deactivated. Whatever is chosen,
/// the tween is killed silently (no complete) when the owner is destroyed.
/// </summary>
public enum LinkBehaviour
{
    /// <summary>Deactivation is ignored; only destruction kills the tween. The default.</summary>
    KillOnDestroy,
    /// <summary>The tween does not advance while the owner is inactive in the hierarchy.</summary>
    PauseWhileInactive,
    /// <summary>The tween is killed silently as soon as the owner is inactive in the hierarchy.</summary>
    KillOnDeactivate,
}
