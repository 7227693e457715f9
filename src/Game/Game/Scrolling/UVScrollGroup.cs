using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Game;

/// <summary>Ticks its scrolled layers every frame with the world speed.</summary>
public sealed class UVScrollGroup : Behaviour
{
    public WorldSpeedController? SpeedSource { get; set; }

    public List<UVScrollLayer> Layers { get; } = new();

    protected override void OnUpdate()
    {
        // The scroll is the road's texture alone.
        if (!World.IsShown) return;
        float speed01 = SpeedSource != null ? SpeedSource.Speed01 : 0f;
        float dt = World.Clock.DeltaTime;
        for (int i = 0; i < Layers.Count; i++) Layers[i].Tick(speed01, dt);
    }
}
