using System.Reflection;
using System.Runtime.InteropServices;

namespace AnvilRider.App;

/// <summary>The game's version, set once in the build (Directory.Build.props) and read from this assembly.</summary>
public static class AppVersion
{
    public static string Current { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>What the log's first line says about this run.</summary>
    public static string Describe(bool headless) =>
        $"Anvil Rider {Current} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}, {(headless ? "headless" : "window")})";
}
