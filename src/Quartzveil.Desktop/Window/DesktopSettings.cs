using System.Text.Json;
using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// What the window remembers of the player's choices (muted, full screen) across starts. A small file of its
/// own in the config folder (<see cref="UserFolders"/>), never in the game's save; a file that cannot be read or
/// written is simply ignored.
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
            // Read on the window's thread before the first frame: a pipe there must not hold the window up, nor
            // a link to an endless device fill the memory.
            var text = SafeFile.ReadAllText(Path.Combine(dataDir, FileName), FileLimits.DesktopSettings);
            return JsonSerializer.Deserialize<DesktopSettings>(text) ?? new DesktopSettings();
        }
        catch (Exception)
        {
            // Whatever is wrong with it (not there, not a file, not JSON, not text), the choices start afresh:
            // two flags are not worth stopping a start for.
        }

        return new DesktopSettings();
    }

    public void Save(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, FileName);
            var temp = path + ".tmp";
            // Made afresh, so that whatever stood at the temporary name (a link, say) is replaced, not written through.
            File.Delete(temp);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write)) file.Write(JsonSerializer.SerializeToUtf8Bytes(this));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
