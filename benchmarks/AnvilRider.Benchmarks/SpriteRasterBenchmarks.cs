using AnvilRider.Platform.Raylib.UI;
using AnvilRider.Platform.UI.Sprites;
using BenchmarkDotNet.Attributes;

namespace AnvilRider.Benchmarks;

/// <summary>
/// Pixels for every built-in sprite, as the window makes them the first time each is drawn: the
/// vector drawing against the managed distance-field reference it replaced.
/// </summary>
[MemoryDiagnoser]
public class SpriteRasterBenchmarks
{
    [GlobalSetup]
    public void Setup() => SkiaSpriteRasterizer.WarmUp().Wait();

    [Benchmark(Baseline = true)]
    public int DistanceField()
    {
        int bytes = 0;
        foreach (var sprite in SpriteLibrary.All) bytes += SpriteRasterizer.Rasterize(sprite).Length;
        return bytes;
    }

    [Benchmark]
    public int VectorPaths()
    {
        int bytes = 0;
        foreach (var sprite in SpriteLibrary.All) bytes += SkiaSpriteRasterizer.Rasterize(sprite).Length;
        return bytes;
    }

    [Benchmark]
    public int VectorPathsWithLevels()
    {
        int bytes = 0;
        foreach (var sprite in SpriteLibrary.All)
            bytes += MipChain.Build(SkiaSpriteRasterizer.Rasterize(sprite), sprite.Width, sprite.Height, 4, out _).Length;
        return bytes;
    }
}
