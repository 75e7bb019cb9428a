namespace Quartzveil.Engine;

/// <summary>A sprite that <paramref name="On"/> may show.</summary>
/// <param name="Scale">The local scale the object takes while it shows the sprite, when the component sets one.</param>
public readonly record struct ShownSprite(SceneObject On, SpriteRef Sprite, float? Scale = null);
