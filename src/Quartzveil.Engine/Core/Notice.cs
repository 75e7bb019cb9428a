namespace Quartzveil.Engine;

/// <summary>A message for the player, with the moment it was raised (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
public sealed record Notice(string Text, long Since);
