namespace AnvilRider.Game.Units.Health;

/// <summary>A bar that shows a fill of 0 … 1 above a unit.</summary>
public interface IHealthBar
{
    /// <summary>Hidden, at full.</summary>
    void Init();

    /// <summary>Shows the bar easing toward the fill; an empty bar hides itself.</summary>
    void UpdateProgress(float amount);

    void DisableHealthBar();

    /// <summary>The fill the bar is easing toward.</summary>
    float CurrentFill { get; }
}
