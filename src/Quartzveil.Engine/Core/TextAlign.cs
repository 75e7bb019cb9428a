/*
 * Sets where a label's text sits horizontally; a TextLabel starts out with Center.
 */
namespace Quartzveil.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
