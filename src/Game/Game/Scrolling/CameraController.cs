using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Game;

/// <summary>
/// Glides the mount camera between the close battle pose and the wider travel pose, each axis with
/// a bounded speed; it coasts through the target and settles by damping, with no braking.
/// </summary>
public sealed class CameraController : Behaviour
{
    private const float DEAD_ZONE = 0.02f;
    private const float DAMPING = 0.99f;

    private Vector3 _startPosition;
    private Vector3 _targetPosition;
    private Vector3 _currentPosition;
    private Vector3 _currentSpeed;
    private bool _posesTaken;

    /// <summary>The rig the rendering camera follows; its local position is moved.</summary>
    public Transform? MountCamera { get; set; }

    /// <summary>Before the first frame, the travel pose's offset from the battle pose; afterwards the travel pose itself.</summary>
    public Vector3 EndPosition { get; set; } = new(0.6f, 0f, -1.5f);

    public Vector3 PositionShift { get; set; }

    public float Acceleration { get; set; } = 0.4f;

    public float MaxSpeed { get; set; } = 0.4f;

    public Vector3 StartPosition => _startPosition;

    public Vector3 CurrentSpeed => _currentSpeed;

    protected override void OnStart() => TakePoses();

    /// <summary>Steps the glide; <paramref name="isMove"/> true heads for the battle pose.</summary>
    public void Move(bool isMove, float deltaTime)
    {
        if (MountCamera == null) return;
        TakePoses();
        var target = (isMove ? _startPosition : EndPosition) + PositionShift;
        _targetPosition = target;
        _currentPosition = MountCamera.LocalPosition;
        _currentSpeed = new Vector3(
            Accelerate(_currentSpeed.X, target.X - _currentPosition.X, deltaTime),
            Accelerate(_currentSpeed.Y, target.Y - _currentPosition.Y, deltaTime),
            Accelerate(_currentSpeed.Z, target.Z - _currentPosition.Z, deltaTime)) * DAMPING;
        MountCamera.LocalPosition = _currentPosition + _currentSpeed * World.Clock.DeltaTime;
    }

    public void ResetCameraPosition()
    {
        if (MountCamera == null) return;
        TakePoses();
        MountCamera.LocalPosition = _startPosition;
        Transform.Rotation = Quaternion.Identity;
    }

    private float Accelerate(float speed, float gap, float deltaTime)
    {
        if (MathF.Abs(gap) <= DEAD_ZONE) return speed;
        return gap > 0f
            ? MathF.Min(speed + Acceleration * deltaTime, MaxSpeed)
            : MathF.Max(speed - Acceleration * deltaTime, -MaxSpeed);
    }

    private void TakePoses()
    {
        if (_posesTaken || MountCamera == null) return;
        _posesTaken = true;
        _startPosition = MountCamera.LocalPosition;
        EndPosition = _startPosition + EndPosition;
    }
}
