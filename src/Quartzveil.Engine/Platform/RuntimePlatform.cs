namespace Quartzveil.Engine;

public enum RuntimePlatform
{
    Desktop,
    Android,
}
