namespace Quartzveil.Engine;

/// <summary>A text drawn inside its object's rectangle, centred vertically.</summary>
public sealed class TextLabel
{
    public string Value { get; set; } = "";
    public float Size { get; set; } = 40f;
    public Color4 Color { get; set; } = Color4.Ink;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; } = true;
}
