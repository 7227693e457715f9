/*
 * Runs the packaging script once and checks what it produces: archive contents and file modes, the
 * headers and icon of the Windows executable, the macOS property list, and the unpacked Linux
 * launcher at work. The build happens in the constructor of the class fixture, so the tests share
 * one output folder, one exit code and one captured output. A failed build does not throw there;
 * it surfaces in each test that asks for an archive. A test first passes a skip guard, then asks
 * the fixture for an archive path, then reads the archive in place or unpacks it into a folder of
 * its own.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;
using AnvilRider.App;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using AnvilRider.Tests.App;

namespace AnvilRider.Tests.Packaging;

/// <summary>
/// Builds the packages once for the class with the real packaging script: the Linux one always, the
/// Windows and macOS ones too unless ANVIL_TEST_ALL_PACKAGES=0 (they add about 15 s; a quick local run may leave them out).
/// </summary>
public sealed class BuiltPackages : IDisposable
{
    public const string ALL_VARIABLE = "ANVIL_TEST_ALL_PACKAGES";

    /// <summary>
    /// Created before the constructor body runs, so Folder is already valid when it is passed to
    /// the script. It is disposed with the fixture, after the last test of the class, so no archive
    /// path may be used beyond that.
    /// </summary>
    private readonly TempFolder _folder = new();

    public BuiltPackages()
    {
        // Where this is false the constructor returns early and leaves BuildExitCode at 0 and
        // BuildOutput empty. An exit code of 0 therefore proves a build only together with
        // CanBuild, which is why the skip guards come before Archive.
        CanBuild = OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64;
        // Only the exact text "0" narrows the build; an unset variable, an empty one or "false"
        // still builds all three.
        BuildsAll = Environment.GetEnvironmentVariable(ALL_VARIABLE) != "0";
        if (!CanBuild) return;

        var rids = BuildsAll ? new[] { "linux-x64", "win-x64", "osx-arm64" } : new[] { "linux-x64" };
        var info = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(CommandLineTests.RepositoryRoot(), "scripts", "package.sh"));
        // The option is repeated for each target: the full build passes --rid linux-x64 --rid
        // win-x64 --rid osx-arm64, then --out and the folder.
        foreach (var rid in rids) { info.ArgumentList.Add("--rid"); info.ArgumentList.Add(rid); }
        info.ArgumentList.Add("--out");
        info.ArgumentList.Add(Folder);
        // The test run's own build settings must not leak into the nested build; no build servers stay behind.
        foreach (var key in info.Environment.Keys.ToList())
            if (key.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || key.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase))
                info.Environment.Remove(key);
        // Set after the loop above, which would otherwise remove it again because its name starts
        // with MSBUILD.
        info.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        info.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        // MSBuild takes environment variables as properties, so this turns off the shared compiler
        // server without an extra argument to the script.
        info.Environment["UseSharedCompilation"] = "false";

        using var process = Process.Start(info)!;
        // Both pipes are drained while the script runs. If one were left unread it could fill up,
        // the script would block on its next write, and the wait below would last until the time
        // limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A guard against a hung build, not a speed check.
        if (!process.WaitForExit(600_000)) process.Kill(true);
        // Kill returns before the process has ended, and ExitCode throws until it has, so a second
        // wait without a limit is needed. A killed build ends with a non-zero code and is then
        // reported as a failed one.
        process.WaitForExit();
        // All of standard output comes first, then all of standard error; the two are not
        // interleaved in the order they were written.
        BuildOutput = stdout.Result + stderr.Result;
        BuildExitCode = process.ExitCode;
    }

    public bool CanBuild { get; }

    public bool BuildsAll { get; }

    public int BuildExitCode { get; }

    public string BuildOutput { get; } = "";

    public string Folder => _folder.Path;

    /// <summary>
    /// Returns the path of a finished archive and fails the calling test otherwise, with the
    /// script's whole output as the message. The extension includes its dot: version 1.2.0 with
    /// "win-x64" and ".zip" gives AnvilRider-1.2.0-win-x64.zip.
    /// </summary>
    public string Archive(string rid, string extension)
    {
        Assert.True(BuildExitCode == 0, $"scripts/package.sh failed ({BuildExitCode}):\n{BuildOutput}");
        string path = Path.Combine(Folder, $"AnvilRider-{AppVersion.Current}-{rid}{extension}");
        // The message lists what the folder does hold, so a changed naming scheme can be told from
        // an archive that was not made.
        Assert.True(File.Exists(path), $"No archive {Path.GetFileName(path)} in {string.Join(", ", Directory.GetFiles(Folder).Select(Path.GetFileName))}");
        return path;
    }

    public void Dispose() => _folder.Dispose();
}

public partial class PackageTests(BuiltPackages packages, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<BuiltPackages>
{
    /// <summary>
    /// Ends with a slash so that entry names can be appended directly. Both tar and zip entries are
    /// compared with forward slashes.
    /// </summary>
    private static string Top(string rid) => $"AnvilRider-{AppVersion.Current}-{rid}/";

    /// <summary>
    /// Relative to the top folder in all three packages; on macOS they sit beside the app bundle,
    /// not inside it.
    /// </summary>
    private static readonly string[] Licences =
    {
        "licenses/raylib.txt", "licenses/raylib-cs.txt", "licenses/autofac.txt", "licenses/system-commandline.txt",
        "licenses/dotnet-runtime.txt", "licenses/dotnet-third-party-notices.txt", "licenses/dejavu-fonts.txt",
    };

    /// <summary>Where the game's own files sit inside each package, below its top folder.</summary>
    private static readonly string[] GameFiles =
    {
        "Assets/Fonts/DejaVuSans.ttf", "Assets/Fonts/DejaVuSans-Bold.ttf", "Assets/Fonts/LICENSE",
        "Assets/Config/GameConfigSO/GameConfig.json", "AnvilRider.dll", "Raylib-cs.dll", "Autofac.dll",
    };

    /// <summary>
    /// Skip.IfNot reports a skip by throwing, which only tests marked SkippableFact or
    /// SkippableTheory understand; under a plain Fact it would count as a failure.
    /// </summary>
    private void SkipUnlessLinuxBuilt() =>
        Skip.IfNot(packages.CanBuild, "The Linux package is built and run on Linux x64 only.");

    /// <summary>
    /// The platform is checked first so that a machine that cannot build at all reports that reason
    /// and not the variable.
    /// </summary>
    private void SkipUnlessAllBuilt()
    {
        SkipUnlessLinuxBuilt();
        Skip.IfNot(packages.BuildsAll, $"The Windows and macOS packages were left out ({BuiltPackages.ALL_VARIABLE}=0).");
    }

    /// <summary>
    /// Reads the archive without unpacking it. The list is a minimum: a missing path fails the
    /// test, an additional file does not.
    /// </summary>
    [SkippableFact]
    public void The_linux_archive_holds_the_launcher_the_whole_runtime_the_assets_the_licences_and_the_desktop_entry()
    {
        SkipUnlessLinuxBuilt();
        var entries = TarEntries(packages.Archive("linux-x64", ".tar.gz"));
        string top = Top("linux-x64");

        var expected = new List<string> { "anvil-rider", "install-desktop-entry.sh", "anvil-rider.desktop", "README.txt", "icons/anvil-rider-256.png", "icons/anvil-rider-16.png" };
        expected.AddRange(Licences);
        // The same files sit under game/ here, directly in the top folder on Windows, and in
        // Contents/MacOS on macOS.
        expected.AddRange(GameFiles.Select(f => "game/" + f));
        // Self-contained: the runtime itself travels in the package.
        expected.AddRange(new[] { "game/AnvilRider", "game/libcoreclr.so", "game/libhostfxr.so", "game/System.Private.CoreLib.dll", "game/libraylib.so" });
        foreach (var path in expected) Assert.True(entries.ContainsKey(top + path), $"missing {top + path}");

        // The modes come from the tar headers. All three names were checked for presence above, so
        // the lookup cannot miss.
        foreach (var executable in new[] { "anvil-rider", "install-desktop-entry.sh", "game/AnvilRider" })
            Assert.True(entries[top + executable].HasFlag(UnixFileMode.UserExecute), $"{executable} is not executable");

        // The player's part of the README, not the developer's commands.
        string readme = System.Text.Encoding.UTF8.GetString(ReadTarEntry(packages.Archive("linux-x64", ".tar.gz"), top + "README.txt"));
        Assert.Contains("## For players", readme);
        Assert.Contains("`--data-dir DIR`", readme);
        Assert.DoesNotContain("run-game.sh", readme);
    }

    [SkippableTheory]
    [InlineData("the launcher's own path")]
    [InlineData("a link to the launcher in another folder")]
    public void The_linux_launcher_prints_the_version_from_any_folder_without_dotnet(string how)
    {
        SkipUnlessLinuxBuilt();
        using var place = new TempFolder();
        string launcher = Unpack(place.Path);
        // The case is chosen by the start of the description, so a reworded InlineData must keep
        // "a link" at its front.
        if (how.StartsWith("a link", StringComparison.Ordinal))
        {
            // No game files lie beside the link. A launcher that searched next to the path it was
            // called by would look in elsewhere/bin and find nothing, so this case passes only if
            // the link is resolved.
            string link = Path.Combine(place.Path, "elsewhere", "bin", "anvil-rider");
            Directory.CreateDirectory(Path.GetDirectoryName(link)!);
            File.CreateSymbolicLink(link, launcher);
            launcher = link;
        }

        var run = RunWithoutDotnet(place.Path, launcher, "--version");

        Assert.True(run.Code == 0, run.Output);
        // Compared for equality and on standard output alone: apart from surrounding white space,
        // nothing but the version may be printed there.
        Assert.Equal(AppVersion.Current, run.Stdout.Trim());
    }

    /// <summary>
    /// Two runs share one data folder: the first must write a save, the second must accept it. The
    /// save is also read in between with the game's own classes, in this process.
    /// </summary>
    [SkippableFact]
    public void The_linux_package_runs_headless_without_dotnet_and_leaves_a_save_that_loads()
    {
        SkipUnlessLinuxBuilt();
        using var place = new TempFolder();
        string launcher = Unpack(place.Path);
        string data = Path.Combine(place.Path, "data");

        var first = RunWithoutDotnet(place.Path, launcher, "--headless", "--seconds", "5", "--data-dir", data);

        Assert.True(first.Code == 0, $"exit {first.Code} ({first.Isolation}): {first.Output}");
        string log = Path.Combine(data, Program.LOG_FILE_NAME);
        Assert.Contains($"[App] Anvil Rider {AppVersion.Current} (linux-x64", File.ReadLines(log).First());
        Assert.DoesNotContain("ERROR", File.ReadAllText(log));

        // The game's own reader takes the save the package wrote.
        var settings = new StoredSettings(new DataFolder(data), new CapturingLog());
        string text = settings.GetString(SaveService.SAVE_KEY);
        Assert.False(string.IsNullOrEmpty(text), "The run left no save.");
        var save = SaveDataJson.Read(text);
        Assert.True(save.LevelIdForConfigs > 0, "The save holds no level.");
        // Wide enough for a slow run, yet a save with 0 ticks, the year 1, falls far outside.
        // DateTime comparison looks at ticks and ignores the kind, so a time saved as local would
        // also miss the range wherever local time is an hour or more from UTC.
        Assert.InRange(new DateTime(save.LastPlayTimeTicks, DateTimeKind.Utc), DateTime.UtcNow.AddMinutes(-10), DateTime.UtcNow.AddMinutes(1));

        // And so does the package itself, on its next start.
        int linesBefore = File.ReadAllLines(log).Length;
        // The log is appended to across runs, so skipping the lines counted before this start
        // leaves just those of the second run. A line from [SaveService] among them, or a key with
        // the unreadable prefix in the store, fails the test.
        var second = RunWithoutDotnet(place.Path, launcher, "--headless", "--seconds", "1", "--data-dir", data);
        Assert.True(second.Code == 0, second.Output);
        var secondRun = File.ReadAllLines(log).Skip(linesBefore).ToList();
        Assert.DoesNotContain(secondRun, l => l.Contains("[SaveService]"));
        Assert.DoesNotContain(SaveService.UNREADABLE_KEY_PREFIX, File.ReadAllText(new DataFolder(data).StoreFile));
    }

    [SkippableFact]
    public void The_windows_archive_holds_a_windowed_exe_with_the_icon_the_assets_and_the_licences()
    {
        SkipUnlessAllBuilt();
        using var zip = ZipFile.OpenRead(packages.Archive("win-x64", ".zip"));
        string top = Top("win-x64");
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        foreach (var path in GameFiles.Concat(Licences).Concat(new[] { "AnvilRider.exe", "README.txt", "raylib.dll", "coreclr.dll", "anvil-rider.ico" }))
            Assert.True(names.Contains(top + path), $"missing {top + path}");

        byte[] exe = Read(zip.GetEntry(top + "AnvilRider.exe")!);
        // The DOS header keeps the offset of the PE signature at 0x3C. From there the signature
        // takes 4 bytes and the file header 20, and Subsystem lies 68 bytes into the optional
        // header: with the signature at 128 it is read at 128 + 24 + 68 = 220.
        int pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        // Subsystem 2 is a windowed program: Windows opens no console beside it.
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 24 + 68)));
        // The executable's icon resource holds the very images of the shipped .ico.
        byte[] ico = Read(zip.GetEntry(top + "anvil-rider.ico")!);
        // An .ico starts with a 6-byte header whose last two bytes are the image count, followed
        // by one 16-byte entry per image. Within an entry the data length is at 8 and the data
        // offset at 12, so for image 1 they are read at 30 and 34.
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 8));
            int offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 12));
            // Only the image bytes are searched for, not the directory, because an executable's
            // icon resource uses a directory layout different from that of the .ico file.
            Assert.True(exe.AsSpan().IndexOf(ico.AsSpan(offset, length)) >= 0, $"icon image {i} is not in the executable");
        }
    }

    [SkippableFact]
    public void The_macos_archive_holds_an_app_bundle_whose_info_plist_names_the_executable_the_icon_and_the_version()
    {
        SkipUnlessAllBuilt();
        string archive = packages.Archive("osx-arm64", ".tar.gz");
        var entries = TarEntries(archive);
        string top = Top("osx-arm64");
        string contents = top + "Anvil Rider.app/Contents/";
        foreach (var path in GameFiles.Select(f => contents + "MacOS/" + f).Concat(Licences.Select(l => top + l)).Append(top + "README.txt").Append(contents + "MacOS/libraylib.dylib"))
            Assert.True(entries.ContainsKey(path), $"missing {path}");

        var plist = Plist(ReadTarEntry(archive, contents + "Info.plist"));
        // The name read from the plist is used to look up the entry below, so the plist and the
        // bundle cannot drift apart unnoticed.
        string executable = plist["CFBundleExecutable"];
        Assert.Equal("AnvilRider", executable);
        Assert.True(entries.TryGetValue(contents + "MacOS/" + executable, out var mode) && mode.HasFlag(UnixFileMode.UserExecute),
            "the bundle's executable is missing or not executable");
        // The plist gives the icon's name without its extension, so .icns is added here.
        Assert.True(entries.ContainsKey(contents + "Resources/" + plist["CFBundleIconFile"] + ".icns"), "the bundle's icon is missing");
        Assert.Equal(AppVersion.Current, plist["CFBundleShortVersionString"]);
        Assert.Equal(AppVersion.Current, plist["CFBundleVersion"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
    }

    /// <summary>
    /// Unpacks with the system's tar, which restores the file modes, so the returned launcher keeps
    /// its execute bit and can be started directly. Its output is not redirected, so there are no
    /// pipes to drain.
    /// </summary>
    private string Unpack(string into)
    {
        var tar = Process.Start(new ProcessStartInfo("tar", new[] { "-xzf", packages.Archive("linux-x64", ".tar.gz"), "-C", into }) { UseShellExecute = false })!;
        tar.WaitForExit();
        Assert.Equal(0, tar.ExitCode);
        return Path.Combine(into, Top("linux-x64"), "anvil-rider");
    }

    private sealed record Run(int Code, string Stdout, string Stderr, string Isolation)
    {
        public string Output => $"{Stdout}{Stderr}";
    }

    /// <summary>
    /// Runs the launcher as on a machine without .NET: an empty environment whose PATH holds no
    /// dotnet, started from an unrelated folder; as root the installed SDK is also hidden behind
    /// empty folders in a mount namespace of its own, so a package that leant on it would fail.
    /// </summary>
    private static Run RunWithoutDotnet(string scratch, string launcher, params string[] args)
    {
        // CreateDirectory accepts an existing folder, so several runs can share one scratch
        // folder; they then share this home too.
        string home = Directory.CreateDirectory(Path.Combine(scratch, "home")).FullName;
        // PATH names a real but empty folder and is not left out, since shells commonly fall back
        // to a built-in search path when it is unset.
        string emptyPath = Directory.CreateDirectory(Path.Combine(scratch, "empty-path")).FullName;
        string workingFolder = Directory.CreateDirectory(Path.Combine(scratch, "somewhere", "else")).FullName;
        string empty = Directory.CreateDirectory(Path.Combine(scratch, "empty")).FullName;

        var env = new[] { $"HOME={home}", $"PATH={emptyPath}", "LANG=C" };
        // Only existing folders are kept: a bind mount needs its target, and one failed mount
        // would stop the whole && chain before the launcher starts.
        var hidden = new[] { "/usr/share/dotnet", "/usr/lib/dotnet", "/usr/local/share/dotnet", "/etc/dotnet", "/opt/dotnet", "/root/.dotnet" }
            .Where(Directory.Exists).ToList();
        // The dotnet command sets this variable for the processes it starts, so an SDK installed
        // outside the usual places is found as well.
        string? realDotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? Path.GetDirectoryName(host) : null;
        if (realDotnet != null && Directory.Exists(realDotnet) && !hidden.Contains(realDotnet)) hidden.Add(realDotnet);

        ProcessStartInfo info;
        string isolation;
        // CanUnshare stands last because it starts a process and needs the unshare program to
        // exist. Being root is not enough: a container may still refuse new mount namespaces.
        if (Environment.UserName == "root" && File.Exists("/usr/bin/unshare") && File.Exists("/usr/bin/env") && CanUnshare())
        {
            string mounts = string.Join(" && ", hidden.Select(d => $"/bin/mount --bind '{empty}' '{d}'"));
            // With nothing to hide, mounts is empty and the script is just the exec. "$@" hands
            // the variables, the launcher and its arguments on as separate words, and exec
            // replaces the shell, so the launcher's exit code is the one seen here.
            string script = (mounts.Length > 0 ? mounts + " && " : "") + "exec /usr/bin/env -i \"$@\"";
            // The lone "sh" after the script becomes $0; without it the HOME assignment would be
            // taken for $0 and lost. Private propagation keeps the mounts inside the new
            // namespace, so the SDK running these tests stays visible to them.
            info = new ProcessStartInfo("/usr/bin/unshare", new[] { "--mount", "--propagation", "private", "/bin/sh", "-c", script, "sh" }.Concat(env).Append(launcher).Concat(args));
            isolation = "no dotnet on PATH, no .NET variables, installed .NET hidden: " + string.Join(", ", hidden);
        }
        else
        {
            info = new ProcessStartInfo("/usr/bin/env", new[] { "-i" }.Concat(env).Append(launcher).Concat(args));
            isolation = "no dotnet on PATH, no .NET variables (installed .NET still on disk: not root)";
        }
        info.UseShellExecute = false;
        info.WorkingDirectory = workingFolder;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;

        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A guard against a hung game, not a speed check.
        if (!process.WaitForExit(120_000)) process.Kill(true);
        process.WaitForExit();
        return new Run(process.ExitCode, stdout.Result, stderr.Result, isolation);
    }

    /// <summary>
    /// Tries the operation itself by running /bin/true in a new mount namespace.
    /// </summary>
    private static bool CanUnshare()
    {
        var probe = Process.Start(new ProcessStartInfo("/usr/bin/unshare", new[] { "--mount", "/bin/true" }) { UseShellExecute = false, RedirectStandardError = true })!;
        probe.WaitForExit();
        return probe.ExitCode == 0;
    }

    /// <summary>
    /// Maps each entry name to its mode. If a name occurs twice the later entry wins, as it does
    /// when the archive is unpacked.
    /// </summary>
    private static Dictionary<string, UnixFileMode> TarEntries(string archive)
    {
        var entries = new Dictionary<string, UnixFileMode>();
        using var file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var reader = new TarReader(gzip);
        while (reader.GetNextEntry() is { } entry) entries[entry.Name] = entry.Mode;
        return entries;
    }

    /// <summary>
    /// Reads from the start of the archive on every call, because a gzip stream cannot seek. The
    /// name must match exactly and belong to an entry with content, since DataStream is null for
    /// one without data.
    /// </summary>
    private static byte[] ReadTarEntry(string archive, string name)
    {
        using var file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var reader = new TarReader(gzip);
        while (reader.GetNextEntry() is { } entry)
        {
            if (entry.Name != name) continue;
            using var copy = new MemoryStream();
            entry.DataStream!.CopyTo(copy);
            return copy.ToArray();
        }
        throw new InvalidOperationException($"{name} is not in {archive}");
    }

    /// <summary>
    /// Copies the unpacked bytes into an array because the callers jump to offsets in it, which a
    /// compressed entry's stream does not allow.
    /// </summary>
    private static byte[] Read(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The string values of a property list's top dictionary, by key.</summary>
    private static Dictionary<string, string> Plist(byte[] xml)
    {
        // The file names Apple's DTD; it is not fetched.
        using var reader = System.Xml.XmlReader.Create(new MemoryStream(xml), new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore });
        var dict = XDocument.Load(reader).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        // Keys and values alternate as siblings: the key at index 0 belongs to the element at 1,
        // the next key is at 2. A last key without a value is ignored, and an empty element such
        // as true gives an empty string.
        for (int i = 0; i + 1 < dict.Count; i += 2)
            if (dict[i].Name == "key") values[dict[i].Value] = dict[i + 1].Value;
        return values;
    }
}
