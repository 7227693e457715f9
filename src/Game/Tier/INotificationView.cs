namespace AnvilRider.Game.Tier;

/// <summary>A small badge on a HUD button.</summary>
public interface INotificationView
{
    void Show();

    void Hide();
}
