namespace Quartzveil.ClearService;

/// <summary>The "ClearService" section of the settings.</summary>
public sealed class ClearServiceOptions
{
    public const string Section = "ClearService";

    /// <summary>The app ids that get clear numbers; any other "app" is refused.</summary>
    public string[] Apps { get; set; } = [];

    /// <summary>Requests one client address may make in each window.</summary>
    public int PermitLimit { get; set; } = 30;

    public double WindowSeconds { get; set; } = 60;

    /// <summary>The bits of an IPv6 address that name one client for the limit: a subscriber owns a
    /// whole /64 and can change address with each request. IPv4 clients count by their address.</summary>
    public int Ipv6PrefixLength { get; set; } = 64;

    /// <summary>Addresses whose X-Forwarded-For is believed. Anyone else could name any client and
    /// so dodge the limit, which is why none are trusted unless listed.</summary>
    public string[] KnownProxies { get; set; } = [];

    /// <summary>Networks (CIDR, "10.0.0.0/8") whose X-Forwarded-For is believed.</summary>
    public string[] KnownNetworks { get; set; } = [];

    /// <summary>The SQLite file, relative to the content root; used when no PostgreSQL connection
    /// string is given.</summary>
    public string SqlitePath { get; set; } = "data/clearnumbers.db";
}
