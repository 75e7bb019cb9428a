namespace Quartzveil.Desktop;

/// <summary>The game cannot start, for a reason the player can act on; the message says it, without a trace.</summary>
public sealed class StartRefusedException(string message) : Exception(message);
