/*
 * Plays the pickup and placing components through real taps in small rooms that
 * InventoryScene.World builds from YAML. Each test taps or selects, then compares the picture with
 * the state behind it: the flags in Settings.data, the slots of ItemManager and, where saving
 * matters, the preference store. In those flags isvRose = 1 means that Rose still lies in the room
 * and issRose = 1 that it has been placed. Components read the flags again when their view is
 * shown, so tests that change a flag by hand hide and show the view before looking.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class PickupAndUseTests
{
    private const string RoseItem = "/Inventory/Items/Rose";

    /// <summary>
    /// Joins the names of the active views, so comparing with "Next" also proves that "Here" went
    /// away: with both active the text would be "Here,Next".
    /// </summary>
    private static string Shown(TestWorld w) =>
        string.Join(",", w["Views/g"].Children.Where(v => v.ActiveInHierarchy).Select(v => v.Name));

    /// <summary>Hides and shows the view again, as leaving it and coming back does.</summary>
    private static void Revisit(TestWorld w)
    {
        // The hiding has to come first, because showing a view that is already active would be no
        // new showing and its components would not look at the flags again.
        w["Views/g/Here"].SetActive(false);
        w["Views/g/Here"].SetActive(true);
    }

    /// <summary>
    /// Puts the item into the bar and taps the slot it landed in, found by name: Rose sits in slot
    /// 2, so the tap goes to Inventory/slots/slot2. First throws if the item reached no slot, which
    /// stops a test before it can pass for the wrong reason.
    /// </summary>
    private static void Select(TestWorld w, string item)
    {
        ItemManager.ShowItem(item);
        var slot = ItemManager.slots.Select((s, i) => (s, i)).First(p => p.s.itemName == item).i;
        w.Tap($"Inventory/slots/slot{slot}");
    }

    [Theory]
    [InlineData(false, "Here")]
    [InlineData(true, "Next")]
    public void A_pickup_gives_the_item_once_and_afterwards_moves_on_only_when_told_to(bool moveAfter, string secondTapShows)
    {
        // The double dollar sign makes only double braces insert values, so the single braces stay
        // YAML. The bool is lowered because C# writes it as "True".
        using var world = InventoryScene.World($$"""
            - name: Spot
              rect: [0, 200, 100, 100]
              tap: true
              components:
                - GetItem: { _item: {{RoseItem}}, MoveFrameAfterGet: {{moveAfter.ToString().ToLowerInvariant()}}, nextFrame: ../../Next, sndMove: /SoundManager/Move }
              children:
                - { name: Art, rect: [0, 200, 100, 100], sprite: rose.svg }
            """);

        world.Tap("Views/g/Here/Spot");

        Assert.False(world["Views/g/Here/Spot/Art"].ActiveSelf);
        Assert.Equal(",,Rose,,,", InventoryScene.Slots(world));
        Assert.True(world["Inventory/ItemDetail"].ActiveSelf);
        Assert.Equal(0, Settings.data["isvRose"]);
        // The default of 1 differs from the expected 0, so a flag that was never saved fails here
        // instead of passing as taken.
        Assert.Equal(0, world.Preferences.GetInt("isvRose", 1));
        Assert.Equal(",,Rose,,,", world.Preferences.GetString("Items"));
        // The whole list is compared, so an extra sound or the reverse order fails too.
        Assert.Equal(["Get", "ItemSelect"], world.Runtime.SoundsStarted);

        // The pickup opened the detail view; it is closed before the room is tapped again.
        world.Tap("Inventory/ItemDetail/Close");
        world.Tap("Views/g/Here/Spot");
        // The second tap finds nothing to take. It leads to Next only with MoveFrameAfterGet, and
        // in both cases the slots must not change.
        Assert.Equal(secondTapShows, Shown(world));
        Assert.Equal(",,Rose,,,", InventoryScene.Slots(world));

        // Coming back keeps the taken item out of the room, also after a restart.
        world["Views/g/Next"].SetActive(false);
        // Next may be showing after the second tap, so it is hidden above before Here is brought
        // back.
        Revisit(world);
        Assert.False(world["Views/g/Here/Spot/Art"].ActiveSelf);
        world.Restart();
        Assert.False(world["Views/g/Here/Spot/Art"].ActiveSelf);
        Assert.Equal(",,Rose,,,", InventoryScene.Slots(world));
    }

    [Fact]
    public void A_guarded_pickup_stays_hidden_and_untouchable_until_its_requirements_hold()
    {
        using var world = InventoryScene.World($$"""
            - name: Spot
              rect: [0, 200, 100, 100]
              tap: true
              components:
                - GetItemReq: { requirement: [issIronBall=1], _item: {{RoseItem}}, sp: Art }
              children:
                - { name: Art, rect: [0, 200, 100, 100], sprite: rose.svg }
            """);
        Assert.False(world["Views/g/Here/Spot/Art"].ActiveSelf);

        // Tapping while issIronBall is not yet 1 must change nothing: Rose stays in the room
        // (isvRose = 1) and the bar stays empty.
        world.Tap("Views/g/Here/Spot");
        Assert.Equal(1, Settings.data["isvRose"]);
        Assert.Equal(",,,,,", InventoryScene.Slots(world));

        Settings.data["issIronBall"] = 1;
        // Meeting the requirement does not by itself show the item; the art appears only after the
        // view is shown again.
        Assert.False(world["Views/g/Here/Spot/Art"].ActiveSelf);
        Revisit(world);
        Assert.True(world["Views/g/Here/Spot/Art"].ActiveSelf);
        world.Tap("Views/g/Here/Spot");
        Assert.Equal(",,Rose,,,", InventoryScene.Slots(world));
        Assert.False(world["Views/g/Here/Spot/Art"].ActiveSelf);
    }

    [Theory]
    // Without a list both components treat the condition as met; every entry must hold otherwise.
    [InlineData("", false, true)]
    [InlineData("requirement: [],", false, true)]
    [InlineData("requirement: [issRose=1, issCat=1],", false, true)]
    [InlineData("requirement: [issRose=1, issCat=0],", true, false)]
    public void Display_components_follow_their_list_each_time_the_view_is_shown(string list, bool hideShows, bool showShows)
    {
        // A starts visible and B hidden, so each component has something to change. With issRose
        // and issCat both 1, the list asking for issCat=0 fails on its second entry: A is not
        // hidden and B is not shown.
        using var world = InventoryScene.World($$"""
            - { name: Hider, components: [{ HideItem: { {{list}} spSet: ../A } }] }
            - { name: Shower, components: [{ ShowItem: { {{list}} spSet: ../B } }] }
            - { name: A, rect: [0, 0, 10, 10], sprite: placed.svg }
            - { name: B, rect: [0, 0, 10, 10], sprite: placed.svg, active: false }
            """);
        // The flags are set after the scene has already been shown once, so only the Revisit below
        // lets the components judge them.
        Settings.data["issRose"] = 1;
        Settings.data["issCat"] = 1;

        Revisit(world);

        Assert.Equal(hideShows, world["Views/g/Here/A"].ActiveSelf);
        Assert.Equal(showShows, world["Views/g/Here/B"].ActiveSelf);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("Crane", false)]
    [InlineData("Rose", true)]
    public void A_place_takes_only_the_selected_item_and_then_takes_no_more_taps(string? selected, bool placed)
    {
        using var world = InventoryScene.World($$"""
            - name: Spot
              rect: [0, 200, 100, 100]
              tap: true
              components:
                - SetItem: { _item: {{RoseItem}}, soundSet: /SoundManager/Place, spSet: Art }
              children:
                - { name: Art, rect: [0, 200, 100, 100], sprite: placed.svg }
            """);
        Assert.False(world["Views/g/Here/Spot/Art"].ActiveSelf);
        // Rose is in the bar in all three cases, so what differs is only the selection: nothing,
        // the wrong item, or Rose itself.
        ItemManager.ShowItem("Rose");
        if (selected is not null) Select(world, selected);

        world.Tap("Views/g/Here/Spot");

        Assert.Equal(placed ? 1 : 0, Settings.data["issRose"]);
        Assert.Equal(placed, world["Views/g/Here/Spot/Art"].ActiveSelf);
        // A refused tap must not cost the player the item: Rose is still in slot 2 when nothing or
        // Crane was selected.
        Assert.Equal(placed ? "" : "Rose", ItemManager.slots[2].itemName);
        Assert.Equal(placed, world.Runtime.SoundsStarted.Contains("Place"));
        Assert.Equal(!placed, world["Views/g/Here/Spot"].Tap!.Enabled);
        Assert.Equal(placed ? 1 : 0, world.Preferences.GetInt("issRose", 0));

        // The second showing checks that the closed tap area and the visible art follow from the
        // saved placing and are not just left over from the tap.
        Revisit(world);
        Assert.Equal(!placed, world["Views/g/Here/Spot"].Tap!.Enabled);
        Assert.Equal(placed, world["Views/g/Here/Spot/Art"].ActiveSelf);
    }

    /// <summary>
    /// One spot answers three taps in three ways: without the item it leads to Else, with Rose
    /// selected it places it and stays, and once Rose is placed it leads to Next.
    /// </summary>
    [Fact]
    public void The_staying_place_leads_elsewhere_without_the_item_stays_when_placing_and_then_leads_on()
    {
        using var world = InventoryScene.World($$"""
            - name: Spot
              rect: [0, 200, 100, 100]
              tap: true
              components:
                - SetItem2_FrameMove:
                    _item: {{RoseItem}}
                    soundNC: /SoundManager/NG
                    nextFrameNC: ../../Else
                    soundSet: /SoundManager/Place
                    soundMove: /SoundManager/Move
                    nextFrame: ../../Next
                    spSet: ../Art
            - { name: Art, rect: [0, 200, 100, 100], sprite: placed.svg }
            """);
        Assert.False(world["Views/g/Here/Art"].ActiveSelf);

        world.Tap("Views/g/Here/Spot");
        Assert.Equal("Else", Shown(world));
        Assert.Equal("NG", world.Runtime.SoundsStarted[^1]);

        // Else is hidden by hand, otherwise it would still be listed beside Here in the next
        // check.
        world["Views/g/Else"].SetActive(false);
        world["Views/g/Here"].SetActive(true);
        Select(world, "Rose");
        world.Tap("Views/g/Here/Spot");
        Assert.Equal("Here", Shown(world));
        Assert.True(world["Views/g/Here/Art"].ActiveSelf);
        Assert.Equal(",,,,,", InventoryScene.Slots(world));

        world.Tap("Views/g/Here/Spot");
        Assert.Equal("Next", Shown(world));
        Assert.Equal("Move", world.Runtime.SoundsStarted[^1]);
    }

    [Fact]
    public void The_moving_place_goes_on_when_placing_and_afterwards_only_fails()
    {
        using var world = InventoryScene.World($$"""
            - name: Spot
              rect: [0, 200, 100, 100]
              tap: true
              components:
                - SetItem3_FrameMoveAsync:
                    _item: {{RoseItem}}
                    soundNC: /SoundManager/NG
                    nextFrameNC: ../../Else
                    soundSet: /SoundManager/Place
                    nextFrame: ../../Next
            """);
        // Unlike the staying place, this one places the item and changes the view in a single tap.
        Select(world, "Rose");

        world.Tap("Views/g/Here/Spot");
        Assert.Equal("Next", Shown(world));
        Assert.Equal(1, Settings.data["issRose"]);
        Assert.Equal(",,,,,", InventoryScene.Slots(world));
        Assert.Equal("Place", world.Runtime.SoundsStarted[^1]);

        // Even with the item given back and selected, a placed item fails the test.
        world["Views/g/Next"].SetActive(false);
        world["Views/g/Here"].SetActive(true);
        // Select puts Rose back into the bar while issRose is still 1, a state made on purpose to
        // show that the placed flag decides before the selection does.
        Select(world, "Rose");
        world.Tap("Views/g/Here/Spot");
        Assert.Equal("Else", Shown(world));
        Assert.Equal("NG", world.Runtime.SoundsStarted[^1]);
        // The failed tap leaves Rose in its slot.
        Assert.Equal("Rose", ItemManager.slots[2].itemName);
    }
}
