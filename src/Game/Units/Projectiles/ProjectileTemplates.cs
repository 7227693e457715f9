/*
 * Builds the pool template for one projectile config, under the same key that launching uses to
 * ask the pool for it. The physics layer is defined first, since the build callback puts the root
 * on it.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Physics;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Game.Units.Projectiles;

/// <summary>The scene object of a projectile kind: trigger sphere, presenter and a drawn ball as its first child.</summary>
public static class ProjectileTemplates
{
    public const int PROJECTILES_LAYER = 10;
    public const string PROJECTILES_LAYER_NAME = "Projectiles";

    public static Template Create(ProjectileConfigSO config)
    {
        PhysicsLayers.Define(PROJECTILES_LAYER, PROJECTILES_LAYER_NAME);
        var color = Color.FromHex(config.Color);
        return new Template(config.ProjectilePoolKey, root =>
        {
            root.Layer = PROJECTILES_LAYER;
            // Must stay the root's first child: ProjectilePresenter takes child 0 as the part it
            // holds at a fixed depth.
            var visual = root.CreateChild("Visual");
            var ball = visual.CreateChild("Ball");
            // Scale is a diameter: radius 0.15 gives 0.3, matching the collider.
            ball.Transform.LocalScale = new Vector3(config.Radius * 2f);
            ball.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Sphere, color);
            root.AddComponent(new SphereCollider { Radius = config.Radius, IsTrigger = true });
            root.AddComponent<ProjectilePresenter>();
        });
    }
}
