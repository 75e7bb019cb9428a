namespace Quartzveil.Engine;

public enum PathKind
{
    Missing,
    File,
    Folder,

    /// <summary>A symbolic link, dangling or not: never followed, whatever it points at.</summary>
    Link,
}
