/*
 * Turns the command line into one run of the game, and the way that run ends into a process exit
 * code. Main prepares signal handling and start-up timing, then calls Run, which declares the
 * options, parses them and gathers error messages before anything is started. The root action then
 * either moves a save in or out, or packs the values into AppOptions for RunGame. RunGame locks
 * the data folder, opens the log and drives a simulation, a plain headless loop or a window. Main
 * must fill the static signals and Phases before Run, because RunGame picks both up from there.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Raylib;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.Time;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.App;

public static class Program
{
    public const int EXIT_OK = 0;
    /// <summary>
    /// Returned by RunGame's last catch, for exceptions that none of the more specific catches
    /// recognise.
    /// </summary>
    public const int EXIT_CRASH = 1;
    /// <summary>
    /// Covers more than a bad command line: a data folder that is locked or cannot be used, and a
    /// save that cannot be used, end with this code too.
    /// </summary>
    public const int EXIT_USAGE = 2;
    /// <summary>No window could be opened (no display, one out of reach, no OpenGL).</summary>
    public const int EXIT_NO_WINDOW = 3;
    /// <summary>A shipped content file is missing or wrong; the message names file and field.</summary>
    public const int EXIT_CONFIG = 4;
    /// <summary>Set to "full", the window keeps its full frame rate in the background (a baseline for measurements).</summary>
    public const string BACKGROUND_RATE_VARIABLE = "ANVIL_RIDER_BACKGROUND_RATE";
    public const string LOG_FILE_NAME = "anvil-rider.log";
    /// <summary>How long a windowed run with a screenshot lasts when no time is given.</summary>
    public const double DEFAULT_SCREENSHOT_SECONDS = 3;
    /// <summary>Large enough for a title bar and a task switcher; the system scales it down.</summary>
    public const int WINDOW_ICON_PIXELS = 64;
    /// <summary>2026-01-01 00:00 UTC, the clock of every simulated run.</summary>
    public const long SIMULATION_START_TICKS = 639_028_224_000_000_000;

    // Taken first thing: a stop asked for while the game is still starting must end it the normal way.
    private static ShutdownSignals? s_earlySignals;

    public static int Main(string[] args)
    {
        s_earlySignals = new ShutdownSignals();
        Phases = new StartupPhases();
        // Comes before Console.Out and Console.Error are read on the next line, because .NET
        // creates those writers on first use and keeps them.
        WindowsConsole.AttachToParent();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The start-up's phases of this process; none when the game runs inside another program (tests).</summary>
    internal static StartupPhases? Phases { get; private set; }

    /// <summary>Parses the command line and runs the game; returns the process exit code.</summary>
    /// <param name="compose">Builds the game into the world; the placeholder start-up when null.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Action<StartupContext>? compose = null)
    {
        // Without a compose argument the real game is built. The GameApplication it returns is
        // dropped here, since the window and plain headless branches reach the game through the
        // world. The simulation branch needs that object, so it calls GameStartup.Start itself and
        // does not go through compose.
        compose ??= context => GameStartup.Start(context);
        // macOS may hand an app opened from the Finder its process serial number; it is not ours to parse.
        args = Array.FindAll(args, a => !a.StartsWith("-psn_", StringComparison.Ordinal));
        var headless = new Option<bool>("--headless") { Description = "Run without a window, stepping 1/60 s frames on a simulated clock as fast as possible." };
        // Nullable, so that "not given" stays distinct from a number: a screenshot run fills in
        // its own default only when this is null.
        var seconds = new Option<double?>("--seconds") { Description = "Quit after this many seconds (simulated when headless, real in the window).", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the window at the end of the run (3 s unless --seconds is given).", HelpName = "FILE" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save, the log and the analytics (default: the user's application data folder).", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Fixed random seed, for a repeatable run.", HelpName = "N" };
        // The default value still yields a parse result, but one marked implicit. That mark is how
        // WindowSizeGiven tells a typed size from the default, even when the two numbers are
        // equal.
        var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => RaylibWindowOptions.DEFAULT_WIDTH, HelpName = "PIXELS" };
        var exportSave = new Option<string?>("--export-save") { Description = "Write the save of the data folder to FILE as one line of text, then exit.", HelpName = "FILE" };
        var importSave = new Option<string?>("--import-save") { Description = "Replace the save of the data folder with the text in FILE (the old save is kept as a backup), then exit.", HelpName = "FILE" };
        var restorePrevious = new Option<bool>("--restore-previous-game") { Description = "Bring back the game that the last import replaced (the current one is kept in its place), then exit." };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => RaylibWindowOptions.DEFAULT_HEIGHT, HelpName = "PIXELS" };
        var simulate = new Option<double?>("--simulate") { Description = "Run headless for this many simulated seconds with a greedy player pressing through the screens, and print a pacing report per hour.", HelpName = "SECONDS" };
        var noMultisampling = new Option<bool>("--no-multisampling") { Description = "Draw without 4x multisampling: rougher edges, cheaper frames on slow machines." };
        var multisampling = new Option<bool>("--multisampling") { Description = "Draw with 4x multisampling even on a software renderer (where it is off by default)." };

        // The custom parsers replace the library's conversion so that a bad value gives the
        // wording of ParseNumber, and so that a number reads the same under every system language.
        seconds.CustomParser = r => ParseNumber(r, "--seconds", "a number of seconds", (string t, out double? v) =>
        {
            // The float style accepts "2.5" and "1e3" but also "NaN" and "Infinity", so a
            // successful parse does not yet mean a usable duration. CheckValues sorts those out
            // later.
            bool ok = double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double d);
            v = d;
            return ok;
        });
        simulate.CustomParser = r => ParseNumber(r, "--simulate", "a number of seconds", (string t, out double? v) =>
        {
            bool ok = double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double d);
            v = d;
            return ok;
        });
        seed.CustomParser = r => ParseNumber(r, "--seed", "a whole number", (string t, out int? v) =>
        {
            // Text beyond the range of int, such as 2147483648, fails here just as letters do and
            // gives the same message.
            bool ok = int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i);
            v = i;
            return ok;
        });
        // The option is not nullable, so a failed parse has to yield some number. The 0 goes no
        // further: ParseNumber has already added an error, which keeps CheckValues from running,
        // so "--width abc" is reported once and not also as too small.
        width.CustomParser = r => ParseNumber(r, "--width", "a whole number of pixels", (string t, out int? v) =>
        {
            bool ok = int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i);
            v = i;
            return ok;
        }) ?? 0;
        height.CustomParser = r => ParseNumber(r, "--height", "a whole number of pixels", (string t, out int? v) =>
        {
            bool ok = int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i);
            v = i;
            return ok;
        }) ?? 0;

        // An option is recognised only if it is listed here; one that is declared above and left
        // out would be reported as an unknown argument.
        var root = new RootCommand("Anvil Rider: forge gear for a hero who rides an endless road.")
        {
            headless, seconds, screenshot, dataDir, seed, width, height, noMultisampling, multisampling, exportSave, importSave, restorePrevious, simulate,
        };
        // The stock version action prints the entry assembly's version, which is the test host's under tests.
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new PrintVersion(stdout);

        // Parsing runs no action. That leaves room for the checks below, which compare options
        // with each other, before Invoke starts anything.
        var parse = root.Parse(args);
        var errors = new List<string>();
        foreach (var error in parse.Errors) errors.Add(error.Message);
        // Runs only after a clean parse, because reading the value of an option whose conversion
        // failed throws.
        if (errors.Count == 0) CheckValues(parse, headless, seconds, screenshot, dataDir, width, height, errors);
        if (errors.Count == 0 && parse.GetValue(simulate) is double sim)
        {
            // Written as !(sim > 0) rather than sim <= 0 because every comparison with NaN is
            // false: NaN fails sim > 0 and is refused, while sim <= 0 would let it pass. Infinity
            // is greater than 0, so it needs its own test.
            if (!(sim > 0) || double.IsInfinity(sim)) errors.Add("--simulate must be a positive number of seconds.");
            if (parse.GetValue(screenshot) != null) errors.Add("--screenshot needs the window; it cannot be used with --simulate.");
        }
        if (parse.GetValue(multisampling) && parse.GetValue(noMultisampling)) errors.Add("--multisampling and --no-multisampling cannot be used together.");
        if (errors.Count == 0) CheckTransfer(parse, exportSave, importSave, errors);
        if (errors.Count == 0 && parse.GetValue(restorePrevious) && (parse.GetResult(exportSave) != null || parse.GetResult(importSave) != null))
            errors.Add("--restore-previous-game cannot be used with --export-save or --import-save.");
        // The gathered messages are printed together, so several mistakes can be corrected in one
        // go. Returning here means that no folder has been touched yet.
        if (errors.Count > 0)
        {
            foreach (var message in errors) stderr.WriteLine(message);
            stderr.WriteLine("Run with --help to see the options.");
            return EXIT_USAGE;
        }

        // Captured by the action below. It keeps EXIT_OK when the built-in help or version action
        // runs in place of the root action.
        int exitCode = EXIT_OK;
        root.SetAction(result =>
        {
            // The three save commands return before RunGame, so no world is built and no window
            // opens. Without --data-dir they work on the player's own folder even beside
            // --headless, since the temporary folder is chosen only for a game run.
            if (result.GetValue(exportSave) is string exportFile)
            {
                exitCode = SaveTransferCommand.Export(Path.GetFullPath(result.GetValue(dataDir) ?? DefaultDataDirectory()), Path.GetFullPath(exportFile), stdout, stderr);
                return exitCode;
            }
            if (result.GetValue(importSave) is string importFile)
            {
                exitCode = SaveTransferCommand.Import(Path.GetFullPath(result.GetValue(dataDir) ?? DefaultDataDirectory()), Path.GetFullPath(importFile), stdout, stderr);
                return exitCode;
            }
            if (result.GetValue(restorePrevious))
            {
                exitCode = SaveTransferCommand.RestorePrevious(Path.GetFullPath(result.GetValue(dataDir) ?? DefaultDataDirectory()), stdout, stderr);
                return exitCode;
            }
            var shot = result.GetValue(screenshot);
            bool simulated = result.GetValue(simulate) != null;
            // A simulation counts as headless from here on, which also gives it a temporary data
            // folder unless --data-dir names one.
            bool noWindow = result.GetValue(headless) || simulated;
            // Relative paths are made absolute here, once. Seconds has three outcomes: --seconds
            // 10 gives 10, a screenshot alone gives 3, and neither gives null, which means no time
            // limit. DataDirectoryIsTemporary repeats the condition that picks the temporary
            // folder, so the two must change together. Multisampling stays null when neither flag
            // is given, which leaves the choice to the stored setting and then the renderer.
            var options = new AppOptions
            {
                Headless = noWindow,
                SimulateSeconds = result.GetValue(simulate),
                Seconds = result.GetValue(seconds) ?? (shot != null ? DEFAULT_SCREENSHOT_SECONDS : null),
                ScreenshotPath = shot == null ? null : Path.GetFullPath(shot),
                DataDirectory = Path.GetFullPath(result.GetValue(dataDir) ?? (noWindow ? NewTemporaryDataDirectory() : DefaultDataDirectory())),
                DataDirectoryIsTemporary = result.GetValue(dataDir) == null && noWindow,
                Seed = result.GetValue(seed),
                WindowWidth = result.GetValue(width),
                WindowHeight = result.GetValue(height),
                WindowSizeGiven = result.GetResult(width) is { Implicit: false } || result.GetResult(height) is { Implicit: false },
                Multisampling = result.GetValue(multisampling) ? true : result.GetValue(noMultisampling) ? false : null,
            };
            exitCode = RunGame(options, stdout, stderr, compose);
            return exitCode;
        });

        // With the library's own handler off, an exception that escapes the action reaches Run's
        // caller instead of being printed and turned into an exit code by the library.
        var invocation = new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false };
        int code = parse.Invoke(invocation);
        return code == EXIT_OK ? exitCode : code;
    }

    /// <summary>
    /// Writes to the writer that was handed to Run, so a caller that captures the output receives
    /// the version as well.
    /// </summary>
    private sealed class PrintVersion(TextWriter stdout) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            stdout.WriteLine(AppVersion.Current);
            return EXIT_OK;
        }
    }

    /// <summary>
    /// The value is nullable so that ParseNumber can return it directly; T is inferred from the
    /// type of the out parameter in each lambda.
    /// </summary>
    private delegate bool TryParse<T>(string text, out T? value) where T : struct;

    /// <summary>
    /// Returns the parsed value, or records an error on the result and returns null. For "--seed
    /// abc" the message reads "--seed needs a whole number, not 'abc'."; the number the lambda set
    /// on failure is ignored.
    /// </summary>
    private static T? ParseNumber<T>(ArgumentResult result, string flag, string what, TryParse<T> parse) where T : struct
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (parse(text, out var value)) return value;
        result.AddError($"{flag} needs {what}, not '{text}'.");
        return null;
    }

    /// <summary>
    /// Adds a message for each broken rule instead of stopping at the first. Expects a parse
    /// without errors, since it reads the values.
    /// </summary>
    private static void CheckValues(ParseResult parse, Option<bool> headless, Option<double?> seconds, Option<string?> screenshot,
        Option<string?> dataDir, Option<int> width, Option<int> height, List<string> errors)
    {
        if (parse.GetValue(seconds) is double s && (!(s > 0) || double.IsInfinity(s)))
            errors.Add("--seconds must be a positive number of seconds.");
        // The limits are inclusive: 90 by 160 is accepted, 89 or 159 is not. They are checked for
        // headless runs too, where the default size has to pass them.
        if (parse.GetValue(width) < 90) errors.Add("--width must be at least 90 pixels.");
        if (parse.GetValue(height) < 160) errors.Add("--height must be at least 160 pixels.");
        // GetResult is null when the option was not typed, so only a blank name that was really
        // given is refused. Path.GetFullPath, which receives the name later, throws on an empty
        // path.
        if (parse.GetResult(screenshot) != null && string.IsNullOrWhiteSpace(parse.GetValue(screenshot)))
            errors.Add("--screenshot needs a file name.");
        if (parse.GetResult(dataDir) != null && string.IsNullOrWhiteSpace(parse.GetValue(dataDir)))
            errors.Add("--data-dir needs a folder.");
        if (parse.GetValue(headless) && parse.GetValue(screenshot) != null)
            errors.Add("--screenshot needs the window; it cannot be used with --headless.");
    }

    private static void CheckTransfer(ParseResult parse, Option<string?> exportSave, Option<string?> importSave, List<string> errors)
    {
        // Presence is judged by the parse result and not by the value, so an option given with a
        // blank name still counts and can produce both messages.
        bool export = parse.GetResult(exportSave) != null, import = parse.GetResult(importSave) != null;
        if (export && string.IsNullOrWhiteSpace(parse.GetValue(exportSave))) errors.Add("--export-save needs a file name.");
        if (import && string.IsNullOrWhiteSpace(parse.GetValue(importSave))) errors.Add("--import-save needs a file name.");
        if (export && import) errors.Add("--export-save and --import-save cannot be used together.");
    }

    private static string DefaultDataDirectory() => AnvilRider.Platform.Storage.DataFolder.DefaultPath();

    /// <summary>A headless run is a test or a simulation: it never writes into the player's own folder unless told to.</summary>
    private static string NewTemporaryDataDirectory() =>
        Path.Combine(Path.GetTempPath(), "anvil-rider-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>
    /// Returns the exit code for one run. Until the log exists, problems go to stderr; after that
    /// they go through the log, and the catches at the end translate exception types into codes.
    /// </summary>
    private static int RunGame(AppOptions options, TextWriter stdout, TextWriter stderr, Action<StartupContext> compose)
    {
        DataFolder folder;
        DataFolderLock? folderLock;
        Log log;
        try
        {
            folder = new DataFolder(options.DataDirectory);
            // Taken before the log is opened, so a second game on the same folder stops without
            // opening the first one's log file.
            folderLock = DataFolderLock.TryAcquire(folder);
            if (folderLock == null)
            {
                stderr.WriteLine($"Anvil Rider is already running with the data folder '{folder.Path}'. " +
                                 "Close that game first, or give this one another folder with --data-dir.");
                return EXIT_USAGE;
            }
            log = new Log(folder.LogFile, stderr);
        }
        catch (DataFolderNotWritableException e)
        {
            stderr.WriteLine(e.Message);
            return EXIT_USAGE;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"The data folder '{options.DataDirectory}' cannot be used: {e.Message}");
            return EXIT_USAGE;
        }

        // Takes over the signals made in Main and leaves null behind. They are disposed at the end
        // of this run, so a further Run in the same process must make its own.
        var signals = Interlocked.Exchange(ref s_earlySignals, null) ?? new ShutdownSignals();
        // Disposal goes in reverse order: signals, log, then lock. The folder therefore stays
        // locked until its log is closed.
        using (folderLock)
        using (log)
        using (signals)
        {
            log.Info($"[App] {AppVersion.Describe(options.Headless)}");
            if (options.DataDirectoryIsTemporary)
                log.Info($"[App] A headless run without --data-dir keeps its save, log and analytics in the temporary folder '{folder.Path}'.");
            // Declared outside the try so that the last catch can quit a world that was already
            // created when the error came.
            World? world = null;
            if (signals.Requested)
            {
                // Nothing was loaded yet, so nothing is saved: the save stays as it was.
                log.Info("[App] Stopped by a signal before the game started.");
                return EXIT_OK;
            }
            try
            {
                IRandom random = options.Seed is int s ? new SeededRandom(s) : new SeededRandom();
                // Tested before Headless, because a simulation has that flag set as well and would
                // otherwise end up in the plain headless loop.
                if (options.SimulateSeconds is double simulated)
                {
                    // A fixed start of the clock: the same seed plays the same game.
                    var host = new HeadlessHost(log, new ManualTimeSource(SIMULATION_START_TICKS));
                    world = host.World;
                    // WindowLayers stays unset, which is what makes GameStartup skip the sound,
                    // the desktop window and the window layers. GameStartup.Start also fills
                    // context.Ui, so it has to run before the simulation reads it.
                    var context = new StartupContext { World = world, Options = options, Log = log, Random = random };
                    var app = GameStartup.Start(context);
                    // The player's presses draw from the seed too, on their own sequence.
                    Simulation.Run(host, app, context.Ui!, simulated, stdout, stderr, signals, options.Seed ?? Environment.TickCount);
                }
                else if (options.Headless)
                {
                    // Simulated time starts at the real wall clock, so saves made headless carry sensible times.
                    var host = new HeadlessHost(log, new ManualTimeSource(DateTime.UtcNow.Ticks));
                    world = host.World;
                    compose(new StartupContext { World = world, Options = options, Log = log, Random = random });
                    RunHeadless(host, options, signals);
                }
                else
                {
                    world = new World(new FrameClock(new SystemTimeSource()), log);
                    // Filled by the worker and read in WindowOpened only after the worker has
                    // finished, so the list needs no lock.
                    var layers = new List<IRaylibLayer>();
                    var phases = Phases;
                    // Completed by GameStartup as soon as the desktop layer exists, long before
                    // the whole game is built. The asynchronous option keeps whoever waits for it
                    // from running on the worker inside TrySetResult.
                    var desktopReady = new TaskCompletionSource<IRaylibLayer>(TaskCreationOptions.RunContinuationsAsynchronously);
                    // Separate from the composing task because of the order of construction: the
                    // screen needs a task to watch, the context needs the screen's handover, and
                    // the worker can start only once the context exists.
                    var composed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    // The loading screen is the first thing a player sees: the window draws it from its
                    // first frame while the game is built, and the game's own screen carries on from it.
                    var firstFrame = new FirstFrameReport(log, phases);
                    var screen = new StartupScreen(composed.Task, desktopReady.Task, log, firstFrame);
                    var context = new StartupContext
                    {
                        World = world, Options = options, Log = log, Random = random, WindowLayers = layers, Phases = phases,
                        DesktopReady = desktopReady, LoadingScreenHandover = screen.Handover,
                    };
                    // The game is built on a worker while the window opens and shows the loading screen:
                    // nothing else touches the world until the window takes it.
                    phases?.Mark("flags, log and data folder");
                    var composing = Task.Run(() =>
                    {
                        try
                        {
                            compose(context);
                            // The scene too, so the game's first frame in the window only has to run it.
                            world.LoadPendingScene();
                            phases?.MarkWorker(GameFrameReport.BUILT_PHASE);
                            composed.SetResult();
                        }
                        catch (Exception e)
                        {
                            // The failure travels two ways: through this task to the loading
                            // screen, and through the rethrow to the composing task, where
                            // WindowOpened meets it.
                            composed.SetException(e);
                            throw;
                        }
                    });
                    // Declared before it is assigned because the WindowOpened lambda inside its
                    // own initializer refers to it. That callback must therefore not run before
                    // the constructor has returned.
                    RaylibWindowHost? windowHost = null;
                    // Antialiasing takes the first answer it finds: the command line flag, then
                    // the saved choice, then on unless software rendering was requested. With
                    // --multisampling and a saved Off the result is on; without a flag the saved
                    // Off wins.
                    windowHost = new RaylibWindowHost(world, new RaylibWindowOptions
                    {
                        Width = options.WindowWidth,
                        Height = options.WindowHeight,
                        RunSeconds = options.Seconds,
                        ScreenshotPath = options.ScreenshotPath,
                        Antialiasing = options.Multisampling ?? EdgeSmoothingChoice.Read(folder) ?? !GraphicsRenderer.SoftwareRequested(),
                        QuietBackground = Environment.GetEnvironmentVariable(BACKGROUND_RATE_VARIABLE) != "full",
                        Icon = SpriteLibrary.AppIcon(WINDOW_ICON_PIXELS),
                        WindowCreated = () => phases?.Mark("window opened"),
                        Prelude = screen,
                        WindowOpened = () =>
                        {
                            // Blocks until the world is built, then rethrows the worker's own
                            // exception rather than an AggregateException, so the catches below
                            // can tell the cases apart by type.
                            composing.GetAwaiter().GetResult();
                            foreach (var layer in layers)
                            {
                                // The loading screen is handed over before the UI layer joins the
                                // window, so the layer is prepared by the time the host can use
                                // it.
                                if (layer is AnvilRider.Platform.Raylib.UI.RaylibUiLayer ui) screen.HandOverTo(ui);
                                windowHost!.AddLayer(layer);
                            }
                            // Built before the window's first frame (a loaded machine): the game's frame is the first.
                            windowHost!.AddLayer(firstFrame);
                            windowHost!.AddLayer(new GameFrameReport(log, phases));
                        },
                    });
                    signals.OnRequest(windowHost.RequestStop);
                    try
                    {
                        windowHost.Run();
                    }
                    catch
                    {
                        // The window may fail before it waited: never quit a world still being built.
                        WaitQuietly(composing);
                        // Rethrown unchanged, so the catches below still pick the exit code by
                        // type, and the last of them can quit a world that is no longer being
                        // built.
                        throw;
                    }
                }
                return EXIT_OK;
            }
            catch (Exception e) when (FindInChain<StoreUnusableException>(e) is { } unusable)
            {
                // A save that exists but cannot be used must never be replaced by a fresh start.
                log.Error($"[App] The game cannot start. {unusable.Message}");
                // Returns without quitting the world, unlike the last catch, because quitting also
                // saves.
                return EXIT_USAGE;
            }
            catch (WindowUnavailableException e)
            {
                // Nothing was drawn and nothing played: say why in one line, and leave the save alone.
                log.Error($"[App] {e.Message}");
                return EXIT_NO_WINDOW;
            }
            catch (Exception e) when (FindInChain<AnvilRider.Game.Data.ConfigException>(e) is { } config)
            {
                // Authored tuning that cannot be read: refuse to start rather than run on half of it.
                log.Error($"[App] The game cannot start. {config.Message}");
                return EXIT_CONFIG;
            }
            catch (Exception e)
            {
                // The quit (and with it the save) first: logging is what fails on a full disk.
                string? quitProblem = null;
                // A world that is already quitting may be the source of this very error, so it is
                // not asked to quit a second time.
                if (world != null && !world.IsQuitting)
                {
                    // A second failure is only remembered here, so that it neither hides the first
                    // error nor changes the exit code.
                    try { world.Quit(); }
                    catch (Exception quitError) { quitProblem = quitError.ToString(); }
                }
                log.Error($"[App] The game stopped on an unexpected error: {e}");
                if (quitProblem != null) log.Error($"[App] Quitting after the error failed too: {quitProblem}");
                return EXIT_CRASH;
            }
        }
    }

    /// <summary>
    /// Waits for the task to end, whatever its outcome. Wait wraps a failure in an
    /// AggregateException, which is dropped because the caller is already about to rethrow the
    /// window's own error.
    /// </summary>
    private static void WaitQuietly(Task task)
    {
        try { task.Wait(); }
        catch (AggregateException) { }
    }

    /// <summary>
    /// Looks at the exception itself, then at each InnerException in turn, and returns the first
    /// match or null. This finds a cause that was wrapped on its way up, for example a
    /// ConfigException inside another exception.
    /// </summary>
    private static T? FindInChain<T>(Exception? e) where T : Exception
    {
        for (; e != null; e = e.InnerException)
            if (e is T found) return found;
        return null;
    }

    /// <summary>
    /// Steps frames until a signal, the game's own quit request or the time limit. Without
    /// --seconds only the first two can end the loop.
    /// </summary>
    private static void RunHeadless(HeadlessHost host, AppOptions options, ShutdownSignals signals)
    {
        while (!signals.Requested && !host.World.Application.QuitRequested)
        {
            host.StepFrame();
            // Checked after the step, so even a tiny limit plays one frame. The margin absorbs
            // rounding in the clock: with a limit of 1, a reading of 0.9999999999 already counts
            // as reached, where an exact comparison would run one frame more.
            if (options.Seconds is double limit && host.Time.RealSeconds >= limit - 1e-9) break;
        }
        // Reached for all three ways out of the loop. If a step throws instead, the last catch in
        // RunGame quits the world.
        host.Quit();
    }
}
