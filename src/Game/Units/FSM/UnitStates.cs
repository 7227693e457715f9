using System.Collections;
using AnvilRider.Game.Game;
using AnvilRider.Game.Managers;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Routines;

namespace AnvilRider.Game.Units;

public interface IUnitState
{
    UnitStateType Type { get; }

    void Enter();

    void Exit();

    void Tick(float deltaTime);
}

public sealed class UnitStateMachine
{
    public IUnitState? Current { get; private set; }

    /// <summary>Exit the current state, then enter the next; a new instance of the same type still runs both.</summary>
    public void ChangeState(IUnitState? next)
    {
        // Exit still sees the old state as Current, while Enter already sees the new one. Passing
        // null leaves the machine empty, and its Tick then does nothing.
        Current?.Exit();
        Current = next;
        next?.Enter();
    }

    public void Tick(float deltaTime) => Current?.Tick(deltaTime);

    internal void Forget() => Current = null;
}

public sealed class UnitStateController
{
    private readonly UnitStateMachine _machine = new();

    public void Set(IUnitState? state) => _machine.ChangeState(state);

    /// <summary>No state, as a new unit: the last one is left without its exit (a new unit would not run it either).</summary>
    public void Clear() => _machine.Forget();

    public void Tick(float deltaTime) => _machine.Tick(deltaTime);

    /// <summary>The current state's type; idle when there is none.</summary>
    public UnitStateType Current => _machine.Current?.Type ?? UnitStateType.Idle;

    public IUnitState? CurrentState => _machine.Current;
}

/// <summary>Stands still; every unit starts in it.</summary>
public sealed class IdleState : IUnitState
{
    public UnitStateType Type => UnitStateType.Idle;
    public void Enter() { }
    public void Exit() { }
    public void Tick(float deltaTime) { }
}

/// <summary>Runs the unit's death once on entry.</summary>
public sealed class DeadState : IUnitState
{
    private readonly UnitBase _unit;

    public DeadState(UnitBase unit) => _unit = unit;

    public UnitStateType Type => UnitStateType.Dead;
    public void Enter() => _unit.Die();
    public void Exit() { }
    public void Tick(float deltaTime) { }
}

/// <summary>
/// Walks toward the nearest opponent and stands to fight when any attack can strike. Enemies start
/// after a random pause of up to 0.8 s of real time so a wave does not move as one block.
/// </summary>
public sealed class MoveToUnitState : IUnitState
{
    public const float MAX_ENEMY_START_DELAY = 0.8f;

    private readonly UnitBase _unit;
    private readonly UnitSide _side;
    private readonly IPlayerTrackerService _playerTracker;
    private readonly IEnemyTrackerService _enemyTracker;
    private readonly IGameManager _gameManager;
    private readonly ICoroutineRunner _runner;
    private readonly IRandom _random;
    private readonly int _movingId = AnimationHashes.Get(AnimationType.MovingInBattle);
    private readonly WaitThen _start;
    private Routine? _startRoutine;
    private Routine? _keptRoutine;
    private bool _isAttack;
    private bool _shouldStartMoving;

    public MoveToUnitState(UnitBase unit, IPlayerTrackerService playerTracker, IEnemyTrackerService enemyTracker,
        IGameManager gameManager, ICoroutineRunner runner, IRandom random)
    {
        _unit = unit;
        _side = unit.UnitSide;
        _playerTracker = playerTracker;
        _enemyTracker = enemyTracker;
        _gameManager = gameManager;
        _runner = runner;
        _random = random;
        _start = new WaitThen(StartMoving);
        _keptRoutine = Routine.Spare();
    }

    public UnitStateType Type => UnitStateType.Move;

    /// <summary>The unit this state moves.</summary>
    public UnitBase Unit => _unit;

    /// <summary>The pause before this state starts moving (0 on the player side).</summary>
    public float StartDelay { get; private set; }

    /// <summary>
    /// Turns true when the start pause ends and stays true while the unit stands to attack; only
    /// the next Enter resets it.
    /// </summary>
    public bool IsMoving => _shouldStartMoving;

    public void Enter()
    {
        _shouldStartMoving = false;
        _isAttack = false;
        StartDelay = _side == UnitSide.Enemy ? _random.RandomRangeFloat(0f, MAX_ENEMY_START_DELAY) : 0f;
        // Entered again on every battle: the kept routine starts again, unless its last run still waits.
        _startRoutine = _keptRoutine is { IsDone: false }
            ? _runner.StartRoutine(new WaitThen(StartMoving).AfterRealSeconds(StartDelay))
            : _keptRoutine = _runner.RestartRoutine(_keptRoutine, _start.AfterRealSeconds(StartDelay));
    }

    private void StartMoving()
    {
        _unit.Animator?.SetBool(_movingId, true);
        _shouldStartMoving = true;
        _startRoutine = null;
    }

    public void Tick(float deltaTime)
    {
        if (_unit.IsDied || !_shouldStartMoving) return;
        bool canAttack = _unit.CanAnyAttack();
        if (canAttack)
        {
            // An opponent in reach is a living one with a collider in the same list, so the
            // nearest one exists and need not be looked for.
            if (_unit.IsMount)
            {
                _gameManager.MoveCamera(_isAttack, deltaTime);
                _isAttack = true;
            }
            _unit.StopMovement();
            _unit.Animator?.SetBool(_movingId, false);
            return;
        }
        var candidates = _side == UnitSide.Enemy ? _playerTracker.GetPlayer() : _enemyTracker.GetEnemies();
        var target = UnitTargetSelector.FindTargetToColliderEdge(_unit, candidates);
        if (_unit.IsMount)
        {
            _gameManager.MoveCamera(_isAttack, deltaTime);
            if (target == null) _isAttack = false;
        }
        if (target == null) return;
        if (_side == UnitSide.Player && _unit.Animator != null && !_unit.Animator.GetBool(_movingId))
            _unit.Animator.SetBool(_movingId, true);
        _unit.MoveTowards(target.Transform.Position);
    }

    public void Exit()
    {
        // A unit can leave this state during its start pause. If the routine kept running, it
        // would later switch the walking animation on while another state, such as DeadState, is
        // current.
        _runner.StopRoutine(_startRoutine);
        _startRoutine = null;
        _unit.StopMovement();
        _unit.Animator?.SetBool(_movingId, false);
    }
}
