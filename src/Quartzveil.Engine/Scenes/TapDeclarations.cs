namespace Quartzveil.Engine;

/// <summary>
/// A scene's `taps` block: where the tap-area rules of <c>quartzveil check</c> knowingly do not hold. Each entry
/// keeps its line, so a declaration that no longer names a tap area can be told where it stands.
/// </summary>
/// <param name="File">The scene file, as errors name it.</param>
/// <param name="Small">Tap areas allowed below the smallest size, each an object path (<c>*</c> stands for one name).</param>
/// <param name="Overlap">Groups of tap areas that may overlap one another.</param>
public sealed record TapDeclarations(string File, IReadOnlyList<DeclaredPaths> Small, IReadOnlyList<DeclaredPaths> Overlap)
{
    public static readonly TapDeclarations None = new("", [], []);
}
