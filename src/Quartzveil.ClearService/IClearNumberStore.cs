namespace Quartzveil.ClearService;

/// <summary>Where the clear numbers are counted.</summary>
public interface IClearNumberStore
{
    /// <summary>What the start-up log line says about where the numbers live (never a password).</summary>
    string Description { get; }

    /// <summary>Creates the table if it is not there yet; safe to run on every start.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Counts one more escape of <paramref name="app"/> and returns its number, 1 for the
    /// first. Two calls never return the same number, from any number of instances. A store that has
    /// no room left throws <see cref="StoreFullException"/>.</summary>
    Task<long> TakeNextAsync(string app, CancellationToken cancellationToken);
}

/// <summary>The store has no room for one more count (its disk or its database is full): a trouble
/// of the service's own that is known and needs no stack trace, only someone to make room.</summary>
public sealed class StoreFullException(string message, Exception inner) : Exception(message, inner);
