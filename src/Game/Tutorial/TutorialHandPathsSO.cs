using System.Numerics;
using AnvilRider.Game.Data;

namespace AnvilRider.Game.Tutorial;

/// <summary>
/// Where the tutorial's hand glides for each step and how it moves. Points are in reference units of
/// the 1080 x 1920 screen measured from its top-left corner, y down, like the screen layout; the
/// hand's fingertip lands on the end point.
/// </summary>
public sealed class TutorialHandPathsSO : ConfigAsset
{
    public float MoveDuration { get; init; } = 0.6f;
    public float TapHoldDuration { get; init; } = 0.2f;
    public float RestartDelay { get; init; } = 0.3f;

    public HandPath? CraftButton { get; init; }
    public HandPath? EquipItem { get; init; }
    public HandPath? LabButton { get; init; }
    public HandPath? OfflineButton { get; init; }

    /// <summary>The four paths as anchored positions from the screen's top-left corner (y up).</summary>
    public TutorialStepPositions ToStepPositions() => new(
        Anchored(CraftButton!.Start), Anchored(CraftButton.End),
        Anchored(EquipItem!.Start), Anchored(EquipItem.End),
        Anchored(LabButton!.Start), Anchored(LabButton.End),
        Anchored(OfflineButton!.Start), Anchored(OfflineButton.End));

    private static Vector2 Anchored(ScreenPoint? point) => new(point!.X, -point.Y);

    /// <summary>A move of no time would jump the hand; the points are checked against the screen one by one.</summary>
    public static readonly IReadOnlyList<ConfigRule<TutorialHandPathsSO>> Rules = new[]
    {
        ConfigRules.Above<TutorialHandPathsSO>("moveDuration", t => t.MoveDuration, 0),
        ConfigRules.AtLeast<TutorialHandPathsSO>("tapHoldDuration", t => t.TapHoldDuration, 0),
        ConfigRules.AtLeast<TutorialHandPathsSO>("restartDelay", t => t.RestartDelay, 0),
    };

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        ConfigRules.Check(this, Rules, context);
        Check(context, "craftButton", CraftButton);
        Check(context, "equipItem", EquipItem);
        Check(context, "labButton", LabButton);
        Check(context, "offlineButton", OfflineButton);
    }

    private static void Check(AssetLoadContext context, string field, HandPath? path)
    {
        if (path == null) context.Fail(field, "every step needs a hand path.");
        CheckPoint(context, $"{field}.start", path!.Start);
        CheckPoint(context, $"{field}.end", path.End);
    }

    private static void CheckPoint(AssetLoadContext context, string field, ScreenPoint? point)
    {
        if (point == null) context.Fail(field, "a point is needed.");
        if (!(point!.X >= 0f && point.X <= 1080f)) context.Fail($"{field}.x", "must lie on the screen (0 to 1080).");
        if (!(point.Y >= 0f && point.Y <= 1920f)) context.Fail($"{field}.y", "must lie on the screen (0 to 1920).");
    }
}

/// <summary>The hand's way for one step.</summary>
public sealed class HandPath
{
    public ScreenPoint? Start { get; init; } = new();
    public ScreenPoint? End { get; init; } = new();
}

/// <summary>A point of the reference screen, from its top-left corner, y down.</summary>
public sealed class ScreenPoint
{
    public float X { get; init; }
    public float Y { get; init; }
}
