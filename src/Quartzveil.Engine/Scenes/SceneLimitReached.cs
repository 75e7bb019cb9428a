namespace Quartzveil.Engine.Scenes;

/// <summary>A limit that makes reading on pointless; its error is already recorded.</summary>
internal sealed class SceneLimitReached : Exception;
