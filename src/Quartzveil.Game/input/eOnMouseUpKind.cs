namespace Quartzveil.Game;

/// <summary>Whom a relay with a message name addresses.</summary>
public enum eOnMouseUpKind
{
    ParentParent = 0,
    Parent = 1,
    Option = 2,
}
