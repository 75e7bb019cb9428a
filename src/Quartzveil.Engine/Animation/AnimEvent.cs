namespace Quartzveil.Engine;

/// <summary>At <see cref="time"/> the clip calls <see cref="function"/> by name, with <see cref="intParameter"/>, on its object.</summary>
public sealed class AnimEvent
{
    public float time;
    public string function = "";
    public int intParameter;
}
