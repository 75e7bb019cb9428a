namespace Quartzveil.Game;

/// <summary>One run's progress as <see cref="Settings"/> keeps it: the state store, the three loose values, the game values and the links.</summary>
internal sealed class RoomProgress
{
    public RoomProgress() => Defaults = Store;

    public StateStore Store { get; set; } = new();

    /// <summary>The very store <see cref="Store"/> is, after every <see cref="Settings.Init"/>; a missing key loads as it stands.</summary>
    public StateStore Defaults { get; set; }

    /// <summary>The game's own saved values, beside the key table.</summary>
    public GameValues Values { get; } = new();

    public bool IsSaved { get; set; }

    public int BombNum { get; set; }

    public bool IsCleared { get; set; }

    public string AppId { get; set; } = "";

    public string HomeUrl { get; set; } = "";

    public string AppsUrlJa { get; set; } = "";

    public string AppsUrlEn { get; set; } = "";

    public string AppsUrl { get; set; } = "";

    public string PcUrl { get; set; } = "";

    public string HalvorUrl { get; set; } = "";

    public string TwitterUrl { get; set; } = "";

    public string FacebookUrl { get; set; } = "";

    /// <summary>Where Android keeps each app's data; a test points it at a folder of its own.</summary>
    public string AndroidDataFolder { get; set; } = "/data/data/";
}
