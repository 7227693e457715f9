using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Game;

/// <summary>
/// A ring of three prop tiles that slides left with the world; when the middle one passes
/// <see cref="FIRST_X"/>, the leftmost jumps to <see cref="LAST_X"/> and becomes the rightmost.
/// Positions are taken in the tiles' parent's space, so the ring can ride with the camera rig.
/// </summary>
public sealed class PropsLoopScroller : Behaviour
{
    public const float FIRST_X = -50f;
    public const float LAST_X = 50f;

    public WorldSpeedController? SpeedSource { get; set; }

    /// <summary>World units per second at full speed.</summary>
    public float MoveSpeed { get; set; } = 10f;

    /// <summary>The tiles, left to right; only the first three wrap.</summary>
    public List<Transform> Tiles { get; } = new();

    protected override void OnUpdate() => Step(SpeedSource != null ? SpeedSource.Speed01 : 0f, World.Clock.DeltaTime);

    public void Step(float speed01, float dt)
    {
        if (speed01 <= 0f) return;
        float dx = speed01 * MoveSpeed * dt;
        for (int i = 0; i < Tiles.Count; i++)
        {
            var p = Tiles[i].LocalPosition;
            Tiles[i].LocalPosition = new Vector3(p.X - dx, p.Y, p.Z);
        }
        if (Tiles.Count < 3 || Tiles[1].LocalPosition.X > FIRST_X) return;
        var first = Tiles[0];
        var q = first.LocalPosition;
        first.LocalPosition = new Vector3(LAST_X, q.Y, q.Z);
        Tiles[0] = Tiles[1];
        Tiles[1] = Tiles[2];
        Tiles[2] = first;
    }
}
