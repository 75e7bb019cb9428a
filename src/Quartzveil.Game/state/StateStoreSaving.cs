using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A save hands the store to the preferences as it is, without giving out the array it keeps.</summary>
internal static class StateStoreSaving
{
    /// <summary>What <see cref="IPreferenceStore.SetInts"/> does, for the state store.</summary>
    public static void SetInts(this IPreferenceStore prefs, StateStore entries, string? except = null) => entries.SaveTo(prefs, except);
}
