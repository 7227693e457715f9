/*
 * Checks the Transform hierarchy: world poses composed through parents, re-parenting, sibling
 * order, Euler angles and path lookup. Much of it is about world values that a transform keeps
 * after they are read. Those tests read a value first, change something on the transform or above
 * it, and read again, because a value first computed after the change could not be stale. Expected
 * results come from helpers that walk up the parents and recombine local values. Hand-worked poses
 * are compared with a tolerance, while kept values must match the recomputed ones exactly.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Platform.Core;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the path lookup test counts allocations.
/// </summary>
[Collection(AllocationCounting.NAME)]
public class TransformTests
{
    /// <summary>
    /// Used both as a distance and as the allowed shortfall of a quaternion dot product from 1.
    /// </summary>
    private const float EPS = 1e-4f;

    private readonly HeadlessHost _host = new(new CapturingLog());

    private World World => _host.World;

    private static Quaternion AxisAngle(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.DEG2RAD);

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < EPS, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Expects unit quaternions, whose dot product is the cosine of half the angle between them.
    /// Falling short of 1 by 1e-4 therefore allows about 1.6 degrees.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - EPS, $"expected {expected}, got {actual}");
    }

    /// <summary>Parent at (10,0,0), turned 90° about y, scale 2; child at local (1,0,0), turned 90° about x.</summary>
    private (Transform parent, Transform child) Pair()
    {
        var parent = World.CreateObject("Parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = AxisAngle(Vector3.UnitY, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = parent.GameObject.CreateChild("Child").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalRotation = AxisAngle(Vector3.UnitX, 90);
        return (parent, child);
    }

    [Fact]
    public void World_pose_is_composed_through_the_parent_and_setting_it_computes_the_local_pose()
    {
        var (parent, child) = Pair();

        // Local (1,0,0) scaled to (2,0,0), turned 90° about y to (0,0,-2), moved by (10,0,0).
        Near(new Vector3(10, 0, -2), child.Position);
        SameRotation(AxisAngle(Vector3.UnitY, 90) * AxisAngle(Vector3.UnitX, 90), child.Rotation);
        Near(new Vector3(2, 2, 2), child.WorldScale);
        // The child's local position is a point in the parent's space, so the parent must map it
        // to the child's world position.
        Near(child.Position, parent.LocalToWorldPoint(child.LocalPosition));
        Near(new Vector3(3, 4, 5), child.WorldToLocalPoint(child.LocalToWorldPoint(new Vector3(3, 4, 5))));
        // The child's forward: x-turn sends +z to -y, the parent's y-turn leaves -y alone.
        Near(new Vector3(0, -1, 0), child.Forward);

        // Worked back through the parent: less (10,0,0) gives (0,4,0), the turn about y leaves
        // that alone, and dividing by the scale of 2 gives (0,2,0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        // To stand unturned in the world, the child has to undo its parent's 90 degrees about y,
        // so its local turn becomes -90.
        child.Rotation = Quaternion.Identity;
        SameRotation(AxisAngle(Vector3.UnitY, -90), child.LocalRotation);
    }

    [Fact]
    public void Set_parent_keeps_the_world_pose_when_asked_and_the_local_pose_otherwise()
    {
        var (parent, child) = Pair();
        var other = World.CreateObject("Other").Transform;
        other.LocalPosition = new Vector3(0, 5, 0);
        other.LocalRotation = AxisAngle(Vector3.UnitZ, 45);
        // The scales are uniform, so the child's world pose can be expressed under the new parent
        // without shear: a world scale of 2 under 4 needs a local scale of 0.5.
        other.LocalScale = new Vector3(4, 4, 4);
        var position = child.Position;
        var rotation = child.Rotation;
        var scale = child.WorldScale;

        child.SetParent(other, worldPositionStays: true);
        Assert.Same(other, child.Parent);
        Near(position, child.Position);
        SameRotation(rotation, child.Rotation);
        Near(scale, child.WorldScale);

        var local = child.LocalPosition;
        var localRotation = child.LocalRotation;
        // The local values are left as they are, so this time it is the world pose that changes
        // with the parent.
        child.SetParent(parent, worldPositionStays: false);
        Near(local, child.LocalPosition);
        SameRotation(localRotation, child.LocalRotation);

        child.SetParent(null);
        Assert.Null(child.Parent);
        // The detached child counts as a root beside Parent and Other.
        Assert.Equal(3, World.RootCount);
        child.SetParent(parent);
        // The child is below the parent again, so this would close a loop, and a walk up the
        // parents would never reach a root.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    /// <summary>
    /// Each text must match a case of the switch in the test. One that matched none would change
    /// nothing, and the check that the leaf has moved would then fail.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moved", "root turned", "root scaled", "middle moved to a world point", "middle turned in the world",
        "middle re-parented keeping its pose", "middle re-parented keeping its local pose", "middle made a root",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_a_transform_reaches_its_world_pose_after_it_was_read(string change)
    {
        // Root > middle > leaf, the leaf's world pose read first, then something above it changes.
        var (root, middle) = Pair();
        var leaf = middle.GameObject.CreateChild("Leaf").Transform;
        leaf.LocalPosition = new Vector3(0, 0, 3);
        var other = World.CreateObject("Other").Transform;
        other.LocalPosition = new Vector3(-4, 1, 0);
        other.LocalRotation = AxisAngle(Vector3.UnitZ, 30);
        var before = leaf.Position;
        var matrixBefore = leaf.LocalToWorldMatrix;
        // Read only for the effect, so that rotation, scale and both inverses are also held from
        // before the change and would be caught if they went stale.
        _ = (leaf.Rotation, leaf.WorldScale, leaf.WorldToLocalMatrix, middle.WorldToLocalMatrix);

        switch (change)
        {
            case "root moved": root.LocalPosition += new Vector3(0, 7, 0); break;
            case "root turned": root.LocalRotation = AxisAngle(Vector3.UnitX, 20); break;
            case "root scaled": root.LocalScale = new Vector3(1, 3, 1); break;
            case "middle moved to a world point": middle.Position = new Vector3(1, 2, 3); break;
            case "middle turned in the world": middle.Rotation = AxisAngle(Vector3.UnitZ, 60); break;
            case "middle re-parented keeping its pose": middle.SetParent(other, worldPositionStays: true); break;
            case "middle re-parented keeping its local pose": middle.SetParent(other, worldPositionStays: false); break;
            case "middle made a root": middle.SetParent(null, worldPositionStays: false); break;
        }

        // The world matrix equals the local matrices of the chain as it is now, composed from the root down, exactly.
        static Matrix4x4 Composed(Transform t) => t.Parent == null ? t.LocalMatrix : t.LocalMatrix * Composed(t.Parent);
        // The parent's turn stands on the left, the reverse of the matrix product above, because
        // System.Numerics multiplies row vectors by matrices but applies the right-hand quaternion
        // first. Normalizing at each level matters too, since the comparison is exact.
        static Quaternion Turned(Transform t) => t.Parent == null ? t.LocalRotation : Quaternion.Normalize(Turned(t.Parent) * t.LocalRotation);
        static Vector3 Scaled(Transform t) => t.Parent == null ? t.LocalScale : Scaled(t.Parent) * t.LocalScale;
        // Compared without tolerance, so the order of multiplication and its rounding have to
        // agree with the transform's own, not just the resulting pose.
        Assert.Equal(Composed(leaf), leaf.LocalToWorldMatrix);
        Assert.Equal(Turned(leaf), leaf.Rotation);
        Assert.Equal(Scaled(leaf), leaf.WorldScale);
        // The kept inverses follow too: each is its world matrix of now, inverted.
        Assert.True(Matrix4x4.Invert(Composed(leaf), out var inverse));
        Assert.Equal(inverse, leaf.WorldToLocalMatrix);
        Assert.True(Matrix4x4.Invert(Composed(middle), out var middleInverse));
        Assert.Equal(middleInverse, middle.WorldToLocalMatrix);
        Assert.Equal(Vector3.Transform(leaf.LocalPosition, middle.LocalToWorldMatrix), leaf.Position);
        // Here the leaf is meant to stay where it was, give or take rounding, so a difference
        // can't be demanded.
        if (change != "middle re-parented keeping its pose")
        {
            Assert.NotEqual(before, leaf.Position);
            Assert.NotEqual(matrixBefore, leaf.LocalToWorldMatrix);
        }
    }

    [Fact]
    public void Siblings_keep_their_order_and_can_be_moved_among_children_and_roots()
    {
        var parent = World.CreateObject("P").Transform;
        foreach (var name in new[] { "a", "b", "c", "d" }) parent.GameObject.CreateChild(name);
        string Order() => string.Concat(Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Name));

        Assert.Equal("abcd", Order());
        parent.Find("d")!.SetAsFirstSibling();
        Assert.Equal("dabc", Order());
        parent.Find("d")!.SetAsLastSibling();
        // The index counts after the child has been taken out: from "abcd", removing a leaves
        // "bcd", and inserting it at 2 gives "bcad".
        parent.Find("a")!.SiblingIndex = 2;
        Assert.Equal("bcad", Order());
        Assert.Equal(2, parent.Find("a")!.SiblingIndex);
        // An index past the end puts the child last and does not throw.
        parent.Find("b")!.SiblingIndex = 99;
        Assert.Equal("cadb", Order());

        var moved = parent.Find("c")!;
        // Leaving and coming back puts c behind the remaining children; its former place is not
        // remembered.
        moved.SetParent(null);
        moved.SetParent(parent);
        Assert.Equal("adbc", Order());

        var root2 = World.CreateObject("R2").Transform;
        // Roots are ordered like siblings, with P at 0 and R2 after it; c is a child again and
        // does not count.
        Assert.Equal(1, root2.SiblingIndex);
        root2.SetAsFirstSibling();
        Assert.Equal("R2", World.GetRoot(0).Name);
    }

    /// <summary>
    /// The pitches stay off 90 and 270, where the turns about y and z share one axis and many
    /// triples give the same rotation. Only away from those can the same three angles be expected
    /// back.
    /// </summary>
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 },
        { 30, 45, 60 },
        { 10, 200, 350 },
        { 80, 10, 20 },
        { 280, 170, 5 },  // pitch -80
        { 0, 90, 0 },
        { 45, 0, 0 },
        { 0, 0, 135 },
        { 89, 300, 1 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_apply_z_then_x_then_y_and_convert_back_to_the_same_angles(float x, float y, float z)
    {
        // The rightmost factor acts first, so this is z, then x, then y.
        var expected = AxisAngle(Vector3.UnitY, y) * AxisAngle(Vector3.UnitX, x) * AxisAngle(Vector3.UnitZ, z);
        var t = World.CreateObject("E").Transform;

        t.LocalEulerAngles = new Vector3(x, y, z);

        SameRotation(expected, t.LocalRotation);
        var back = t.LocalEulerAngles;
        Assert.True(AngleNear(x, back.X) && AngleNear(y, back.Y) && AngleNear(z, back.Z), $"({x}, {y}, {z}) came back as {back}");
        Assert.InRange(back.X, 0f, 360f);
    }

    [Fact]
    public void Euler_angles_at_straight_up_or_down_still_give_back_the_same_rotation()
    {
        var t = World.CreateObject("E").Transform;
        // At pitch 90 only the difference of y and z counts: (90,10,20) is the same rotation as
        // (90,350,0). The angles read back may therefore differ from those set, so the rotation is
        // compared.
        foreach (var euler in new[] { new Vector3(90, 30, 0), new Vector3(270, 0, 40), new Vector3(90, 10, 20) })
        {
            t.LocalEulerAngles = euler;
            var rotation = t.LocalRotation;
            t.LocalEulerAngles = t.LocalEulerAngles;
            SameRotation(rotation, t.LocalRotation);
        }
    }

    [Fact]
    public void Many_random_rotations_survive_a_round_trip_through_euler_angles()
    {
        // The fixed seed repeats the same sequence on each run of a given runtime, so a failing
        // rotation can be found again.
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(
                (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1,
                (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1));
            var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
            // Wider than EPS, at about 5 degrees, since random rotations may fall close to
            // straight up or down, where the conversion is least exact.
            Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 1 - 1e-3f, $"{q} came back as {back}");
        }
    }

    [Fact]
    public void World_euler_angles_account_for_the_parent()
    {
        var (_, child) = Pair();
        // The parent contributes 90 degrees about the same axis, so the local turn must be 30 - 90
        // = -60.
        child.EulerAngles = new Vector3(0, 30, 0);
        SameRotation(AxisAngle(Vector3.UnitY, 30), child.Rotation);
        SameRotation(AxisAngle(Vector3.UnitY, -60), child.LocalRotation);
    }

    private static bool AngleNear(float a, float b)
    {
        float d = MathF.Abs(MathUtil.Wrap360(a) - MathUtil.Wrap360(b));
        // Measures the shorter way round the circle: 359.998 against 0.001 gives d = 359.997, and
        // 360 - d = 0.003 passes.
        return MathF.Min(d, 360 - d) < 0.01f;
    }

    /// <summary>
    /// Each name is looked up among the direct children of the one before, so "Hand" alone is not
    /// found two levels down, and the trailing slash in "Model/" asks for a further name that no
    /// child has.
    /// </summary>
    [Theory]
    [InlineData("Model/Hand", "Hand")]
    [InlineData("Model", "Model")]
    [InlineData("Model/Hand/Tip", "Tip")]
    [InlineData("Model/Foot", null)]
    [InlineData("Hand", null)]
    [InlineData("Model/", null)]
    [InlineData("", null)]
    public void Find_walks_a_path_of_names_and_allocates_nothing(string path, string? expected)
    {
        var root = World.CreateObject("Root");
        var model = root.CreateChild("Model");
        // Sits before Hand with the same length and first letter, so the walk has to compare names
        // in full and go on to the next sibling.
        model.CreateChild("Head");
        model.CreateChild("Hand").CreateChild("Tip");

        Assert.Equal(expected, root.Transform.Find(path)?.Name);
        // Measured for the paths that lead nowhere as well, so a failed lookup must be free of
        // allocations too.
        Assert.Equal(0, AnvilRider.Tests.Support.Allocations.LeastOf(3, () => root.Transform.Find(path)));
    }
    [Fact]
    public void A_child_world_rotation_and_scale_follow_its_root_when_only_they_were_read()
    {
        var root = World.CreateObject("Root").Transform;
        var child = root.GameObject.CreateChild("Child").Transform;
        child.LocalRotation = AxisAngle(Vector3.UnitX, 30);
        root.LocalPosition = new Vector3(1f, 0f, 0f);
        // Read without the world matrix, so nothing but these two values was kept.
        _ = child.Rotation;
        _ = child.WorldScale;

        // If only a kept world matrix were marked out of date, these changes would miss the
        // rotation and scale, since no matrix was read here.
        root.LocalRotation = AxisAngle(Vector3.UnitY, 90);
        root.LocalScale = new Vector3(2f, 2f, 2f);

        SameRotation(AxisAngle(Vector3.UnitY, 90) * AxisAngle(Vector3.UnitX, 30), child.Rotation);
        Near(new Vector3(2f, 2f, 2f), child.WorldScale);
    }

    public enum Read { Position, Rotation, Scale, Matrix, Centre }

    [Theory]
    [InlineData(Read.Position)]
    [InlineData(Read.Rotation)]
    [InlineData(Read.Scale)]
    [InlineData(Read.Matrix)]
    [InlineData(Read.Centre)]
    public void One_value_read_alone_follows_a_move_turn_or_scale_of_the_transform_above(Read read)
    {
        // Builds a new chain for each change, so nothing kept from the previous round can hide a
        // missed update.
        foreach (var change in new[] { 0, 1, 2 })
        {
            var top = World.CreateObject("Top").Transform;
            top.LocalPosition = new Vector3(1f, 2f, 0f);
            var middle = top.GameObject.CreateChild("Middle").Transform;
            middle.LocalPosition = new Vector3(0.5f, 0f, 0f);
            var child = middle.GameObject.CreateChild("Child").Transform;
            child.LocalPosition = new Vector3(0f, 0.25f, 0f);
            child.LocalRotation = AxisAngle(Vector3.UnitX, 10);
            // A collider reads its place as it is switched on, so only the centre's case has one.
            var sphere = read == Read.Centre ? child.GameObject.AddComponent(new AnvilRider.Platform.Physics.SphereCollider { Center = new Vector3(0f, 0.1f, 0f) }) : null;
            // Nothing else is read: only that value (and what it needs from above) is kept.
            object Value() => read switch
            {
                Read.Position => child.Position,
                Read.Rotation => child.Rotation,
                Read.Scale => child.WorldScale,
                Read.Matrix => child.LocalToWorldMatrix,
                _ => sphere!.WorldCenter,
            };
            _ = Value();

            // Not each pairing alters the value, as with a scale read after a move; it must then
            // still equal the one computed from scratch.
            if (change == 0) middle.LocalPosition = new Vector3(0.75f, 0.5f, 0f);
            else if (change == 1) middle.LocalRotation = AxisAngle(Vector3.UnitZ, 40);
            else middle.LocalScale = new Vector3(2f, 2f, 2f);

            // Built from local values alone, so a stale world value cannot slip into both sides of
            // the comparison.
            object expected = read switch
            {
                Read.Position => Vector3.Transform(child.LocalPosition, FromScratch(middle)),
                Read.Rotation => RotationFromScratch(child),
                Read.Scale => ScaleFromScratch(child),
                Read.Matrix => FromScratch(child),
                _ => Vector3.Transform(sphere!.Center, FromScratch(child)),
            };
            Assert.Equal(expected, Value());
        }
    }

    public enum Change { MoveTop, TurnMiddle, ScaleMiddle, ScaleTop, Resize, MoveThenTurn, TurnThenMove, MoveChild, TurnChild, MoveCentre, Reparent, Unparent, MoveAfterMove }

    /// <summary>
    /// Rebuilt from position, rotation and scale and not taken from LocalMatrix, so LocalMatrix can
    /// itself be checked against it. Scale comes first and translation last, as row vectors are
    /// multiplied from the left.
    /// </summary>
    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>
    /// A root's rotation is used as it stands and only products are normalized; doing it
    /// differently could change the last bits and break the exact comparison.
    /// </summary>
    private static Quaternion RotationFromScratch(Transform t) =>
        t.Parent == null ? t.LocalRotation : Quaternion.Normalize(RotationFromScratch(t.Parent) * t.LocalRotation);

    private static Vector3 ScaleFromScratch(Transform t) => t.Parent == null ? t.LocalScale : ScaleFromScratch(t.Parent) * t.LocalScale;

    private static Matrix4x4 FromScratch(Transform t) => t.Parent == null ? Local(t) : Local(t) * FromScratch(t.Parent);

    [Theory]
    [InlineData(Change.MoveTop)]
    [InlineData(Change.TurnMiddle)]
    [InlineData(Change.ScaleMiddle)]
    [InlineData(Change.ScaleTop)]
    [InlineData(Change.MoveThenTurn)]
    [InlineData(Change.TurnThenMove)]
    [InlineData(Change.Resize)]
    [InlineData(Change.MoveChild)]
    [InlineData(Change.TurnChild)]
    [InlineData(Change.MoveCentre)]
    [InlineData(Change.Reparent)]
    [InlineData(Change.Unparent)]
    [InlineData(Change.MoveAfterMove)]
    public void Kept_world_values_are_the_ones_computed_afresh_after_any_change(Change change)
    {
        // Three levels and a sphere off the child's origin: every kept value is read once, one thing
        // changes, and each value read again must be bit for bit what the chain gives from scratch.
        var top = World.CreateObject("Top").Transform;
        top.LocalPosition = new Vector3(3.1f, -0.7f, 0.3f);
        top.LocalRotation = AxisAngle(Vector3.UnitZ, 17);
        var middle = top.GameObject.CreateChild("Middle").Transform;
        middle.LocalPosition = new Vector3(0.4f, 1.3f, 0f);
        middle.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var child = middle.GameObject.CreateChild("Child").Transform;
        child.LocalPosition = new Vector3(-0.2f, 0.9f, 0.1f);
        var sphere = child.GameObject.AddComponent(new AnvilRider.Platform.Physics.SphereCollider { Center = new Vector3(0f, 0.35f, 0f) });
        var other = World.CreateObject("Other").Transform;
        other.LocalPosition = new Vector3(-5f, 2f, 0f);
        other.LocalRotation = AxisAngle(Vector3.UnitY, 33);

        // Brings the world values up to date so the next change has something to make stale. The
        // two-step cases call it between their changes for the same reason.
        void ReadAll()
        {
            _ = child.Position;
            _ = child.LocalToWorldMatrix;
            _ = child.LocalMatrix;
            _ = child.Rotation;
            _ = sphere.WorldCenter;
            _ = sphere.WorldRadius;
            _ = middle.Position;
        }

        ReadAll();
        switch (change)
        {
            case Change.MoveTop: top.LocalPosition += new Vector3(0.013f, 0f, 0f); break;
            case Change.TurnMiddle: middle.LocalRotation = AxisAngle(Vector3.UnitX, 21); break;
            case Change.ScaleMiddle: middle.LocalScale = new Vector3(0.7f, 0.7f, 0.7f); break;
            case Change.ScaleTop: top.LocalScale = new Vector3(1.3f, 0.6f, 1.1f); break;
            case Change.Resize: sphere.Radius = 0.8f; break;
            // Goes through the world position, so the setter itself has to work from the current
            // pose of the parents before it changes the child.
            case Change.MoveChild: child.Position += new Vector3(0.02f, 0.01f, 0f); break;
            case Change.TurnChild: child.LocalRotation = AxisAngle(Vector3.UnitY, 40); break;
            case Change.MoveCentre: sphere.Center = new Vector3(0.1f, 0.2f, 0f); break;
            case Change.Reparent: child.SetParent(other, worldPositionStays: false); break;
            case Change.Unparent: child.SetParent(null, worldPositionStays: false); break;
            case Change.MoveThenTurn:
                top.LocalPosition += new Vector3(0.5f, 0f, 0f);
                ReadAll();
                top.LocalRotation = AxisAngle(Vector3.UnitZ, -25);
                break;
            // Mixes levels as well as kinds of change: a turn and a scale of the middle with a
            // move of the top between them, each followed by a read.
            case Change.TurnThenMove:
                middle.LocalRotation = AxisAngle(Vector3.UnitY, 12);
                ReadAll();
                top.LocalPosition += new Vector3(0f, 0.5f, 0f);
                ReadAll();
                middle.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
                break;
            // The same kind of change twice with a read between, so the second move starts from
            // values that the first one had already refreshed.
            case Change.MoveAfterMove:
                top.LocalPosition += new Vector3(0.5f, 0f, 0f);
                ReadAll();
                top.LocalPosition += new Vector3(0.25f, 0.125f, 0f);
                break;
        }

        var world = FromScratch(child);
        Assert.Equal(Local(child), child.LocalMatrix);
        Assert.Equal(world, child.LocalToWorldMatrix);
        // Taken through the parent's matrix and not from the translation of the child's own, which
        // could differ in the last bits.
        Assert.Equal(child.Parent == null ? child.LocalPosition : Vector3.Transform(child.LocalPosition, FromScratch(child.Parent)), child.Position);
        Assert.Equal(Vector3.Transform(sphere.Center, world), sphere.WorldCenter);
        Assert.Equal(Vector3.Transform(middle.LocalPosition, FromScratch(top)), middle.Position);
        Assert.Equal(RotationFromScratch(child), child.Rotation);
        var scale = ScaleFromScratch(child);
        // A sphere stays a sphere, so the largest axis scale by magnitude sets its radius. In
        // ScaleTop, (1.3, 0.6, 1.1) times 1.5 is (1.95, 0.9, 1.65), and the factor is 1.95.
        Assert.Equal(sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))), sphere.WorldRadius);
    }
}
