using System.Numerics;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.Effects;

/// <summary>
/// Keeps the enemies' health bars apart on screen: each frame the shown bars are placed where the
/// camera sees them, lowest first, and a bar that would cover one already placed is lifted above
/// it. The pair's shared bar, when shown, is placed before them all and never moves, so an enemy
/// flying over the rider lifts its bar clear of it. The lift eases, so bars glide rather than jump
/// as enemies pass each other.
/// </summary>
public sealed class HealthBarStacker : Behaviour
{
    public const int MAX_BARS = 48;
    /// <summary>Room one bar takes, in reference units: its size and a small gap.</summary>
    public static readonly Vector2 Footprint = new(BattleWidgets.HEALTH_BAR_WIDTH + 8f, BattleWidgets.HEALTH_BAR_HEIGHT + 6f);
    private const float HALF_VIEW_HEIGHT = 960f;
    private const float EASE_RATE = 14f;
    private const float SLACK = 0.01f;

    private readonly WorldAnchoredUI[] _bars = new WorldAnchoredUI[MAX_BARS];
    private readonly Vector2[] _at = new Vector2[MAX_BARS];
    private readonly float[] _lift = new float[MAX_BARS];
    private IEnemyTrackerService? _enemies;
    private Camera? _camera;

    public void Construct(IEnemyTrackerService enemies) => _enemies = enemies;

    /// <summary>The pair's shared bar: in the way of the enemies' bars, never lifted itself.</summary>
    public HealthBarPresenter? PairBar { get; set; }

    protected override void OnLateUpdate()
    {
        // Where the bars sit on screen is all it decides.
        if (_enemies == null || !World.IsShown) return;
        if (_camera == null || _camera.IsDestroyed) _camera = World.FindComponent<Camera>();
        if (_camera == null) return;

        int fixedCount = CollectPairBar();
        int count = Collect(fixedCount);
        Sort(fixedCount, count);
        Stack(count, _at, _lift);
        float ease = Math.Min(1f, World.Clock.UnscaledDeltaTime * EASE_RATE);
        for (int i = 0; i < fixedCount; i++) _bars[i] = null!;
        for (int i = fixedCount; i < count; i++)
        {
            var bar = _bars[i];
            float current = bar.ScreenOffset.Y;
            // A bar shown this frame takes its place at once; the rest glide.
            float next = bar.ScreenOffset == Vector2.Zero && _lift[i] > 0f ? _lift[i] : current + (_lift[i] - current) * ease;
            if (MathF.Abs(next - _lift[i]) < 0.5f) next = _lift[i];
            if (next != current) bar.ScreenOffset = new Vector2(0f, next);
            _bars[i] = null!;
        }
    }

    /// <summary>
    /// The lift of each of <paramref name="count"/> bars at <paramref name="at"/> (lowest first, in
    /// reference units, y up) so that no two cover each other.
    /// </summary>
    public static void Stack(int count, Vector2[] at, float[] lift)
    {
        for (int i = 0; i < count; i++)
        {
            float y = at[i].Y;
            // Lift above any placed bar it would cover, again until it covers none. Each placed bar
            // can lift it once at most (the lift only grows), so i + 1 passes always settle it.
            bool moved = true;
            for (int pass = 0; moved && pass <= i; pass++)
            {
                moved = false;
                for (int j = 0; j < i; j++)
                {
                    float placed = at[j].Y + lift[j];
                    // With a little slack: a bar set just above another must not count as covering it by rounding.
                    bool covers = MathF.Abs(at[i].X - at[j].X) < Footprint.X && MathF.Abs(y - placed) < Footprint.Y - SLACK;
                    if (!covers) continue;
                    y = placed + Footprint.Y;
                    moved = true;
                }
            }
            lift[i] = y - at[i].Y;
        }
    }

    // The pair's bar goes first, where it is: 1 when it is shown, else 0.
    private int CollectPairBar() => PairBar != null && TryPlace(PairBar, 0) ? 1 : 0;

    /// <summary>Where each shown enemy bar sits on the reference canvas, y up, relative to the view's centre, after the first <paramref name="start"/>.</summary>
    private int Collect(int start)
    {
        var list = _enemies!.GetEnemies();
        int count = start;
        for (int i = 0; i < list.Count && count < MAX_BARS; i++)
            if (list[i].Context.HealthBarPresenter is HealthBarPresenter bar && TryPlace(bar, count)) count++;
        return count;
    }

    private bool TryPlace(HealthBarPresenter bar, int index)
    {
        var root = bar.ProgressObject;
        if (root == null || !root.ActiveInHierarchy) return false;
        var anchor = root.GetComponent<WorldAnchoredUI>();
        if (anchor == null) return false;
        var local = Vector3.Transform(anchor.WorldPoint - _camera!.Transform.Position, Quaternion.Inverse(_camera.Transform.Rotation));
        if (!(local.Z >= 0.1f)) return false;
        float perDepth = HALF_VIEW_HEIGHT / MathF.Tan(Math.Clamp(_camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var at = new Vector2(local.X / local.Z * perDepth, local.Y / local.Z * perDepth);
        // A point the camera cannot place (an unit at a non-finite spot) takes no part.
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) return false;
        _bars[index] = anchor;
        _at[index] = at;
        return true;
    }

    // Lowest first after the fixed ones, so lifts only ever go up; insertion sort, the lists are short.
    private void Sort(int start, int count)
    {
        for (int i = start + 1; i < count; i++)
        {
            var bar = _bars[i];
            var at = _at[i];
            int j = i - 1;
            while (j >= start && _at[j].Y > at.Y)
            {
                _bars[j + 1] = _bars[j];
                _at[j + 1] = _at[j];
                j--;
            }
            _bars[j + 1] = bar;
            _at[j + 1] = at;
        }
    }
}
