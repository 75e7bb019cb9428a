/*
 * Plays four spots that each take one item from the bar and then react to further taps. A test
 * builds the scene from one YAML constant, selects an item, taps the spot, and checks the sounds
 * and the shown view together through TapAndSee. Progress is kept in iss keys and Switch_Num, so
 * the tests also leave the view and return with Revisit to see the sprites rebuilt from state,
 * without the waits. Timed steps are pinned by one wait that ends just before the change and one
 * that ends just after it.
 */
using Quartzveil.Game;
using static Quartzveil.Tests.GimmickScene;

namespace Quartzveil.Tests;

/// <summary>The handle, turtle, projector and switch spots.</summary>
public class SpotTests
{
    /// <summary>
    /// The tests tell refusal, placing and moving on apart by three different sounds: Locked, Place
    /// and Move. The handle sprite is a sibling of the spot, which is why spSet starts with "../".
    /// </summary>
    private const string Plinth = """
        - name: Plinth
          rect: [70, 800, 760, 220]
          tap: true
          components:
            - SetTotte: { _item: /Inventory/Items/Totte, soundNC: /SoundManager/Locked, soundSet: /SoundManager/Place, soundMove: /SoundManager/Move, nextFrame: ../../Next, spSet: ../Handle }
        - { name: Handle, rect: [0, 0, 10, 10], sprite: placed.svg }
        """;

    private const string Rock = """
        - name: Rock
          rect: [330, 600, 240, 130]
          tap: true
          components:
            - SetTurtle: { _item: /Inventory/Items/Turtle, soundSet: /SoundManager/Place, soundSet2: /SoundManager/Bubble, soundMove: /SoundManager/Move, nextFrame: ../../Next, spSet: ../Turtle, spSet2: ../StandOpen }
        - { name: Turtle, rect: [0, 0, 10, 10], sprite: placed.svg }
        - { name: StandOpen, rect: [0, 0, 10, 10], sprite: placed.svg }
        """;

    /// <summary>
    /// The two targets are different views, so the name of the shown view is enough to tell which
    /// branch the tap took.
    /// </summary>
    private const string Stand = """
        - name: StandTop
          rect: [250, 500, 400, 300]
          tap: true
          components:
            - SetProjector: { _item: /Inventory/Items/Projector, soundSet: /SoundManager/Place, soundMove: /SoundManager/Move, nextFrame: ../../Next, nextFrame2: ../../Else, spSet: ../OnStand }
        - { name: OnStand, rect: [0, 0, 10, 10], sprite: placed.svg }
        """;

    private const string Lever = """
        - name: SlotLever
          rect: [240, 420, 520, 460]
          tap: true
          components:
            - ProjectorSwitch: { _item: /Inventory/Items/Card, soundSet: /SoundManager/Place, spSetSwitch1: ../Up, spSetSwitch2: ../Down, soundChange: /SoundManager/Lever, animFrame: ../../Next }
        - { name: Up, rect: [0, 0, 10, 10], sprite: placed.svg }
        - { name: Down, rect: [0, 0, 10, 10], sprite: placed.svg }
        """;

    /// <summary>
    /// Reads the object's own flag, not whether its view is visible, so it still gives an answer
    /// after the game has moved on to Next.
    /// </summary>
    private static bool On(TestWorld w, string name) => w["Views/g/Here/" + name].ActiveSelf;

    /// <summary>The sounds the tap started, and the view shown after it.</summary>
    private static (string Sounds, string Shown) TapAndSee(TestWorld w, string spot)
    {
        // The mark is taken before the tap so that only new sounds are counted. They are joined
        // with commas, so a silent tap gives "" and two sounds would give "A,B".
        var mark = w.Runtime.SoundsStarted.Count;
        w.Tap("Views/g/Here/" + spot);
        return (string.Join(",", SoundsSince(w, mark)), Shown(w));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Rose")]
    public void The_plinth_will_not_open_without_its_handle_keeps_the_fitting_tap_and_then_opens(string? wrong)
    {
        using var w = World(Plinth);
        Assert.False(On(w, "Handle"));
        // With null nothing is selected, with Rose the wrong item is. Both have to end in the same
        // Locked refusal.
        if (wrong is not null) Select(w, wrong);
        Assert.Equal(("Locked", "Here"), TapAndSee(w, "Plinth"));

        Select(w, "Totte");
        // The tap that places the handle stays on Here. Only the next tap, made with the handle
        // already in, leads to Next.
        Assert.Equal(("Place", "Here"), TapAndSee(w, "Plinth"));
        Assert.True(On(w, "Handle"));
        // Reading the store rather than Settings.data shows that the placing was saved, not just
        // remembered.
        Assert.Equal(1, w.Preferences.GetInt("issTotte", 0));
        Assert.Equal("", ItemManager.slots[1].itemName);
        AssertConserved(w);

        Assert.Equal(("Move", "Next"), TapAndSee(w, "Plinth"));
        // Coming back must show the handle from its saved key, since its item has already left
        // slot 1 and could not be placed again.
        Revisit(w);
        Assert.True(On(w, "Handle"));
        Assert.Equal(("Move", "Next"), TapAndSee(w, "Plinth"));
    }

    [Fact]
    public void The_turtle_is_saved_first_then_shows_and_its_second_sprite_follows_half_a_second_later()
    {
        using var w = World(Rock);
        // Unlike the plinth, the rock answers a tap without its item with no sound at all.
        Assert.Equal(("", "Here"), TapAndSee(w, "Rock"));
        Select(w, "Turtle");

        Assert.Equal(("Place", "Here"), TapAndSee(w, "Rock"));
        Assert.Equal(1, w.Preferences.GetInt("issTurtle", 0));
        Assert.Equal("", ItemManager.slots[4].itemName);
        Assert.True(On(w, "Turtle"));
        Assert.False(On(w, "StandOpen"));
        // The second sprite is due at 0.5 seconds: still hidden at 0.45, shown at 0.45 + 0.1 =
        // 0.55.
        w.Wait(0.45);
        Assert.False(On(w, "StandOpen"));
        w.Wait(0.1);
        Assert.True(On(w, "StandOpen"));
        Assert.Equal("Bubble", w.Runtime.SoundsStarted[^1]);
        AssertConserved(w);

        Assert.Equal(("Move", "Next"), TapAndSee(w, "Rock"));
        var mark = w.Runtime.SoundsStarted.Count;
        Revisit(w);
        // On a later visit both sprites stand at once, and the empty sound list shows that Bubble
        // belongs to the first placing only.
        Assert.True(On(w, "Turtle") && On(w, "StandOpen"));
        Assert.Empty(SoundsSince(w, mark));
    }

    [Fact]
    public void A_tap_during_the_turtles_wait_leads_on_and_the_second_sprite_waits_for_the_next_visit()
    {
        using var w = World(Rock);
        Select(w, "Turtle");
        w.Tap("Views/g/Here/Rock");
        w.Wait(0.2);

        Assert.Equal(("Move", "Next"), TapAndSee(w, "Rock"));
        var mark = w.Runtime.SoundsStarted.Count;
        // By now 0.2 + 0.5 = 0.7 seconds have passed since the turtle was placed, well beyond the
        // half second, so a wait that outlived the view would have shown the sprite and sounded
        // Bubble.
        w.Wait(0.5);
        Assert.Empty(SoundsSince(w, mark));
        Assert.False(On(w, "StandOpen"));

        Revisit(w);
        // The key was saved when the turtle was placed, so the cut-off wait loses nothing: the
        // visit shows both sprites from it.
        Assert.True(On(w, "Turtle") && On(w, "StandOpen"));
        Assert.Empty(SoundsSince(w, mark));
    }

    [Theory]
    [InlineData(0, "Next")]
    [InlineData(1, "Else")]
    public void The_placed_projector_leads_to_its_back_or_once_the_card_is_in_to_the_show(int card, string leadsTo)
    {
        using var w = World(Stand);
        // The card first: it is not what the stand takes.
        Select(w, "Card");
        Assert.Equal(("", "Here"), TapAndSee(w, "StandTop"));
        Assert.False(On(w, "OnStand"));
        // The key is set directly, as if the card were already in the switch. With 0 the stand
        // leads to nextFrame, with 1 to nextFrame2.
        Settings.data["issCard"] = card;

        Select(w, "Projector");
        Assert.Equal(("Place", "Here"), TapAndSee(w, "StandTop"));
        Assert.True(On(w, "OnStand"));
        Assert.Equal(1, w.Preferences.GetInt("issProjector", 0));
        AssertConserved(w);

        Assert.Equal(("Move", leadsTo), TapAndSee(w, "StandTop"));
    }

    [Fact]
    public void The_switch_takes_the_card_turns_once_and_starts_the_show_once_even_when_tapped_during_its_wait()
    {
        using var w = World(Lever);
        Assert.Equal(("", "Here"), TapAndSee(w, "SlotLever"));
        // Before the card is in, neither position of the lever shows, whatever Switch_Num holds.
        Assert.False(On(w, "Up") || On(w, "Down"));

        Select(w, "Card");
        Assert.Equal(("Place", "Here"), TapAndSee(w, "SlotLever"));
        Assert.True(On(w, "Up"));
        Assert.False(On(w, "Down"));
        Assert.Equal(1, w.Preferences.GetInt("issCard", 0));
        // Placing the card does not turn the switch. Switch_Num 0 goes with the Up sprite, and the
        // next tap makes it 1 and shows Down.
        Assert.Equal(0, Settings.data["Switch_Num"]);
        AssertConserved(w);

        Assert.Equal(("Lever", "Here"), TapAndSee(w, "SlotLever"));
        Assert.False(On(w, "Up"));
        Assert.True(On(w, "Down"));
        Assert.Equal(1, w.Preferences.GetInt("Switch_Num", 0));
        // The second tap falls inside the wait. The view is still Here at 0.4 + 0.3 = 0.7 seconds
        // after the first tap and Next at 0.8, so the extra tap neither shortens the wait nor
        // starts it over, which would have put the change past 1.1 seconds.
        w.Wait(0.4);
        Assert.Equal(("", "Here"), TapAndSee(w, "SlotLever"));
        w.Wait(0.3);
        Assert.Equal("Here", Shown(w));
        w.Wait(0.1);
        Assert.Equal("Next", Shown(w));
        w.Wait(1);
        Assert.Equal("Next", Shown(w));

        Revisit(w);
        Assert.True(On(w, "Down"));
        // A switch already turned stays silent, and a wait of 1 second, longer than the 0.8 the
        // show needed before, proves that it does not start again.
        Assert.Equal(("", "Here"), TapAndSee(w, "SlotLever"));
        w.Wait(1);
        Assert.Equal("Here", Shown(w));
    }
}
