using System.Text.Json;

namespace Quartzveil.Desktop;

/// <summary>
/// What the window remembers of the player's choices (muted, full screen) across starts. A small file of its
/// own next to the save, never in the game's save; a file that cannot be read or written is simply ignored.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop.json";

    public bool Muted { get; set; }

    public bool Fullscreen { get; set; }

    public static DesktopSettings Load(string dataDir)
    {
        try
        {
            var path = Path.Combine(dataDir, FileName);
            if (File.Exists(path)) return JsonSerializer.Deserialize<DesktopSettings>(File.ReadAllText(path)) ?? new DesktopSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }

        return new DesktopSettings();
    }

    public void Save(string dataDir)
    {
        try
        {
            var path = Path.Combine(dataDir, FileName);
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
