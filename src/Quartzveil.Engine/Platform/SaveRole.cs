namespace Quartzveil.Engine;

/// <summary>Which copy of the save a file is; at equal generations the earlier role is the newer copy.</summary>
internal enum SaveRole
{
    Temp,
    Main,
    Backup,
}
