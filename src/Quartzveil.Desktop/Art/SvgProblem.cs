namespace Quartzveil.Desktop;

/// <summary>Why an SVG file is refused, at the line that shows it (null when it is the file as a whole).</summary>
internal sealed record SvgProblem(int? Line, string Message)
{
    /// <summary>"name:line: message", as check lists a problem.</summary>
    public string At(string name) => Line is { } line ? $"{name}:{line}: {Message}" : $"{name}: {Message}";
}
