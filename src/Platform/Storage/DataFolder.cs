using System.Runtime.InteropServices;

namespace AnvilRider.Platform.Storage;

/// <summary>
/// The folder that holds everything the game writes: the store, the log and the analytics lines.
/// The per-user application-data folder of the OS unless the user names one.
/// </summary>
public sealed class DataFolder
{
    public const string APP_FOLDER_NAME = "AnvilRider";
    public const string STORE_FILE_NAME = "storage.json";
    public const string LOG_FILE_NAME = "anvil-rider.log";
    public const string ANALYTICS_FILE_NAME = "analytics.jsonl";

    /// <summary>Uses <paramref name="path"/> as the data folder and creates it if needed.</summary>
    public DataFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("The data folder needs a path.", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string StoreFile => Combine(STORE_FILE_NAME);

    public string LogFile => Combine(LOG_FILE_NAME);

    public string AnalyticsFile => Combine(ANALYTICS_FILE_NAME);

    public string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>The folder named on the command line if any, else the OS default.</summary>
    public static DataFolder Resolve(string? explicitDirectory) =>
        new(string.IsNullOrWhiteSpace(explicitDirectory) ? DefaultPath() : explicitDirectory);

    /// <summary>The per-user application-data folder of this OS plus the game's folder name.</summary>
    public static string DefaultPath() => DefaultPathFor(
        CurrentOs(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"));

    internal static string DefaultPathFor(OsFamily os, string home, string appData, string? xdgDataHome)
    {
        string root = os switch
        {
            OsFamily.Windows => appData,
            OsFamily.MacOs => System.IO.Path.Combine(home, "Library", "Application Support"),
            // A relative XDG value is invalid by the base-directory rules and is ignored.
            _ => !string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome)
                ? xdgDataHome
                : System.IO.Path.Combine(home, ".local", "share"),
        };
        return System.IO.Path.Combine(root, APP_FOLDER_NAME);
    }

    private static OsFamily CurrentOs()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return OsFamily.Windows;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return OsFamily.MacOs;
        return OsFamily.Unix;
    }

    public override string ToString() => Path;
}

internal enum OsFamily
{
    Windows = 0,
    MacOs = 1,
    Unix = 2,
}
