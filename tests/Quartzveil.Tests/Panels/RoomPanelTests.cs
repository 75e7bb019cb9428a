/*
 * Checks the lock panels of the main scene in two ways: one test reads the loaded objects without
 * running them, the other boots a runtime on a save whose numbers fit no dial or socket. The
 * second goes from stored values through boot to a tap on the affected part, then looks at what is
 * active and what was logged.
 */
using System.Reflection;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>The room's thirteen locks as the game scene sets them up.</summary>
public class RoomPanelTests
{
    private static readonly SceneLoadResult Scene = new SceneLibrary(Repo.Content, GameLaunch.Registry).Load("main");

    /// <summary>
    /// Walks the tree below each root again on each enumeration; OfType also finds panels of types
    /// derived from PanelBase.
    /// </summary>
    private static IEnumerable<PanelBase> Panels =>
        Scene.Roots.SelectMany(r => r.SelfAndDescendants()).SelectMany(o => o.Components).OfType<PanelBase>();

    [Fact]
    public void The_room_has_its_thirteen_panels_and_every_sound_field_of_each_names_a_sound()
    {
        // Comes first because panels lost to a load error would show up below only as a wrong list
        // of names.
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

    [Theory]
    [InlineData("CatPanel", "Cat_Num0", 99, "Views/south/CatPanel/Panel/TL")]
    [InlineData("CatPanel", "Cat_Num1", -3, "Views/south/CatPanel/Panel/TR")]
    [InlineData("DoorBomb", "Bomb_Num0", 42, "Views/north/DoorBomb/BombPanel/D0")]
    public void A_hand_edited_save_with_a_value_no_dial_or_socket_has_shows_the_lock_without_failing(string view, string key, int value, string dial)
    {
        // Held in memory, so the odd values go in as they stand and no save on disk is involved.
        var saved = new MemoryPreferenceStore();
        saved.SetInt(key, value);
        saved.SetInt("isSaved", 1);
        saved.SetString("CurrentFrame", view);
        var log = new Log(echoToStdout: false);
        var runtime = new Runtime(new RuntimeOptions { Scenes = new SceneLibrary(Repo.Content, GameLaunch.Registry), Preferences = saved, Log = log });
        runtime.Boot("main");
        try
        {
            runtime.Step(1f / 60f, InputSnapshot.None);
            var target = runtime.FindPath("/" + dial)!;
            // Aims at the centre of the object's own tap area, turned from local into world
            // coordinates, so the test follows the layout if the object moves.
            var at = target.WorldPlacement.TransformPoint(target.Tap!.Local.Center);
            runtime.Step(1f / 60f, new InputSnapshot { Pointer = at, Pressed = true });
            runtime.Step(1f / 60f, new InputSnapshot { Pointer = at, Released = true });

            Assert.True(runtime.FindPath("/" + dial)!.ActiveInHierarchy);
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            runtime.Shutdown();
        }
    }
}
