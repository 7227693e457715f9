using System.Numerics;
using AnvilRider.Game.Game;
using AnvilRider.Game.Models;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Animation;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Game.Scenes;

/// <summary>What the scenery built, for the scene's other parts to hook into.</summary>
public sealed class WorldSceneryParts
{
    public required WorldSpeedController Speed { get; init; }
    public required CameraController CameraController { get; init; }
    public required Camera Camera { get; init; }
    /// <summary>Rides beside the mount: the camera, the sky, the hills, the road and the prop ring hang under it.</summary>
    public required Transform Rig { get; init; }
    public required PropsLoopScroller Props { get; init; }
    public required GameObject Road { get; init; }
}

/// <summary>
/// The world of "Location1" from the model files: the camera rig, the light, the sky, the hills,
/// the scrolling road and the ring of three prop tiles; the zone look is applied for level 1 until
/// the level manager applies the current one.
/// </summary>
public static class WorldScenery
{
    public const string ROAD = "Road";
    public const string HILLS = "Hills";
    public const string SKY = "Sky";
    public static readonly string[] PropTiles = { "PropTileA", "PropTileB", "PropTileC" };

    /// <summary>The battle pose of the camera, relative to its rig.</summary>
    public static readonly Vector3 CameraPose = new(0.4f, 5f, -25f);
    private static readonly Vector3 CameraAim = new(0.4f, 2.5f, 0f);

    public static WorldSceneryParts Build(World world, ModelBuilder models, MaterialsSettings? look)
    {
        var rig = world.CreateObject("CameraRig");
        var controller = rig.AddComponent<CameraController>();
        var mountCamera = rig.CreateChild("MountCamera");
        mountCamera.Transform.LocalPosition = CameraPose;
        controller.MountCamera = mountCamera.Transform;
        var eye = mountCamera.CreateChild("Main Camera");
        eye.Transform.LookAt(CameraAim);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.SkyColor = Color.FromHex("#9ED3F0");
        // The battle view is the top 60 % of the screen; the craft panel covers the rest.
        camera.LensShift = new Vector2(0f, 0.2f);

        var sun = world.CreateObject("Directional Light");
        var light = sun.AddComponent<DirectionalLight>();
        // From the upper left, a little in front.
        light.Direction = new Vector3(0.55f, -0.75f, 0.35f);
        light.Color = Color.FromHex("#FFF4E0");
        light.Ambient = new Color(0.42f, 0.45f, 0.52f);

        var speed = world.CreateObject("WorldSpeed").AddComponent<WorldSpeedController>();

        // The scenery rides with the rig, so the road never ends under the view: only its pattern and the props move.
        models.Build(SKY, rig.Transform);
        models.Build(HILLS, rig.Transform);
        var road = models.Build(ROAD, rig.Transform);
        var scroll = road.GetComponent<UVScrollGroup>();
        if (scroll != null) scroll.SpeedSource = speed;

        var props = rig.CreateChild("Props");
        var scroller = props.AddComponent<PropsLoopScroller>();
        scroller.SpeedSource = speed;
        for (int i = 0; i < PropTiles.Length; i++)
        {
            var tile = models.Build(PropTiles[i], props.Transform);
            tile.Transform.LocalPosition = new Vector3(PropsLoopScroller.FIRST_X + i * (PropsLoopScroller.LAST_X - PropsLoopScroller.FIRST_X) / 2f, 0f, 0f);
            scroller.Tiles.Add(tile.Transform);
        }

        look?.ApplySettingsForLevel(world.Look, 1);
        return new WorldSceneryParts { Speed = speed, CameraController = controller, Camera = camera, Rig = rig.Transform, Props = scroller, Road = road };
    }

    /// <summary>
    /// The hero riding the dinosaur and two enemies ahead, with the units' animations but no
    /// behaviour: a posed battle for tools and tests that stage the world without the fight.
    /// </summary>
    public static GameObject BuildStandInUnits(World world, ModelBuilder models)
    {
        var root = world.CreateObject("StandInUnits");
        var mount = Posed(models.Build("Dino", root.Transform));
        mount.Transform.Position = new Vector3(-2.5f, 0f, 0f);
        var saddle = mount.GetComponent<ModelRig>()!.Part(UnitModelParts.SADDLE)!;
        Posed(models.Build("Hero", saddle));
        Posed(models.Build("Grunt", root.Transform)).Transform.Position = new Vector3(2.7f, 0f, -0.3f);
        Posed(models.Build("Slinger", root.Transform)).Transform.Position = new Vector3(4.4f, 0f, 0.5f);
        return root;
    }

    /// <summary>Gives a built unit model the units' animations.</summary>
    public static GameObject Posed(GameObject unit)
    {
        unit.AddComponent(new Animator { Controller = UnitAnimations.Controller });
        return unit;
    }
}
