namespace Quartzveil.Engine;

/// <summary>
/// The few file operations the save needs. A seam so that a full disk or a refused write can be
/// played through in a test without filling a real disk.
/// </summary>
public interface IFileSystem
{
    /// <summary>What is at the path: nothing, a file, a folder, or a link (never followed).</summary>
    PathKind KindOf(string path);

    long Length(string path);

    /// <summary>A regular file's bytes, up to the largest a save can be; anything else is a <see cref="FileRefusedException"/>.</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates the file, writes the bytes and forces them to the disk before returning.</summary>
    void WriteDurably(string path, byte[] bytes);

    /// <summary>Renames a file, replacing whatever file stood at the destination, in one step.</summary>
    void Move(string from, string to);

    void Delete(string path);

    /// <summary>The files of a folder whose names match a pattern with * wildcards.</summary>
    IReadOnlyList<string> Files(string dir, string pattern);
}
