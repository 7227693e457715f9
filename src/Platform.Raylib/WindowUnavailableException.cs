namespace AnvilRider.Platform.Raylib;

/// <summary>The window could not be opened: no display, one that cannot be reached, or no usable OpenGL.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}
