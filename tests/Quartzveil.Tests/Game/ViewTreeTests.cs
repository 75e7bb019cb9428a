/*
 * Checks how the view tree picks its start view, records the current view and passes through
 * selectors. FrameManager shows one view at boot, taken from the preference "CurrentFrame" or else
 * N, and showing a view outside the group "ed" updates that preference. The tests tap or activate
 * views and then compare what is visible with what was recorded. The last test uses a separate
 * small scene for ManagerComm, which switches between child objects by index.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class ViewTreeTests
{
    // Two recorded groups and "ed"; X is authored active to show that the start view wins over the file.
    private const string Scene = """
        templates:
          mover:
            params: [to]
            object:
              name: Go
              rect: [0, 0, 100, 100]
              tap: true
              components: [{ FrameMover: { nextFrame: $to } }]
        objects:
          - name: Settings
            components: [Settings]
          - name: Views
            components: [FrameManager]
            children:
              - name: north
                children:
                  - name: N
                    children: [{ use: mover, to: /Views/north/X }]
                  - name: X
                    children: [{ use: mover, to: /Views/ed/End }]
                  - name: Sel
                    active: false
                    components: [{ S_frameSelector: { frame1: ../Plain, frame2: ../Armed } }]
                  - name: Plain
                    active: false
                  - name: Armed
                    active: false
              - name: ed
                children:
                  - name: End
                    active: false
        """;

    /// <summary>
    /// Flattens the groups into one list of views and uses ActiveInHierarchy, so an active view
    /// inside a hidden group does not count as shown.
    /// </summary>
    private static string[] Shown(TestWorld w) =>
        w["Views"].Children.SelectMany(g => g.Children).Where(v => v.ActiveInHierarchy).Select(v => v.Name).ToArray();

    [Fact]
    public void A_new_game_starts_at_N_with_every_other_view_hidden()
    {
        using var world = new TestWorld(Scene);

        Assert.Equal(["N"], Shown(world));
        Assert.True(world.LogHas("START VIEW : N"));
        // The start view is recorded at once, before the player has tapped anything.
        Assert.Equal("N", world.Preferences.GetString("CurrentFrame"));
    }

    [Fact]
    public void A_restart_resumes_at_the_last_recorded_view_but_never_in_the_group_ed()
    {
        using var world = new TestWorld(Scene);
        world.Tap("Views/north/N/Go");
        Assert.Equal(["X"], Shown(world));

        world.Tap("Views/north/X/Go");
        Assert.Equal(["End"], Shown(world));
        // End is on screen but the record still says X, because views in "ed" are not recorded.
        // That is why the restart below lands on X.
        Assert.Equal("X", world.Preferences.GetString("CurrentFrame"));

        world.Restart();
        Assert.Equal(["X"], Shown(world));
        Assert.True(world.LogHas("START VIEW : X"));
    }

    [Fact]
    public void A_saved_view_that_no_longer_exists_starts_at_N_with_a_warning()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("CurrentFrame", "Attic2");
        using var world = new TestWorld(Scene, preferences: prefs);

        Assert.Equal(["N"], Shown(world));
        // The log names the saved view even though it could not be found; the warning and the
        // fallback to N come in addition.
        Assert.True(world.LogHas("START VIEW : Attic2"));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Attic2"));
    }

    [Theory]
    [InlineData(0, "Plain")]
    [InlineData(1, "Armed")]
    public void A_selector_passes_straight_through_to_the_view_its_key_names(int issSword, string expected)
    {
        using var world = new TestWorld(Scene);
        Settings.data["issSword"] = issSword;
        // N is hidden by hand because activating Sel directly skips the mover that would otherwise
        // change views.
        world["Views/north/N"].SetActive(false);
        world["Views/north/Sel"].SetActive(true);

        // Sel has already hidden itself and shown its target: issSword 0 leads to frame1, Plain,
        // and 1 to frame2, Armed.
        Assert.Equal([expected], Shown(world));
        // The target is recorded, not the selector, so a restart resumes at the view the player
        // saw.
        Assert.Equal(expected, world.Preferences.GetString("CurrentFrame"));
    }

    [Fact]
    public void A_switcher_shows_exactly_one_of_its_objects()
    {
        // The authored states are the reverse of what is expected, A hidden with B and C shown, so
        // the first check proves that the switcher applies index 0 at start.
        using var world = new TestWorld("""
            objects:
              - name: Holder
                components: [{ ManagerComm: { frames: [A, B, C] } }]
                children: [{ name: A, active: false }, { name: B }, { name: C }]
            """);
        var holder = world["Holder"];
        string[] Visible() => holder.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();

        Assert.Equal(["A"], Visible());
        world.Runtime.Messages.Send(holder, "ChangeFrame", 2);
        Assert.Equal(["C"], Visible());
        // Index 9 is outside the three frames and must leave C visible instead of hiding
        // everything.
        world.Runtime.Messages.Send(holder, "ChangeFrame", 9);
        Assert.Equal(["C"], Visible());
    }
}
