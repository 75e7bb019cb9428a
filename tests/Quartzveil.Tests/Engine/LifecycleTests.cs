/*
 * Pins down the order in which the engine calls component hooks, by comparing journals with exact
 * sequences. Each Recorder adds its label and the hook's name to a list reached through a static
 * property, so entries from different objects interleave in call order. The tests clear that list
 * before building a world, then drive it with frames, waits, messages and activity changes. They
 * cover the ordinary lifecycle, a view hidden while it is being shown, and a tree altered in
 * mid-frame.
 */
using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>Writes what the engine tells it into one shared journal.</summary>
public sealed class Recorder : Component
{
    private static readonly FlowList journal = new();

    public static List<string> Journal => journal.Value;

    public string label = "";
    public bool routine;
    /// <summary>
    /// Needs an object that has a parent, because OnActivated hides Object.Parent; the entry is
    /// written first, so the activation is journalled ahead of the deactivations it causes.
    /// </summary>
    public bool hideOwnView;

    public override void OnCreated() => Journal.Add(label + ".created");

    public override void OnActivated()
    {
        Journal.Add(label + ".activated");
        if (hideOwnView) Object.Parent!.SetActive(false);
    }

    public override void OnStart()
    {
        Journal.Add(label + ".start");
        if (routine) StartRoutine(Steps());
    }

    public override void OnFrame(float dt)
    {
        // Skips an entry equal to the last one, so a lone recorder adds one line over many frames,
        // while two recorders taking turns still add a line each per frame.
        if (Journal.LastOrDefault() != label + ".frame") Journal.Add(label + ".frame");
    }

    public override void OnFixedStep()
    {
        if (Journal.LastOrDefault() != label + ".fixed") Journal.Add(label + ".fixed");
    }

    public override void OnDeactivated() => Journal.Add(label + ".deactivated");

    public void Ping() => Journal.Add(label + ".ping");

    public void Ping(int n) => Journal.Add(label + ".ping" + n);

    /// <summary>
    /// Step 2 falls due 0.5 s after step 1, and step 3 another 10 s later.
    /// </summary>
    private IEnumerator Steps()
    {
        Journal.Add(label + ".step1");
        yield return Wait.Seconds(0.5);
        Journal.Add(label + ".step2");
        yield return Wait.Seconds(10);
        Journal.Add(label + ".step3");
    }
}

public class LifecycleTests
{
    private const string Scene = """
        objects:
          - name: A
            components: [{ Recorder: { label: a } }]
            children:
              - name: B
                active: false
                components: [{ Recorder: { label: b } }]
              - name: C
                components: [{ Recorder: { label: c, routine: true } }]
        """;

    [Fact]
    public void Hooks_run_in_lifecycle_order_and_inactive_objects_get_nothing()
    {
        Recorder.Journal.Clear();
        using var world = new TestWorld(Scene);
        world.Frames(1);                                  // 1/60 s: no fixed step yet
        world.Frames(1);                                  // past 0.02 s: one fixed step before the frame
        world.Runtime.Messages.Send(world["A/B"], "Ping"); // inactive: not delivered
        // Creation and activation happen inside this call, so the message on the next line is
        // delivered; OnStart waits for the next frame.
        world["A/B"].SetActive(true);
        world.Runtime.Messages.Send(world["A/B"], "Ping", 7);
        world.Wait(0.5);                                  // the routine reaches its second step
        world["A"].SetActive(false);                      // ends the routine before step 3
        world.Wait(11);
        world["A"].SetActive(false);                      // no change, no second notice

        // Frame ends fall near 0.017, 0.033 and 0.05 s, and fixed steps at 0.02 and 0.04 s, so the
        // first frame has no fixed entries and the next two have one round each. The third frame
        // is the first of the wait, where b starts before that round.
        var expected = new[]
        {
            "a.created", "a.activated", "c.created", "c.activated", "a.start", "c.start", "c.step1",
            "a.frame", "c.frame", "a.fixed", "c.fixed", "a.frame", "c.frame",
            "b.created", "b.activated", "b.ping7",
            "b.start", "a.fixed", "b.fixed", "c.fixed", "a.frame", "b.frame", "c.frame",
        };
        // Only the opening is compared, since the long waits add many more frame and fixed
        // entries.
        Assert.Equal(expected, Recorder.Journal.Take(expected.Length));
        Assert.Contains("c.step2", Recorder.Journal);
        // The 11 s wait outlasts the routine's 10 s pause, so a routine still alive would have
        // written step 3.
        Assert.DoesNotContain("c.step3", Recorder.Journal);
        Assert.DoesNotContain("b.ping", Recorder.Journal);
        // One entry per object, parent first, also shows that the second SetActive(false) notified
        // nobody.
        Assert.Equal(["a.deactivated", "b.deactivated", "c.deactivated"], Recorder.Journal.Where(e => e.EndsWith(".deactivated")));
    }

    [Fact]
    public void A_component_that_hides_its_own_view_while_it_is_being_shown_leaves_the_tree_consistent()
    {
        Recorder.Journal.Clear();
        using var world = new TestWorld("""
            objects:
              - name: Root
                children:
                  - name: View
                    active: false
                    components: [{ Recorder: { label: view } }]
                    children:
                      - name: Redirect
                        components: [{ Recorder: { label: redirect, hideOwnView: true } }]
                      - name: Later
                        components: [{ Recorder: { label: later } }]
            """);
        world["Root/View"].SetActive(true);
        world.Frames(2);

        Assert.False(world["Root/View"].ActiveSelf);
        // Redirect hides View in the middle of the activation pass, so the two objects already
        // activated are deactivated and Later is never created. The exact match also rules out any
        // start or frame entry from the two frames that follow.
        Assert.Equal(["view.created", "view.activated", "redirect.created", "redirect.activated", "view.deactivated", "redirect.deactivated"], Recorder.Journal);
    }

    // What a handler changes during a frame's pass is seen from the next frame on, as if the pass had looked at
    // the tree afresh: the shown object and the added component start then; the one taken off gets nothing more.
    [Fact]
    public void Components_shown_added_or_taken_off_during_a_frame_take_part_from_the_next_frame()
    {
        Recorder.Journal.Clear();
        using var world = new TestWorld("""
            objects:
              - name: A
                components: [{ Rearranger: { show: Shown, takeFrom: Taken, addLabel: added } }]
                children:
                  - name: Shown
                    active: false
                    components: [{ Recorder: { label: shown } }]
                  - name: Taken
                    components: [{ Recorder: { label: taken } }]
            """);
        world.Frames(3);

        // The first eight entries belong to frame one, where taken starts but is removed before
        // its frame hook. Frame two adds six, with both starts ahead of the fixed step, and frame
        // three adds four. Starts run shown then added, as they were activated, while fixed and
        // frame hooks run added first.
        Assert.Equal(
            [
                "taken.created", "taken.activated", "taken.start", "rearrange", "shown.created", "shown.activated", "added.created", "added.activated",
                "shown.start", "added.start", "added.fixed", "shown.fixed", "added.frame", "shown.frame", "added.fixed", "shown.fixed", "added.frame", "shown.frame",
            ],
            Recorder.Journal);
    }
}
