using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>What the components' <see cref="ILeadsTo.Destinations"/> share: the fields that are set, in order.</summary>
public static class Leads
{
    public static IEnumerable<SceneObject> Of(params SceneObject?[] objects)
    {
        foreach (var o in objects)
        {
            if (o is not null) yield return o;
        }
    }
}
