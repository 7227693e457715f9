/*
 * Switches its listed particle systems on for a fresh run, or off and emptied, in list order; an
 * empty list does nothing.
 */
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Game.Particles;

/// <summary>Switches a group of particle systems on and off together.</summary>
public sealed class Particle : Behaviour
{
    public List<ParticleSystem> ParticleSystems { get; } = new();

    public void Activate()
    {
        for (int i = 0; i < ParticleSystems.Count; i++)
        {
            var system = ParticleSystems[i];
            system.GameObject.SetActive(true);
            // Clearing before Play drops particles left from an earlier run, so each activation
            // starts empty.
            system.Clear();
            system.Play(withChildren: true);
        }
    }

    public void Deactivate()
    {
        for (int i = 0; i < ParticleSystems.Count; i++)
        {
            var system = ParticleSystems[i];
            system.Stop(withChildren: true);
            system.Clear();
            system.GameObject.SetActive(false);
        }
    }
}
