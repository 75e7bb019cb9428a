namespace Quartzveil.Engine;

/// <summary>A sprite, named by its asset path below the content's sprites folder (e.g. "hud/back.svg").</summary>
public sealed record SpriteRef(string Path)
{
    public override string ToString() => Path;
}
