using System.Numerics;
using Quartzveil.Desktop;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>
/// The window makes ready ahead what the components declare they can show (<see cref="ILeadsTo"/>) or keep resident
/// (<see cref="IKeepsResident"/>). A picture
/// that a tap shows without having been declared is one the player waits for: in the shipped room, none may.
/// </summary>
public class LeadsToTests
{
    private const string Room = "main";

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Whatever_a_tap_shows_in_the_room_was_planned_ahead(int seed)
    {
        var random = new Random(seed);
        var preferences = new MemoryPreferenceStore();
        var hooks = new GameHooks();
        var runtime = Start(preferences);
        var planner = new LeadPlanner();
        var missed = new SortedSet<string>(StringComparer.Ordinal);
        try
        {
            for (var i = 0; i < 3000; i++)
            {
                // Now and then a jump, as "goto" does, to get behind the locks a monkey cannot open.
                if (random.Next(20) == 0)
                {
                    var views = runtime.FindPath("/Views")!.Children.SelectMany(g => g.Children).Where(v => v.Parent!.Name != "ed").ToList();
                    hooks.Goto(runtime, views[random.Next(views.Count)].Name);
                    Frames(runtime, 2);
                    continue;
                }

                var tappable = runtime.DrawOrder().Where(o => o.Tap is { Enabled: true }).ToList();
                if (tappable.Count == 0) break;
                var existing = runtime.AllObjects().ToHashSet();
                var drawn = Drawn(runtime).ToHashSet();
                planner.Update(runtime);
                var planned = planner.Aims.Concat(planner.Kept).Select(a => (a.Object, (a.Sprite ?? a.Object.Sprite)?.Path)).ToHashSet();
                var target = tappable[random.Next(tappable.Count)];
                var at = target.WorldPlacement.TransformPoint(target.Tap!.Local.Center);
                runtime.Step(ScenarioRunner.FrameLength, new InputSnapshot { Pointer = at, Pressed = true });
                runtime.Step(ScenarioRunner.FrameLength, new InputSnapshot { Pointer = at, Released = true });
                if (runtime.SceneName != Room)
                {
                    runtime.Shutdown();
                    runtime = Start(preferences);
                    continue;
                }

                // Objects made on the spot (an advertisement) cannot be declared; everything else must have been.
                foreach (var look in Drawn(runtime))
                {
                    if (existing.Contains(look.Object) && !drawn.Contains(look) && !planned.Contains(look))
                        missed.Add($"{look.Object.Path} {look.Path} (after a tap on {target.Path})");
                }
            }
        }
        finally
        {
            runtime.Shutdown();
        }

        Assert.True(missed.Count == 0, "shown without being planned ahead:\n" + string.Join("\n", missed.Take(30)));
    }

    /// <summary>An item that comes into the bar changes no object's place in the tree, yet its enlarged picture is planned at once.</summary>
    [Fact]
    public void An_item_put_into_the_bar_alone_is_planned_again()
    {
        var runtime = Start(new MemoryPreferenceStore());
        try
        {
            Frames(runtime, 2);
            var planner = new LeadPlanner();
            planner.Update(runtime);
            var item = ItemManager.items.Values.First();
            var enlarged = item.SpriteFor(japanese: false)!.Path;
            Assert.DoesNotContain(planner.Aims, a => a.Sprite?.Path == enlarged);

            ItemManager.ShowItem(item.itemName);

            Assert.True(planner.Update(runtime));
            Assert.Contains(planner.Aims, a => a.Sprite?.Path == enlarged && a.Object == ItemManager.itemDetail!.GetComponent<ItemDetail>()!.sr);
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    [Fact]
    public void A_component_that_was_never_created_answers_from_its_fields()
    {
        using var world = new TestWorld("""
            objects:
              - name: Here
                children:
                  - name: Shelf
                    rect: [0, 0, 100, 100]
                    tap: true
                    components:
                      - GetItem: { _item: /Items/Key, MoveFrameAfterGet: true, nextFrame: /Away }
                    children:
                      - name: KeySprite
              - name: Away
                active: false
                children:
                  - name: Arrow
                    components:
                      - FrameMoverReq: { nextFrame: /Here, nextFrame_NC: /Elsewhere }
              - name: Elsewhere
                active: false
              - name: Items
                children:
                  - name: Key
            """);
        var never = world["Away/Arrow"].GetComponent<FrameMoverReq>()!;
        Assert.False(never.Created);
        Assert.Equal(["Here", "Elsewhere"], never.Destinations().Select(o => o.Name));

        var shelf = world["Here/Shelf"].GetComponent<GetItem>()!;
        Assert.Equal(["KeySprite", "Away"], shelf.Destinations().Select(o => o.Name));
    }

    /// <summary>
    /// The sprites drawn, each with its object. Texts are left out: a panel writes what the player types, which
    /// nobody can know ahead (a short text is made within the frame anyway).
    /// </summary>
    private static IEnumerable<(SceneObject Object, string? Path)> Drawn(Runtime runtime) =>
        runtime.DrawOrder().Where(o => o.Color.A > 0 && o.Sprite is not null && o.Size.X > 0 && o.Size.Y > 0).Select(o => (o, o.Sprite?.Path));

    private static void Frames(Runtime runtime, int count)
    {
        for (var i = 0; i < count; i++) runtime.Step(ScenarioRunner.FrameLength, InputSnapshot.None);
    }

    private static Runtime Start(MemoryPreferenceStore preferences)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new SceneLibrary(Repo.Content, GameLaunch.Registry),
            Preferences = preferences,
            Log = new Log(echoToStdout: false),
            System = new SystemFacts { Language = SystemLanguage.English },
        });
        runtime.Boot(Room);
        return runtime;
    }
}
