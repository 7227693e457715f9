/*
 * Runs an animator with two layers on a headless host and checks its states, parameters, timing
 * and the pose it writes. Play and SetBool only make requests; Evaluate, or a stepped frame, acts
 * on them and moves the arm. Tests therefore often call Evaluate(0) to apply a change without
 * letting time pass. xUnit creates the class anew for each test, so host, unit and animator are
 * fresh, while the controller is static and shared.
 */
using System.Numerics;
using AnvilRider.Platform.Animation;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Platform.Animation;

public class AnimatorTests
{
    /// <summary>Moves the part "Arm" along x by the normalised time, so the pose shows the time.</summary>
    private sealed class SlideClip : IPoseClip
    {
        public IReadOnlyList<string> Parts { get; } = new[] { "Arm" };

        /// <summary>
        /// The offset is added to the rest position, not to the current one, so repeated calls do
        /// not add up and the arm's x reads as the time.
        /// </summary>
        public void Apply(PoseParts parts, float t)
        {
            if (parts.TryGet("Arm", out var arm, out var rest, out _)) arm.LocalPosition = rest + new Vector3(t, 0f, 0f);
        }
    }

    private static readonly int Idle = AnimatorIds.Of("Idle");
    private static readonly int Walk = AnimatorIds.Of("Walk");
    private static readonly int Strike = AnimatorIds.Of("Strike");
    private static readonly int Flinch = AnimatorIds.Of("Flinch");
    private static readonly int Moving = AnimatorIds.Of("Moving");

    /// <summary>
    /// Idle and Walk follow the Moving flag in both directions. Strike has no transition of its own
    /// and leaves through Next once its half second is over. A layer starts in its first state,
    /// which is why Idle is current before anything is played.
    /// </summary>
    private static readonly AnimatorController Controller = new(new[]
    {
        new AnimatorLayer("Base", new[]
        {
            new AnimatorState("Idle", 1f, loop: true, null),
            new AnimatorState("Walk", 1f, loop: true, new SlideClip()),
            new AnimatorState("Strike", 0.5f, loop: false, new SlideClip()) { Next = "Idle" },
        }, new[]
        {
            new AnimatorTransition("Idle", "Walk", "Moving", true),
            new AnimatorTransition("Walk", "Idle", "Moving", false),
        }),
        new AnimatorLayer("Over", new[] { new AnimatorState("None", 1f, loop: true, null), new AnimatorState("Flinch", 1f, loop: false, null) }),
    });

    private readonly HeadlessHost _host = new(new CapturingLog());
    private readonly Animator _animator;
    private readonly Transform _arm;

    public AnimatorTests()
    {
        var root = _host.World.CreateObject("Unit");
        // The clip looks its part up as "Arm", so this name has to match. The position set below
        // is the rest pose from which the tests measure.
        _arm = root.CreateChild("Model").CreateChild("Arm").Transform;
        _arm.LocalPosition = new Vector3(0f, 1f, 0f);
        _animator = root.AddComponent(new Animator { Controller = Controller });
    }

    [Fact]
    public void Play_takes_effect_at_the_next_evaluation_and_only_restarts_a_playing_state_when_asked()
    {
        // Moving has to be true first, or the transition from Walk to Idle would apply as soon as
        // Walk is evaluated.
        _animator.SetBool(Moving, true);
        _animator.Play(Walk);
        Assert.Equal(Idle, _animator.CurrentStateId());
        _animator.Evaluate(0f);
        Assert.Equal(Walk, _animator.CurrentStateId());

        _animator.Evaluate(0.25f);
        _animator.Play(Walk);
        _animator.Evaluate(0f);
        Assert.Equal(0.25f, _animator.NormalizedTime(), 4); // default time: keeps going

        // An explicit time makes even the state already playing jump, here from 0.25 to 0.75.
        _animator.Play(Walk, 0, 0.75f);
        _animator.Evaluate(0f);
        Assert.Equal(new Vector3(0.75f, 1f, 0f), _arm.LocalPosition); // pose at t, written at once
    }

    [Fact]
    public void Play_on_any_layer_finds_the_first_layer_that_has_the_state()
    {
        // Only the second layer has Flinch, so the base layer must stay in Idle.
        _animator.Play(Flinch);
        _animator.Evaluate(0f);
        Assert.Equal((Idle, Flinch), (_animator.CurrentStateId(0), _animator.CurrentStateId(1)));
    }

    [Fact]
    public void Boolean_transitions_are_level_triggered_and_a_finished_state_moves_on()
    {
        _animator.SetBool(Moving, true);
        _animator.Evaluate(0.1f);
        Assert.Equal(Walk, _animator.CurrentStateId());

        _animator.Play(Strike, 0, 0f);
        // Strike lasts 0.5 seconds: this step brings it to 0.6 of its length, the next one to 1.2.
        // Moving is true all along but cannot cut it short.
        _animator.Evaluate(0.3f);
        Assert.Equal(Strike, _animator.CurrentStateId());
        _animator.Evaluate(0.3f); // past its end: back to idle, and the true flag walks again at once
        _animator.Evaluate(0f);
        Assert.Equal(Walk, _animator.CurrentStateId());

        _animator.SetBool(Moving, false);
        _animator.Evaluate(0f);
        Assert.Equal(Idle, _animator.CurrentStateId());
        Assert.Equal(new Vector3(0f, 1f, 0f), _arm.LocalPosition); // a state without a clip leaves the rest pose
    }

    [Fact]
    public void A_part_goes_back_to_its_rest_pose_and_what_hangs_on_it_follows_when_a_state_leaves_it_alone()
    {
        var hand = _arm.GameObject.CreateChild("Hand").Transform;
        hand.LocalPosition = new Vector3(0f, -0.5f, 0f);
        _arm.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var restRotation = _arm.LocalRotation;
        var restHand = hand.Position;
        // The arm was turned after the animator had been added; binding again makes that rotation
        // part of the rest pose expected below.
        _animator.Rebind();

        _animator.SetBool(Moving, true);
        _animator.Evaluate(0.25f);
        // The hand is not in the clip, so it can move only through its parent, the arm.
        Assert.NotEqual(restHand, hand.Position);
        _animator.SetBool(Moving, false);
        _animator.Evaluate(0f);
        Assert.Equal(new Vector3(0f, 1f, 0f), _arm.LocalPosition);
        Assert.Equal(restRotation, _arm.LocalRotation);
        Assert.Equal(restHand, hand.Position);

        // At rest, evaluations leave it be; a move of the unit itself still carries the parts along.
        _animator.Evaluate(0.1f);
        _arm.Root.LocalPosition = new Vector3(2f, 0f, 0f);
        _animator.Evaluate(0.1f);
        Assert.Equal(restHand + new Vector3(2f, 0f, 0f), hand.Position);
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_and_parameters()
    {
        _animator.SetBool(Moving, true);
        _animator.Evaluate(0.5f);

        // The flag has to be cleared along with the state: were Moving still true, the evaluation
        // that follows would lead straight back to Walk.
        _animator.Rebind();
        _animator.Evaluate(0f);

        Assert.False(_animator.GetBool(Moving));
        Assert.Equal(Idle, _animator.CurrentStateId());
        Assert.Equal(new Vector3(0f, 1f, 0f), _arm.LocalPosition);
    }

    [Fact]
    public void The_frame_evaluates_only_enabled_animators_and_deactivation_resets_them_unless_kept()
    {
        _animator.Play(Walk, 0, 0f);
        // Idle and Walk both last one second, so a frame of 0.25 seconds advances the normalised
        // time by 0.25.
        _host.StepFrame(0.25f);
        Assert.Equal(0.25f, _animator.NormalizedTime(), 3);

        // Disabling the component only stops its time; the reset belongs to deactivating the whole
        // object, tested next.
        _animator.Enabled = false;
        _host.StepFrame(0.25f);
        Assert.Equal(0.25f, _animator.NormalizedTime(), 3);
        _animator.Enabled = true;

        _animator.GameObject.SetActive(false);
        _animator.GameObject.SetActive(true);
        // No evaluation lies between the toggle and this check, so the default state must be back
        // without one.
        Assert.Equal(Idle, _animator.CurrentStateId());

        // Set before the object is deactivated, since that is when the state would otherwise be
        // dropped.
        _animator.KeepStateOnDisable = true;
        _animator.SetBool(Moving, true);
        _animator.GameObject.SetActive(false);
        _animator.GameObject.SetActive(true);
        Assert.True(_animator.GetBool(Moving));
    }
}
