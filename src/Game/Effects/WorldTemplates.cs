/*
 * Gives the template library a key and a build function for each pooled weapon model, hit burst
 * and damage number. Each function receives a root object and fills it in, through the model
 * builder, the particle looks or the battle widgets.
 */
using AnvilRider.Game.Models;
using AnvilRider.Game.Particles;
using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Effects;

/// <summary>The template objects of the world's pooled things: weapon models, hit particles and damage numbers.</summary>
public static class WorldTemplates
{
    public static readonly string[] WeaponModels = { "HeroBow", "HeroGun", "HeroLaser" };
    public const string HIT_SPARK = "HitSpark";
    public const string HIT_BITE = "HitBite";
    public const string HIT_SMASH = "HitSmash";
    public const string HIT_BLAST = "HitBlast";

    public static void AddTo(TemplateLibrary templates, ModelBuilder models)
    {
        // A weapon missing from the catalog is skipped, so its key gets no template here.
        foreach (var key in WeaponModels)
            if (models.Catalog.Contains(key)) templates.Add(new Template(key, root => models.BuildInto(key, root)));
        // The look is built on the root first, as an argument, before Particle adds its two
        // components.
        templates.Add(new Template(HIT_SPARK, root => Particle(root, ParticleLooks.HitSpark(root))));
        templates.Add(new Template(HIT_BITE, root => Particle(root, ParticleLooks.HitBite(root))));
        templates.Add(new Template(HIT_SMASH, root => Particle(root, ParticleLooks.HitSmash(root))));
        templates.Add(new Template(HIT_BLAST, root => Particle(root, ParticleLooks.HitBlast(root))));
        // Must stay the key the number passes to Return when its tween ends.
        templates.Add(new Template(DamageText.POOL_KEY, root => BattleWidgets.BuildDamageText(root)));
        templates.Add(new Template(CritDamageUI.POOL_KEY, root => BattleWidgets.BuildCritDamage(root)));
    }

    // The burst plays each time the copy is taken out and activated; the presenter sends it back.
    private static void Particle(GameObject root, Platform.Rendering.ParticleSystem system)
    {
        root.AddComponent<ParticlePresenter>();
        // The braces add to the collection Particle already holds, so it must not be null.
        root.AddComponent(new Particles.Particle { ParticleSystems = { system } });
    }
}
