using System.Runtime.InteropServices;

namespace AnvilRider.Platform.Raylib;

/// <summary>
/// What draws the window's pixels. A software renderer (Mesa's llvmpipe on a virtual display or a
/// machine without a GPU driver) pays for every fragment on the CPU, and 4x multisampling about
/// doubles that, so multisampling is off there unless asked for.
/// </summary>
public static class GraphicsRenderer
{
    private const int GL_RENDERER = 0x1F01;

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "GDI Generic", "Basic Render" };

    /// <summary>Whether the environment asks the GL for software drawing, before any window is open.</summary>
    public static bool SoftwareRequested(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? always = environment("LIBGL_ALWAYS_SOFTWARE");
        if (always is { Length: > 0 } && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        return environment("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr";
    }

    /// <summary>Whether a GL renderer's name is one of the software ones.</summary>
    public static bool IsSoftware(string? rendererName)
    {
        if (string.IsNullOrEmpty(rendererName)) return false;
        foreach (var name in SoftwareNames)
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The current GL context's renderer name; null when it cannot be read. Call on the window's thread.</summary>
    public static unsafe string? CurrentName()
    {
        try
        {
            string library = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            if (!NativeLibrary.TryLoad(library, out var handle)) return null;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export)) return null;
            var getString = (delegate* unmanaged<int, byte*>)export;
            byte* name = getString(GL_RENDERER);
            return name == null ? null : Marshal.PtrToStringUTF8((IntPtr)name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }
}
