/*
 * Assembles unit bodies out of coloured primitives below a child called Model. BuildModel picks
 * one of four body plans by key, and each plan lays out its pieces through Part, for drawn shapes,
 * and Empty, for bare pivots and attachment points. Nodes named from UnitModelParts are the ones
 * the animation poses look up, so renaming or re-parenting one changes what moves; names given as
 * plain text are decoration. Knight and Beast face +X, while Walker and Flyer face -X, toward
 * them.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using P = AnvilRider.Game.Units.UnitModelParts;

namespace AnvilRider.Game.Units;

/// <summary>Stand-in bodies from primitive shapes, one look per model key, until authored models arrive.</summary>
public sealed class PrimitiveUnitModelFactory : IUnitModelFactory
{
    private static readonly Color Shadow = new(0.05f, 0.08f, 0.05f, 0.35f);
    private static readonly Color Steel = Color.FromHex("#8FB8DE");
    private static readonly Color Skin = Color.FromHex("#F1C9A0");
    private static readonly Color Wood = Color.FromHex("#7A5230");
    private static readonly Color Horn = Color.FromHex("#F4F1EA");
    private static readonly Color Eye = Color.FromHex("#FFE9A8");

    /// <summary>
    /// The match is case-sensitive, and an unknown key gives a grey Walker of size 1 instead of
    /// null, so a unit with a mistyped key still appears. Colour, size and extras are the only
    /// differences between keys that share a plan.
    /// </summary>
    public GameObject BuildModel(string modelKey, GameObject unitRoot)
    {
        var model = unitRoot.CreateChild(P.MODEL);
        switch (modelKey)
        {
            case "Hero": Knight(model); break;
            case "Dino": Beast(model, Color.FromHex("#4FA64A"), Color.FromHex("#8BCB6A"), 1f, tusks: false); break;
            case "Mammoth": Beast(model, Color.FromHex("#8A6A4F"), Color.FromHex("#A88A6A"), 1.15f, tusks: true); break;
            case "Grunt": Walker(model, Color.FromHex("#C8463D"), 1f, club: false); break;
            case "Clubber": Walker(model, Color.FromHex("#B0563A"), 1.05f, club: true); break;
            case "Slinger": Walker(model, Color.FromHex("#7E4FB0"), 0.85f, club: false); break;
            case "Bomber": Walker(model, Color.FromHex("#3D3D46"), 0.9f, club: false); break;
            case "BossOgre": Walker(model, Color.FromHex("#6E8B3D"), 1.8f, club: true); break;
            case "Bat": Flyer(model, Color.FromHex("#4A3B5C"), 0.8f); break;
            case "Wisp": Flyer(model, Color.FromHex("#7FD4E8"), 0.7f); break;
            case "BossWyvern": Flyer(model, Color.FromHex("#A33B3B"), 1.7f); break;
            default: Walker(model, Color.FromHex("#9AA0A6"), 1f, club: false); break;
        }
        return model;
    }

    /// <summary>
    /// Has no legs or wings, so the walking pose only bobs the body. The model keeps its default
    /// scale, unlike the other three plans.
    /// </summary>
    private static void Knight(GameObject model)
    {
        var body = Part(model, P.BODY, PrimitiveMesh.Capsule, Steel, new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.45f, 0.55f));
        var head = Part(model, P.HEAD, PrimitiveMesh.Sphere, Skin, new Vector3(0f, 1.15f, 0f), new Vector3(0.45f, 0.45f, 0.45f));
        // A child of the head, so its numbers are multiplied by the head's scale of 0.45: the
        // offset 0.75 becomes about 0.34 above the head's centre, and the width 1.1 becomes about
        // 0.5.
        Part(head, "Helmet", PrimitiveMesh.Cone, Steel, new Vector3(0f, 0.75f, 0f), new Vector3(1.1f, 0.9f, 1.1f));
        var hand = Empty(model, P.HAND, new Vector3(0.45f, 0.6f, -0.3f));
        Part(hand, "Bow", PrimitiveMesh.Cylinder, Color.FromHex("#FF8A3D"), Vector3.Zero, new Vector3(0.08f, 0.35f, 0.08f), new Vector3(0f, 0f, -20f));
        Empty(model, P.TEXT_POINT, new Vector3(0f, 1.7f, 0f));
        _ = body;
    }

    /// <summary>
    /// All positions below are written for size 1 and scaled together through the model root: at
    /// 1.15 the saddle's height of 1.7 becomes 1.955.
    /// </summary>
    private static void Beast(GameObject model, Color hide, Color belly, float size, bool tusks)
    {
        model.Transform.LocalScale = new Vector3(size);
        Part(model, "Shadow", PrimitiveMesh.Cylinder, Shadow, new Vector3(0f, 0.06f, 0f), new Vector3(2.4f, 0.01f, 1.2f));
        // Neck, belly, head and tail hang from the model, not from this node. They therefore keep
        // their proportions when a pose squashes the body, and this node's uneven scale does not
        // distort them.
        var body = Part(model, P.BODY, PrimitiveMesh.Cube, hide, new Vector3(0f, 1.2f, 0f), new Vector3(1.9f, 0.9f, 0.9f));
        Part(model, "Belly", PrimitiveMesh.Cube, belly, new Vector3(0.05f, 0.95f, 0f), new Vector3(1.5f, 0.45f, 0.8f));
        Part(model, "Neck", PrimitiveMesh.Cube, hide, new Vector3(1.05f, 1.75f, 0f), new Vector3(0.4f, 1.1f, 0.45f), new Vector3(0f, 0f, -25f));
        var head = Part(model, P.HEAD, PrimitiveMesh.Cube, hide, new Vector3(1.45f, 2.35f, 0f), new Vector3(0.75f, 0.4f, 0.45f));
        Part(model, "Eye", PrimitiveMesh.Sphere, Color.FromHex("#1B1D22"), new Vector3(1.6f, 2.45f, -0.23f), new Vector3(0.1f, 0.1f, 0.05f));
        if (tusks) Part(model, "Tusk", PrimitiveMesh.Cone, Horn, new Vector3(1.8f, 2.1f, -0.15f), new Vector3(0.15f, 0.5f, 0.15f), new Vector3(0f, 0f, -110f));
        Part(model, "Tail", PrimitiveMesh.Cube, hide, new Vector3(-1.35f, 1.25f, 0f), new Vector3(1.1f, 0.35f, 0.35f), new Vector3(0f, 0f, -12f));
        // A hip height of 0.8 equals the default leg length, so the feet end at height 0, and
        // scaling the model keeps them there.
        Leg(model, P.LEG_FRONT_LEFT, hide, new Vector3(0.6f, 0.8f, -0.3f));
        Leg(model, P.LEG_FRONT_RIGHT, hide, new Vector3(0.6f, 0.8f, 0.3f));
        Leg(model, P.LEG_BACK_LEFT, hide, new Vector3(-0.6f, 0.8f, -0.3f));
        Leg(model, P.LEG_BACK_RIGHT, hide, new Vector3(-0.6f, 0.8f, 0.3f));
        Empty(model, P.HAND, new Vector3(1.6f, 2.2f, 0f));
        Empty(model, P.SADDLE, new Vector3(-0.1f, 1.7f, 0f));
        Empty(model, P.TEXT_POINT, new Vector3(0f, 2.8f, 0f));
        _ = (body, head);
    }

    /// <summary>
    /// A two-legged plan: its legs carry the two front names, which the walking pose swings in
    /// opposite directions. The back names are absent, and poses skip parts they cannot find.
    /// </summary>
    private static void Walker(GameObject model, Color color, float size, bool club)
    {
        model.Transform.LocalScale = new Vector3(size);
        Part(model, "Shadow", PrimitiveMesh.Cylinder, Shadow, new Vector3(0f, 0.06f, 0f), new Vector3(1.2f, 0.01f, 1.0f));
        var body = Part(model, P.BODY, PrimitiveMesh.Cube, color, new Vector3(0f, 0.75f, 0f), new Vector3(0.9f, 1.0f, 0.8f));
        // Horns and eye are children of the body, so they bob and squash with it. Their offsets
        // are in body units: x of -0.28 times the width 0.9 is about -0.25.
        Part(body, "Horn Left", PrimitiveMesh.Cone, Horn, new Vector3(-0.28f, 0.65f, 0f), new Vector3(0.22f, 0.35f, 0.25f));
        Part(body, "Horn Right", PrimitiveMesh.Cone, Horn, new Vector3(0.28f, 0.65f, 0f), new Vector3(0.22f, 0.35f, 0.25f));
        // The cube's side lies at -0.5 in body units, so -0.51 lets the eye stand just proud of
        // the surface instead of being buried in it.
        Part(body, "Eye", PrimitiveMesh.Sphere, Eye, new Vector3(-0.28f, 0.2f, -0.51f), new Vector3(0.18f, 0.16f, 0.06f));
        Leg(model, P.LEG_FRONT_LEFT, color, new Vector3(-0.2f, 0.3f, -0.2f), 0.25f, 0.35f);
        Leg(model, P.LEG_FRONT_RIGHT, color, new Vector3(-0.2f, 0.3f, 0.2f), 0.25f, 0.35f);
        var hand = Empty(model, P.HAND, new Vector3(-0.6f, 0.75f, -0.25f));
        if (club) Part(hand, "Club", PrimitiveMesh.Cylinder, Wood, Vector3.Zero, new Vector3(0.15f, 0.35f, 0.15f), new Vector3(0f, 0f, 30f));
        Empty(model, P.TEXT_POINT, new Vector3(0f, 1.6f, 0f));
    }

    /// <summary>
    /// The body is centred on the model's origin, not raised above it, so the height of flight has
    /// to come from the unit itself. There are no legs and no ground shadow.
    /// </summary>
    private static void Flyer(GameObject model, Color color, float size)
    {
        model.Transform.LocalScale = new Vector3(size);
        var body = Part(model, P.BODY, PrimitiveMesh.Sphere, color, Vector3.Zero, new Vector3(0.7f, 0.6f, 0.6f));
        Part(body, "Eye", PrimitiveMesh.Sphere, Eye, new Vector3(-0.35f, 0.1f, -0.35f), new Vector3(0.2f, 0.2f, 0.1f));
        // The pivot is at the wing's root. The membrane is 0.8 deep and centred 0.4 outward, so
        // its inner edge meets the pivot and a turn about X flaps the wing from the shoulder.
        var left = Empty(model, P.WING_LEFT, new Vector3(0f, 0.1f, -0.3f));
        Part(left, "Membrane", PrimitiveMesh.Cube, color, new Vector3(0f, 0f, -0.4f), new Vector3(0.5f, 0.05f, 0.8f));
        var right = Empty(model, P.WING_RIGHT, new Vector3(0f, 0.1f, 0.3f));
        Part(right, "Membrane", PrimitiveMesh.Cube, color, new Vector3(0f, 0f, 0.4f), new Vector3(0.5f, 0.05f, 0.8f));
        Empty(model, P.HAND, new Vector3(-0.4f, 0f, 0f));
        Empty(model, P.TEXT_POINT, new Vector3(0f, 0.7f, 0f));
    }

    private static void Leg(GameObject model, string name, Color color, Vector3 hip, float width = 0.3f, float length = 0.8f)
    {
        // The pivot sits at the hip so a swing turns the leg about its top.
        var pivot = Empty(model, name, hip);
        // The cube is centred half a length below the pivot: for length 0.8 the centre is at -0.4
        // and the leg spans 0 to -0.8.
        Part(pivot, "Shape", PrimitiveMesh.Cube, color, new Vector3(0f, -length / 2f, 0f), new Vector3(width, length, width));
    }

    /// <summary>
    /// Draws nothing and keeps its default scale, so whatever is attached here is not stretched, as
    /// it would be under a scaled Part.
    /// </summary>
    private static GameObject Empty(GameObject parent, string name, Vector3 position)
    {
        var child = parent.CreateChild(name);
        child.Transform.LocalPosition = position;
        return child;
    }

    /// <summary>
    /// The scale is set on the node itself, so children inherit it and their offsets are measured
    /// in the parent's scaled units. Without euler angles the rotation stays as created.
    /// </summary>
    private static GameObject Part(GameObject parent, string name, PrimitiveMesh mesh, Color color, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var child = parent.CreateChild(name);
        child.Transform.LocalPosition = position;
        child.Transform.LocalScale = scale;
        if (euler is Vector3 e) child.Transform.LocalEulerAngles = e;
        child.AddComponent<MeshRenderer>().Set(mesh, color);
        return child;
    }
}
