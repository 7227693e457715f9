using System.Globalization;
using AnvilRider.Game.Installers;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Raylib.Bench;
using AnvilRider.Platform.Raylib.UI;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.UI;
using AnvilRider.Tools.GameShots;

// Frame cost of a staged battle (a full wave with shots, sparks, a laser, health bars and numbers)
// against a bare loop of direct Raylib calls drawing what the screen shows (the same meshes' outward
// faces above the craft panel, the quads, the UI's rectangles and text runs), in one window with the
// same multisampling and shader. Run under a display:
//   FrameBench [--frames N] [--msaa on|off] [--width W] [--height H] [--enemies N] [--screenshot FILE]
int frames = 600;
// As the game chooses by default: off on a software renderer.
bool msaa = !AnvilRider.Platform.Raylib.GraphicsRenderer.SoftwareRequested();
int width = 540, height = 960;
string? screenshot = null;
int? enemies = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--msaa": msaa = args[++i] == "on"; break;
        case "--width": width = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--height": height = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--screenshot": screenshot = Path.GetFullPath(args[++i]); break;
        case "--enemies": enemies = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown flag {args[i]}"); return 2;
    }
}

string folder = Path.Combine(Path.GetTempPath(), "anvil-rider-framebench", Guid.NewGuid().ToString("N"));
var host = new HeadlessHost(new Log(null, null));
var ui = UiSystem.Install(host.World);
var layer = new RaylibUiLayer(ui, host.World.Log);
// The window (and its GL context) first: the game's start-up may already touch textures.
using var probe = new FrameCostProbe(host.World, layer, width, height, msaa);
var app = GameApplication.Start(host.World, new GameApplicationOptions { Random = new SeededRandom(1), DataFolder = new DataFolder(folder) });
try
{
    for (int i = 0; i < 300; i++) probe.GameFrame(() => host.StepFrame()); // loading screen gone
    host.World.CreateObject("Showcase").AddComponent(new WorldShowcase
    {
        App = app,
        Options = new ShowcaseOptions { Wave = true, Enemies = enemies, WorldSpeed = 1f, GearTier = 5, Weapon = "HeroLaser", HitFlash = true },
    });
    for (int i = 0; i < 120; i++) probe.GameFrame(() => host.StepFrame());
    if (screenshot != null)
    {
        // The staged battle on a fixed clock and seed: the same picture on every run, to compare drawing changes.
        probe.ScreenshotPath = screenshot;
        probe.GameFrame(() => host.StepFrame());
        Console.WriteLine($"screenshot {screenshot}");
    }
    if (layer.Fonts != null) probe.UseFont(layer.Fonts.Regular);
    probe.CaptureBareScene(ui, layer.Sprites);
    for (int i = 0; i < 60; i++) probe.BareFrame();

    // Alternate blocks so drift in the machine's load hits both sides alike.
    probe.WorldPassTicks = probe.LayerTicks = probe.PresentTicks = probe.BarePresentTicks = probe.BareTextTicks = probe.BareWorldTicks = 0;
    var game = new List<FrameCost>();
    var bare = new List<FrameCost>();
    int block = Math.Max(frames / 4, 1);
    for (int round = 0; round < 4; round++)
    {
        game.Add(FrameCostProbe.Measure(block, () => probe.GameFrame(() => host.StepFrame())));
        bare.Add(FrameCostProbe.Measure(block, probe.BareFrame));
    }
    var update = FrameCostProbe.Measure(block, () => host.StepFrame());
    // Once the blocks above have drawn every picture and text the staged battle shows: its steady bytes.
    var steady = FrameCostProbe.Measure(frames, () => probe.GameFrame(() => host.StepFrame()));
    double Mean(List<FrameCost> list, Func<FrameCost, double> f) => list.Average(f);
    var stats = probe.LastStats;
    var (meshes, vertices, quads, texts, rects) = probe.BareCounts();
    Console.WriteLine($"window {width}x{height}, multisampling {(msaa ? "4x" : "off")}, {frames} frames a side, {(enemies is int n ? n.ToString(CultureInfo.InvariantCulture) : "six")} enemies");
    Console.WriteLine($"game frame: {stats}");
    Console.WriteLine($"bare loop:  meshes {meshes}, vertices {vertices}, quads {quads}, UI rectangles {rects}, text runs {texts}");
    double gw = Mean(game, c => c.WallMsPerFrame), bw = Mean(bare, c => c.WallMsPerFrame);
    double gc = Mean(game, c => c.ProcessCpuMsPerFrame), bc = Mean(bare, c => c.ProcessCpuMsPerFrame);
    Console.WriteLine($"game: {gw:F2} ms wall, {gc:F2} ms process CPU a frame, {Mean(game, c => c.BytesPerFrame):F0} bytes allocated a frame");
    Console.WriteLine($"bare: {bw:F2} ms wall, {bc:F2} ms process CPU a frame");
    Console.WriteLine($"of which the world's own frame (no drawing): {update.WallMsPerFrame:F2} ms wall, {update.BytesPerFrame:F0} bytes a frame");
    Console.WriteLine($"steady game frames after those ({frames}): {steady.BytesPerFrame:F2} bytes allocated a frame (bare reference 0), per block before: {string.Join(", ", game.Select(c => c.BytesPerFrame.ToString("F0", CultureInfo.InvariantCulture)))}");
    double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / (block * 4);
    Console.WriteLine($"game frame parts: world pass {Ms(probe.WorldPassTicks):F2} ms, texts and UI {Ms(probe.LayerTicks):F2} ms, swap {Ms(probe.PresentTicks):F2} ms");
    Console.WriteLine($"bare parts: world and UI rectangles {Ms(probe.BareWorldTicks):F2} ms, texts {Ms(probe.BareTextTicks):F2} ms, swap {Ms(probe.BarePresentTicks):F2} ms");
    Console.WriteLine($"ratio game / bare: {gw / bw:F2} wall, {gc / bc:F2} CPU");
}
finally
{
    host.Quit();
    app.Dispose();
    try { Directory.Delete(folder, true); } catch (IOException) { }
}
return 0;
