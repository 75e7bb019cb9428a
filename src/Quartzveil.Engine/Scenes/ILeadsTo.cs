namespace Quartzveil.Engine;

/// <summary>
/// A component that can show a view or an object says which ones, so that their art can be made ready before
/// the player gets there. Read from the scene's fields alone, like <see cref="IChecksContent"/>: it must answer
/// for components that have not been created yet, and it lists every place a tap could lead, not only the one
/// the current state would pick. Unset fields are simply left out.
/// </summary>
public interface ILeadsTo
{
    IEnumerable<SceneObject> Destinations();
}
