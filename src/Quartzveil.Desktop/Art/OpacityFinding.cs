namespace Quartzveil.Desktop;

/// <summary>An <c>opacity</c> in an SVG file: folded into its paint, or left with the reason.</summary>
/// <param name="Line">The line of the attribute (the style attribute, when it is written there).</param>
/// <param name="Element">The element that carried it, as "&lt;rect&gt;" or "&lt;g id="x"&gt;".</param>
/// <param name="Note">What the fold made of it, or why it stays.</param>
internal sealed record OpacityFinding(int Line, string Element, string Note);
