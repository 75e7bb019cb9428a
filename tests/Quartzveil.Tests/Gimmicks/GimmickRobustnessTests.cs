/*
 * Taps gimmicks that have no fields set, with and without their state keys, and requires that no
 * error is logged. The single test goes through the spots of the view three times: with nothing
 * selected, then with the screwdriver, then with the hammer, re-entering the view after each tap.
 */
using Quartzveil.Engine;
using Quartzveil.Game;
using static Quartzveil.Tests.GimmickScene;

namespace Quartzveil.Tests;

public class GimmickRobustnessTests
{
    // Every gimmick with none of its fields set: what check refuses must still never fail a tap.
    private const string Bare = """
        - { name: Nose, rect: [0, 200, 90, 90], tap: true, components: [KeyHole] }
        - { name: Padlock, rect: [100, 200, 90, 90], tap: true, components: [KeyHoleNankin] }
        - { name: Plaster, rect: [200, 200, 90, 90], tap: true, components: [E_SafeHole] }
        - name: Plate
          components: [ScrewManager]
          children: [{ name: S0, rect: [300, 200, 90, 90], tap: true, components: [Screw] }]
        - { name: Plinth, rect: [0, 300, 90, 90], tap: true, components: [SetTotte] }
        - { name: Rock, rect: [100, 300, 90, 90], tap: true, components: [SetTurtle] }
        - { name: StandTop, rect: [200, 300, 90, 90], tap: true, components: [SetProjector] }
        - { name: SlotLever, rect: [300, 300, 90, 90], tap: true, components: [ProjectorSwitch] }
        - { name: PushButton, rect: [400, 300, 90, 90], tap: true, components: [WheelRotate] }
        """;

    /// <summary>
    /// State keys the gimmicks read; removing them imitates a table that lacks them.
    /// </summary>
    private static readonly string[] RoomKeys =
        ["isvHole", "issIronBall", "Switch_Num", "TrainSwitch_isPushed", "issBattery", "issCard", "Nankin_isCleared", "Nankin_isDetached"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Gimmicks_without_their_fields_or_their_keys_never_fail(bool withoutKeys)
    {
        using var w = World(Bare);
        if (withoutKeys)
        {
            foreach (var key in RoomKeys) Settings.data.Remove(key);
        }

        // Hides and shows the view again so that the gimmicks refresh with the keys already gone.
        Revisit(w);
        foreach (var selected in new[] { "", "ScrewDriver", "Hammer" })
        {
            if (selected.Length > 0) Select(w, selected);
            // Paths are copied into a list first, because a tap may change the tree while it is
            // being walked.
            foreach (var spot in w["Views/g/Here"].SelfAndDescendants().Where(o => o.Tap is not null).Select(o => o.Path).ToList())
            {
                // Looked up again each time, since an earlier tap may have hidden or removed the
                // spot.
                if (w.Runtime.FindPath(spot) is { ActiveInHierarchy: true }) w.Tap(spot);
                Revisit(w);
            }
        }

        // Gives work that a tap started with a delay time to run and fail before the log is read.
        w.Wait(1.5);
        // Only errors count; warnings about missing keys are acceptable here.
        Assert.DoesNotContain(w.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
