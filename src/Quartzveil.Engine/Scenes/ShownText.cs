namespace Quartzveil.Engine;

/// <summary>Words that <paramref name="On"/> may show, in the label they are drawn with.</summary>
public readonly record struct ShownText(SceneObject On, TextLabel Label);
