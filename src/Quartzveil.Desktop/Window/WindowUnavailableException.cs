namespace Quartzveil.Desktop;

/// <summary>Raylib could not open a window: there is no display, or no usable OpenGL.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
