namespace Quartzveil.Tests;

/// <summary>
/// A theory that needs an unprivileged user (see <see cref="Unprivileged"/>). Skipped, saying why, where none
/// can be had; with CI=true it runs anyway and fails, so that a CI machine cannot pass it by skipping.
/// </summary>
public sealed class UnprivilegedTheoryAttribute : TheoryAttribute
{
    public UnprivilegedTheoryAttribute()
    {
        if (Unprivileged.Problem is { } problem && Environment.GetEnvironmentVariable("CI") != "true")
        {
            Skip = "Cannot run as an unprivileged user: " + problem;
        }
    }
}
