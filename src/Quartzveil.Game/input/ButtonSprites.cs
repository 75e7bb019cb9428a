using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A set of dial images, shared by every dial that names this object.</summary>
public class ButtonSprites : Component, IChecksContent
{
    public SpriteRef[] sprites = [];

    public void Check(ContentCheck check)
    {
        if (sprites.Length == 0) check.Problem("ButtonSprites holds no sprites");
    }
}
