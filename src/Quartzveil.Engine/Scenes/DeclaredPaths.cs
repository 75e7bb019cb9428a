namespace Quartzveil.Engine;

/// <summary>Object paths written on one line of a scene's `taps` block; a path segment <c>*</c> stands for any one name.</summary>
public sealed record DeclaredPaths(int Line, IReadOnlyList<string> Paths)
{
    public bool Names(SceneObject obj) => Paths.Any(p => Matches(p, obj.Path));

    public static bool Matches(string pattern, string path)
    {
        var want = pattern.Split('/');
        var have = path.Split('/');
        if (want.Length != have.Length) return false;
        for (var i = 0; i < want.Length; i++)
        {
            if (want[i] != "*" && want[i] != have[i]) return false;
        }

        return true;
    }
}
