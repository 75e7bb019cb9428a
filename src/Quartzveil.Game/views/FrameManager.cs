using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The root of the view tree (root → groups → views). Before the first frame it hides every view, shows the
/// one the player saw last, and has every view outside the group "ed" record itself when shown.
/// </summary>
public class FrameManager : Component, INamesScreen, IKeepsResident
{
    public const string StartView = "N";

    public SceneObject[] _frames = [];

    /// <summary>The views the player keeps returning to (the walls): their art stays ready.</summary>
    public SceneObject[] resident = [];

    public override void OnStart()
    {
        var saved = Runtime.Preferences.GetString("CurrentFrame", StartView);
        Runtime.Log.Info("START VIEW : " + saved);
        _frames = Object.Children.ToArray();
        foreach (var group in _frames)
        {
            foreach (var view in group.Children) view.SetActive(false);
        }

        // A saved name that no view bears would leave the screen blank for good; start over at the start view.
        var name = Views().Any(v => v.Name == saved) ? saved : StartView;
        if (name != saved) Runtime.Log.Warning($"No view is named \"{saved}\"; the game starts at {StartView}.");

        foreach (var group in _frames)
        {
            foreach (var view in group.Children.ToArray())
            {
                if (group.Name != "ed") view.AddComponent(new SaveCurrentFrame());
                if (view.Name == name) view.SetActive(true);
            }
        }
    }

    /// <summary>Every view, group by group in tree order.</summary>
    public IEnumerable<SceneObject> Views() => Object.Children.SelectMany(g => g.Children);

    /// <summary>The views shown, by name; what is inside a view does not make another screen.</summary>
    public IEnumerable<string> ScreenNames() => Views().Where(v => v.ActiveSelf && v.Parent!.ActiveSelf).Select(v => v.Name);

    public bool NamesAllBelow => true;

    public IEnumerable<SceneObject> Resident() => resident.Where(v => v is not null);
}
