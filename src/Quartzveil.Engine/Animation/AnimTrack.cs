namespace Quartzveil.Engine;

/// <summary>One animated property of one object, named by a path relative to the animator's object.</summary>
public sealed class AnimTrack
{
    public string target = ".";
    public AnimProperty property;
    public AnimKey[] keys = [];

    /// <summary>The value at time <paramref name="time"/>: linear between keys, held before the first and after the last.</summary>
    public float[] Sample(float time)
    {
        if (keys.Length == 0) return [];
        if (time <= keys[0].t) return keys[0].v;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].t) continue;
            var a = keys[i - 1];
            var b = keys[i];
            if (property == AnimProperty.active) return a.v; // a flag steps, it does not fade
            var f = b.t == a.t ? 1f : (time - a.t) / (b.t - a.t);
            return a.v.Zip(b.v, (x, y) => x + (y - x) * f).ToArray();
        }

        return keys[^1].v;
    }
}
