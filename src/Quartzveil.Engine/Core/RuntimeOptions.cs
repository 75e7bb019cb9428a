namespace Quartzveil.Engine;

/// <summary>Everything a runtime is built from: the content, the services of the platform it runs on.</summary>
public sealed class RuntimeOptions
{
    public required SceneLibrary Scenes { get; init; }
    public required IPreferenceStore Preferences { get; init; }
    public required Log Log { get; init; }
    public SystemFacts System { get; init; } = new();
    public IAudio? Audio { get; init; }
    public IUrlOpener Urls { get; init; } = new RecordingUrlOpener();
    public IWebClient Web { get; init; } = new OfflineWebClient();

    /// <summary>Who is told what the game's state is asked and told; null for a game that is only played.</summary>
    public IStateObserver? Observer { get; init; }

    /// <summary>
    /// Makes the run's ad networks, on their first use: an ad is shown as objects of the run, so the networks need it.
    /// Null runs without ads (<see cref="AdNetworks.None"/>).
    /// </summary>
    public Func<Runtime, AdNetworks>? Ads { get; init; }
}
