/*
 * Assembles a static scene out of coloured primitive meshes, with positions, sizes and colours
 * written into the code. Build fills the given world with a camera, a sun, the ground, hills and
 * props, each group under a root object of its own. BuildDino and Enemy put together figures in
 * the same manner, the one under an object passed in, the other under a new root. Shape creates
 * the mesh parts for all of them, so offsets are relative to the parent and follow its position
 * and scale. Nothing is kept between calls: the only shared state is the read-only palette.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Game.Scenes;

/// <summary>
/// The world of "Location1" drawn from primitive shapes: camera, light, road, hills and props, and
/// the hero riding the dinosaur with two enemies ahead. Units come alive with the battle.
/// </summary>
public static class RoadScenery
{
    private static readonly Color Sky = Color.FromHex("#9ED3F0");
    private static readonly Color Meadow = Color.FromHex("#6DB04F");
    private static readonly Color FarMeadow = Color.FromHex("#4F9A45");
    private static readonly Color Road = Color.FromHex("#C9A46B");
    private static readonly Color RoadEdge = Color.FromHex("#A8834F");
    private static readonly Color DinoGreen = Color.FromHex("#4FA64A");
    private static readonly Color DinoBelly = Color.FromHex("#8BCB6A");
    private static readonly Color Steel = Color.FromHex("#8FB8DE");
    private static readonly Color Skin = Color.FromHex("#F1C9A0");
    private static readonly Color Ember = Color.FromHex("#FF8A3D");
    private static readonly Color EnemyRed = Color.FromHex("#C8463D");
    private static readonly Color EnemyPurple = Color.FromHex("#7E4FB0");
    private static readonly Color Horn = Color.FromHex("#F4F1EA");
    private static readonly Color Trunk = Color.FromHex("#7A5230");
    private static readonly Color Leaves = Color.FromHex("#3E8E41");
    /// <summary>
    /// Used for the flat discs at the foot of the figures; the last component, 0.35, is the alpha.
    /// </summary>
    private static readonly Color Shadow = new(0.05f, 0.08f, 0.05f, 0.35f);

    /// <summary>Builds the road, the hills, the props, the hero on its mount and two enemies.</summary>
    public static void Build(World world)
    {
        var camera = world.CreateObject("Main Camera");
        // The position comes before LookAt, which needs it to work out the direction. Position and
        // target share x = 0.4, so the view doesn't turn sideways; it drops 3.8 over a depth of
        // 25, about 9 degrees downwards.
        camera.Transform.Position = new Vector3(0.4f, 5f, -25f);
        camera.Transform.LookAt(new Vector3(0.4f, 1.2f, 0f));
        var cam = camera.AddComponent<Camera>();
        // The lens shift set below is the distance from the middle of the screen (0.5 of its
        // height) to the middle of its top 60 % (0.7), hence 0.2.
        cam.FieldOfView = 45f;
        cam.SkyColor = Sky;
        // The battle view is the top 60 % of the screen; the craft panel covers the rest.
        cam.LensShift = new Vector2(0f, 0.2f);
        cam.FogEnabled = true;
        cam.FogColor = Color.FromHex("#CFE8F2");
        // The camera stands at z = -25, so fog begins at about the depth of the road (z = 0), and
        // the hill centres, 47 to 55 deep, lie inside the fog range. Moving the camera means
        // shifting both distances.
        cam.FogStart = 25f;
        cam.FogEnd = 80f;

        var sun = world.CreateObject("Directional Light");
        var light = sun.AddComponent<DirectionalLight>();
        light.Direction = new Vector3(0.55f, -0.75f, 0.35f);
        light.Color = Color.FromHex("#FFF4E0");
        light.Ambient = new Color(0.42f, 0.45f, 0.52f);

        var ground = world.CreateObject("Ground");
        Shape(ground, "Meadow", PrimitiveMesh.Plane, Meadow, new Vector3(0f, 0f, 10f), new Vector3(8f, 1f, 6f));
        // Taking the cube as one unit a side, the road spans y 0 to 0.04 and z -1.6 to 1.6. The
        // edges reach y 0.055 and start at z 1.575, so they overlap the road slightly and leave no
        // gap.
        Shape(ground, "Road", PrimitiveMesh.Cube, Road, new Vector3(0f, 0.02f, 0f), new Vector3(80f, 0.04f, 3.2f));
        Shape(ground, "Road Edge Near", PrimitiveMesh.Cube, RoadEdge, new Vector3(0f, 0.03f, -1.65f), new Vector3(80f, 0.05f, 0.15f));
        Shape(ground, "Road Edge Far", PrimitiveMesh.Cube, RoadEdge, new Vector3(0f, 0.03f, 1.65f), new Vector3(80f, 0.05f, 0.15f));

        var hills = world.CreateObject("Hills");
        // The centres lie below the ground, so only the caps show. With a sphere one unit across,
        // Hill 1 peaks at -2 + 10 / 2 = 3.
        Shape(hills, "Hill 1", PrimitiveMesh.Sphere, FarMeadow, new Vector3(-12f, -2f, 26f), new Vector3(22f, 10f, 12f));
        Shape(hills, "Hill 2", PrimitiveMesh.Sphere, Meadow, new Vector3(8f, -3f, 30f), new Vector3(28f, 12f, 14f));
        Shape(hills, "Hill 3", PrimitiveMesh.Sphere, FarMeadow, new Vector3(24f, -2f, 22f), new Vector3(18f, 9f, 10f));

        var props = world.CreateObject("Props");
        // Each tree stands at z 5 or more, beyond the far road edge as seen from the camera, so
        // none covers the road.
        Tree(props, new Vector3(-6.5f, 0f, 5f), 1.1f);
        Tree(props, new Vector3(-1.5f, 0f, 8f), 1.4f);
        Tree(props, new Vector3(5.5f, 0f, 6f), 1.2f);
        Tree(props, new Vector3(10f, 0f, 10f), 1.5f);
        Shape(props, "Rock", PrimitiveMesh.Sphere, Color.FromHex("#9AA0A6"), new Vector3(0.8f, 0.15f, 3.5f), new Vector3(0.9f, 0.5f, 0.7f));

    }

    /// <summary>
    /// Offsets are in the hero's own space, with the ground at y = 0 and the head towards +x. Mount
    /// and rider are separate children, so either can be moved without the other, while the shadow
    /// hangs on the hero itself.
    /// </summary>
    private static void BuildDino(GameObject hero)
    {
        Shape(hero, "Shadow", PrimitiveMesh.Cylinder, Shadow, new Vector3(0f, 0.06f, 0f), new Vector3(2.4f, 0.01f, 1.2f));
        var mount = hero.CreateChild("Dino");
        Shape(mount, "Body", PrimitiveMesh.Cube, DinoGreen, new Vector3(0f, 1.2f, 0f), new Vector3(1.9f, 0.9f, 0.9f));
        Shape(mount, "Belly", PrimitiveMesh.Cube, DinoBelly, new Vector3(0.05f, 0.95f, 0f), new Vector3(1.5f, 0.45f, 0.8f));
        // A turn of -25 degrees about z leans the top towards +x. The upper end lands near (1.28,
        // 2.25), inside the head block; changing the angle or length can part the two.
        Shape(mount, "Neck", PrimitiveMesh.Cube, DinoGreen, new Vector3(1.05f, 1.75f, 0f), new Vector3(0.4f, 1.1f, 0.45f), new Vector3(0f, 0f, -25f));
        Shape(mount, "Head", PrimitiveMesh.Cube, DinoGreen, new Vector3(1.45f, 2.35f, 0f), new Vector3(0.75f, 0.4f, 0.45f));
        // The head is 0.45 deep, so z = -0.23 puts the eye on its surface, on the side of negative
        // z where the camera stands.
        Shape(mount, "Eye", PrimitiveMesh.Sphere, Color.FromHex("#1B1D22"), new Vector3(1.6f, 2.45f, -0.23f), new Vector3(0.1f, 0.1f, 0.05f));
        Shape(mount, "Tail", PrimitiveMesh.Cube, DinoGreen, new Vector3(-1.35f, 1.25f, 0f), new Vector3(1.1f, 0.35f, 0.35f), new Vector3(0f, 0f, -12f));
        float[] legX = { -0.6f, 0.6f };
        float[] legZ = { -0.3f, 0.3f };
        // Pairs each x with each z for four legs. A centre at 0.4 with a height of 0.8 puts the
        // feet at y = 0 and the tops slightly inside the body.
        foreach (float x in legX)
            foreach (float z in legZ)
                Shape(mount, "Leg", PrimitiveMesh.Cube, DinoGreen, new Vector3(x, 0.4f, z), new Vector3(0.3f, 0.8f, 0.3f));

        var rider = hero.CreateChild("Knight");
        Shape(rider, "Body", PrimitiveMesh.Capsule, Steel, new Vector3(-0.1f, 2.15f, 0f), new Vector3(0.55f, 0.45f, 0.55f));
        Shape(rider, "Head", PrimitiveMesh.Sphere, Skin, new Vector3(-0.1f, 2.85f, 0f), new Vector3(0.45f, 0.45f, 0.45f));
        Shape(rider, "Helmet", PrimitiveMesh.Cone, Steel, new Vector3(-0.1f, 3.2f, 0f), new Vector3(0.5f, 0.4f, 0.5f));
        Shape(rider, "Bow", PrimitiveMesh.Cylinder, Ember, new Vector3(0.35f, 2.3f, -0.3f), new Vector3(0.08f, 0.35f, 0.08f), new Vector3(0f, 0f, -20f));
    }

    private static void Enemy(World world, string name, Vector3 position, Color color, float size)
    {
        var enemy = world.CreateObject(name);
        enemy.Transform.Position = position;
        // Scales the parts and their offsets alike about the enemy's origin at ground level, so a
        // larger size grows upwards: at 1.2 the body centre rises from 0.65 to 0.78.
        enemy.Transform.LocalScale = new Vector3(size);
        Shape(enemy, "Shadow", PrimitiveMesh.Cylinder, Shadow, new Vector3(0f, 0.06f, 0f), new Vector3(1.2f, 0.01f, 1.0f));
        Shape(enemy, "Body", PrimitiveMesh.Cube, color, new Vector3(0f, 0.65f, 0f), new Vector3(0.9f, 1.1f, 0.8f));
        Shape(enemy, "Horn Left", PrimitiveMesh.Cone, Horn, new Vector3(-0.25f, 1.35f, 0f), new Vector3(0.2f, 0.35f, 0.2f));
        Shape(enemy, "Horn Right", PrimitiveMesh.Cone, Horn, new Vector3(0.25f, 1.35f, 0f), new Vector3(0.2f, 0.35f, 0.2f));
        Shape(enemy, "Eye", PrimitiveMesh.Sphere, Color.FromHex("#FFE9A8"), new Vector3(-0.25f, 0.9f, -0.41f), new Vector3(0.16f, 0.16f, 0.05f));
        // The returned renderer is kept because the emission is set on its material, which Shape
        // has no parameter for.
        var club = Shape(enemy, "Club", PrimitiveMesh.Cylinder, Trunk, new Vector3(-0.6f, 0.7f, -0.2f), new Vector3(0.15f, 0.35f, 0.15f), new Vector3(0f, 0f, 30f));
        club.Material.SetColor(Material.EMISSION_COLOR, new Color(0.05f, 0.02f, 0f));
    }

    private static void Tree(GameObject parent, Vector3 position, float size)
    {
        var tree = parent.CreateChild("Tree");
        tree.Transform.LocalPosition = position;
        tree.Transform.LocalScale = new Vector3(size);
        Shape(tree, "Trunk", PrimitiveMesh.Cylinder, Trunk, new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 0.5f, 0.3f));
        Shape(tree, "Crown", PrimitiveMesh.Cone, Leaves, new Vector3(0f, 1.8f, 0f), new Vector3(1.4f, 1.8f, 1.4f));
    }

    /// <summary>
    /// Position, scale and angles are all local to the parent. Returns the new renderer so that a
    /// caller can adjust its material further.
    /// </summary>
    private static MeshRenderer Shape(GameObject parent, string name, PrimitiveMesh mesh, Color color, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var child = parent.CreateChild(name);
        child.Transform.LocalPosition = position;
        child.Transform.LocalScale = scale;
        // Without angles the child keeps the rotation it was created with.
        if (euler is Vector3 e) child.Transform.LocalEulerAngles = e;
        return child.AddComponent<MeshRenderer>().Set(mesh, color);
    }
}
