using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Marks a screen's loading overlay; it is shown by making its object active.</summary>
public class GUINowloading : Component, INamesScreen
{
    public IEnumerable<string> ScreenNames() => [Object.Name];
}
