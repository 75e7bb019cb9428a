namespace Quartzveil.Desktop;

/// <summary>
/// A place where an SVG file names something to draw from, or could name one where <see cref="SvgMarkup"/> does
/// not look.
/// </summary>
/// <param name="Line">The 1-based line it is written on.</param>
/// <param name="Where">What names it, as "&lt;image&gt; xlink:href" or "a url() in &lt;rect&gt; style".</param>
/// <param name="Target">The address as the file spells it, once XML's entities are resolved (for a hidden one: the text that hides it).</param>
/// <param name="Element">The element it belongs to, without prefix; null for a document type or instruction.</param>
/// <param name="Hidden">Why this may name an address out of sight, when it is not an address itself.</param>
internal sealed record SvgReference(int Line, string Where, string Target, string? Element = null, string? Hidden = null)
{
    /// <summary>True for an href of the element itself (not a url() in a style, not an animated value).</summary>
    public bool IsHref { get; init; }
}
