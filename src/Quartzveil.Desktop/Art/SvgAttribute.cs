namespace Quartzveil.Desktop;

/// <summary>
/// One attribute of a start tag with where it sits in the file, so it can be changed or removed without
/// touching the rest of the text.
/// </summary>
/// <param name="Start">Offset of the attribute's name.</param>
/// <param name="End">Offset just past its closing quote.</param>
/// <param name="ValueStart">Offset of the first character inside the quotes.</param>
/// <param name="ValueEnd">Offset of the closing quote.</param>
/// <param name="Raw">The value as written, entities and all.</param>
internal sealed record SvgAttribute(string Name, string Raw, int Start, int End, int ValueStart, int ValueEnd)
{
    /// <summary>The value with the XML entities resolved.</summary>
    public string Value { get; } = SvgMarkup.Unescape(Raw);
}
