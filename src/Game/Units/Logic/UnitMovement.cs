using System.Numerics;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Physics;

namespace AnvilRider.Game.Units;

/// <summary>Turns a destination into a velocity along the battle's horizontal axis.</summary>
public sealed class UnitMovement
{
    private readonly UnitContext _context;
    private readonly ILog _log;
    private PhysicsBody? _body;

    public UnitMovement(UnitContext context, ILog log)
    {
        _context = context;
        _log = log;
    }

    public void Init()
    {
        _body = _context.Rb;
        if (_body == null)
        {
            _log.Error("Rigidbody is missing from UnitContext");
            return;
        }
        _body.AngularDrag = 0f;
        _body.SleepThreshold = 0f; // never falls asleep
    }

    /// <summary>Only x counts: the sign of the target's offset times the config's speed.</summary>
    public void MoveTowards(Vector3 target)
    {
        if (_body == null) return;
        float x = _context.Transform.Position.X;
        float s = target.X > x ? 1f : target.X < x ? -1f : 0f;
        _body.Velocity = new Vector3(s * _context.Config.MoveSpeed, 0f, 0f);
    }

    public void Stop()
    {
        if (_body == null) return;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Drifts with the scrolling world.</summary>
    public void SetSpeed(float speed)
    {
        if (_body == null) return;
        _body.Velocity = new Vector3(-speed, 0f, 0f);
    }
}
