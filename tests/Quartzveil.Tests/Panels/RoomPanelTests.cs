using System.Reflection;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>The room's thirteen locks as the game scene sets them up.</summary>
public class RoomPanelTests
{
    private static readonly SceneLoadResult Scene = new SceneLibrary(Repo.Content, GameLaunch.Registry).Load("main");

    private static IEnumerable<PanelBase> Panels =>
        Scene.Roots.SelectMany(r => r.SelfAndDescendants()).SelectMany(o => o.Components).OfType<PanelBase>();

    [Fact]
    public void The_room_has_its_thirteen_panels_and_every_sound_field_of_each_names_a_sound()
    {
        Assert.Empty(Scene.Errors);
        Assert.Equal(
            ["BlueToolBox", "Bomb", "Cat", "Clock", "Dustbox", "Kobako", "Nankin", "Projector", "Projector2", "RedToolBox", "Underbox", "YKodana", "YellowCan"],
            Panels.Select(p => p._name).Order(StringComparer.Ordinal));

        // A sound field left empty is silent where the room means a sound, even where today's settings never reach it.
        var unset = Panels.SelectMany(p => p.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.FieldType == typeof(SoundSource) && f.GetValue(p) is null)
                .Select(f => $"{p._name}.{f.Name}"))
            .ToList();
        Assert.Empty(unset);
    }
}
