namespace Quartzveil.Desktop;

/// <summary>An SVG file's text after the fold, with every opacity it held: folded or left.</summary>
internal sealed record OpacityFoldResult(string Text, IReadOnlyList<OpacityFinding> Folded, IReadOnlyList<OpacityFinding> Left)
{
    public bool Changed(string before) => !string.Equals(before, Text, StringComparison.Ordinal);
}
