/*
 * Tells what stands at a path; Missing is the default value.
 */
namespace Quartzveil.Engine;

public enum PathKind
{
    Missing,
    File,
    Folder,
}
