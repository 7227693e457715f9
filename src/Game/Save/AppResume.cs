namespace AnvilRider.Game.Save;

/// <summary>Time spent away, as the save trigger measures it.</summary>
public interface IOfflineSecondsProvider
{
    /// <summary>Seconds between the previous run's last save and this run's start, capped at a day; 0 without a save.</summary>
    float GetOfflineSeconds();

    /// <summary>
    /// The real seconds of the current frame that were spent playing: the unscaled frame time, less
    /// a stretch without frames that the next resume reports as time away. Per-frame real-time
    /// clocks use it so that no second is counted both as played and as away.
    /// </summary>
    float PlayedDeltaTime { get; }
}

public interface IAppResumeListener
{
    /// <summary>The application came back after the given seconds away (0 when nothing was measured).</summary>
    void OnAppResumed(float offlineSecondsRealtime);
}

public interface IAppResumeNotifier
{
    /// <summary>Adds a listener; none and duplicates are ignored.</summary>
    void Register(IAppResumeListener? listener);

    /// <summary>Removes the listener if present.</summary>
    void Unregister(IAppResumeListener? listener);

    /// <summary>Calls every listener, the last registered first.</summary>
    void NotifyResumed(float offlineSecondsRealtime);
}

/// <summary>The listeners told of every resume.</summary>
public sealed class AppResumeNotifier : IAppResumeNotifier
{
    private readonly List<IAppResumeListener> _listeners = new();

    public void Register(IAppResumeListener? listener)
    {
        if (listener != null && !_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void Unregister(IAppResumeListener? listener)
    {
        if (listener != null) _listeners.Remove(listener);
    }

    public void NotifyResumed(float offlineSecondsRealtime)
    {
        // Backwards over the live list: a listener that unregisters itself does not make the walk skip another.
        for (int i = _listeners.Count - 1; i >= 0; i--)
        {
            if (i >= _listeners.Count) continue;
            _listeners[i].OnAppResumed(offlineSecondsRealtime);
        }
    }
}
