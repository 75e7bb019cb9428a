using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>One condition on the state store: <see cref="key"/> must hold exactly <see cref="v"/>.</summary>
public class clsRequirement
{
    public string key = "";
    public int v;

    /// <summary>Holds when every entry matches; an absent or empty list holds. Stops at the first mismatch.</summary>
    public static bool IsSatisfy(clsRequirement[]? req)
    {
        if (req is null) return true;
        foreach (var r in req)
        {
            if (Settings.data[r.key] != r.v) return false;
        }

        return true;
    }

    /// <summary>Holds like <see cref="IsSatisfy"/>, but reads every entry: what the displays of a view ask.</summary>
    public static bool AllMatch(clsRequirement[]? req)
    {
        if (req is null) return true;
        var all = true;
        foreach (var r in req) all &= Settings.data[r.key] == r.v;
        return all;
    }

    /// <summary>The short form of a scene file: "Clock_isCleared=1".</summary>
    public static clsRequirement FromScalar(string text)
    {
        var eq = text.IndexOf('=');
        if (eq <= 0 || !int.TryParse(text[(eq + 1)..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw new FormatException("a requirement is written \"key=value\"");
        return new clsRequirement { key = text[..eq].Trim(), v = value };
    }

    /// <summary>Reports every key of a list that the key table lacks.</summary>
    public static void Check(clsRequirement[]? req, ContentCheck check, string usedFor)
    {
        foreach (var r in req ?? []) check.StateKey(r.key, usedFor);
    }
}
