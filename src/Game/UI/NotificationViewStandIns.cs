using AnvilRider.Game.Tier;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.UI;

/// <summary>Not built yet: the forge badge shows nothing.</summary>
public sealed class TierNotificationView : Behaviour, INotificationView
{
    public void Show() { }

    public void Hide() { }
}

/// <summary>Not built yet: the offline badge shows nothing.</summary>
public sealed class OfflineNotificationView : Behaviour, INotificationView
{
    public void Show() { }

    public void Hide() { }
}
