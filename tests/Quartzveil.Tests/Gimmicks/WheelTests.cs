/*
 * Plays a push button that runs a train of three wheels once, and only when issBattery is 1. The
 * tests follow the press along its timeline: click and flash at once, motor sound after a pause,
 * then a turn that ends at fixed angles. The run is recorded in TrainSwitch_isPushed as soon as
 * the button is pressed, so leaving the view or restarting the game finds the wheels at their end
 * angles without playing the run again.
 */
using Quartzveil.Game;
using static Quartzveil.Tests.GimmickScene;

namespace Quartzveil.Tests;

public class WheelTests
{
    private const string Train = """
        - name: PushButton
          rect: [620, 1040, 160, 140]
          tap: true
          components: [{ WheelRotate: { wheels: [../Wheel0, ../Wheel1, ../Wheel2], spriteON: Pressed } }]
          children: [{ name: Pressed, rect: [620, 1040, 160, 140], sprite: placed.svg }]
        - { name: Wheel0, rect: [70, 890, 100, 100], pivot: center, sprite: placed.svg }
        - { name: Wheel1, rect: [190, 890, 100, 100], pivot: center, sprite: placed.svg }
        - { name: Wheel2, rect: [310, 890, 100, 100], pivot: center, sprite: placed.svg }
        """;

    /// <summary>
    /// Gives the angles in wheel order, so one comparison checks all three wheels and their
    /// different end values.
    /// </summary>
    private static float[] Angles(TestWorld w) => Enumerable.Range(0, 3).Select(i => w[$"Views/g/Here/Wheel{i}"].LocalRotation).ToArray();

    private static bool Pressed(TestWorld w) => w["Views/g/Here/PushButton/Pressed"].ActiveSelf;

    private static int Saves(TestWorld w) => w.Log.Entries.Count(e => e.Text == "Settings Save.");

    [Fact]
    public void Without_the_battery_every_press_clicks_and_flashes_and_changes_nothing()
    {
        using var w = World(Train);
        Assert.False(Pressed(w));
        var saves = Saves(w);
        // Pressing twice shows that a press without the battery does not use up the single run.
        for (var press = 0; press < 2; press++)
        {
            var mark = w.Runtime.SoundsStarted.Count;
            w.Tap("Views/g/Here/PushButton");
            Assert.Equal(["Switch"], SoundsSince(w, mark));
            Assert.True(Pressed(w));
            w.Wait(0.1);
            Assert.False(Pressed(w));
        }

        w.Wait(1.5);
        Assert.Equal([0f, 0f, 0f], Angles(w));
        Assert.Equal(0, Settings.data["TrainSwitch_isPushed"]);
        Assert.Equal(saves, Saves(w));
    }

    [Fact]
    public void The_first_press_with_the_battery_saves_then_runs_the_motor_and_turns_the_wheels_once()
    {
        using var w = World(Train);
        Settings.data["issBattery"] = 1;
        var mark = w.Runtime.SoundsStarted.Count;

        w.Tap("Views/g/Here/PushButton");
        // Saved already at the press, before the motor starts. The test that leaves during the
        // pause depends on this.
        Assert.Equal(1, w.Preferences.GetInt("TrainSwitch_isPushed", 0));
        Assert.Equal(["Switch"], SoundsSince(w, mark));
        Assert.True(Pressed(w));

        // A press during the pause finds the train already run: no sound, no flash.
        w.Wait(0.1);
        Assert.False(Pressed(w));
        w.Tap("Views/g/Here/PushButton");
        Assert.False(Pressed(w));
        Assert.Equal(["Switch"], SoundsSince(w, mark));
        // The motor is silent at 0.1 + 0.05 = 0.15 seconds after the press and has sounded at
        // 0.25, so the pause ends between the two.
        w.Wait(0.05);
        Assert.Equal(["Switch"], SoundsSince(w, mark));
        w.Wait(0.1);
        Assert.Equal(["Switch", "Weeen"], SoundsSince(w, mark));

        // The wheels swing back a little before they turn, and settle at their end angles after a second.
        w.Wait(0.1);
        // Wheel 1 ends at +90, so an angle below zero can only be the swing back. It is read about
        // 0.35 seconds after the press.
        Assert.True(Angles(w)[1] < 0f, $"wheel 1 at {Angles(w)[1]}");
        w.Wait(1);
        Assert.Equal([-180f, 90f, 180f], Angles(w));

        w.Tap("Views/g/Here/PushButton");
        w.Wait(1.5);
        Assert.Equal(["Switch", "Weeen"], SoundsSince(w, mark));
        Assert.False(Pressed(w));
        Assert.Equal([-180f, 90f, 180f], Angles(w));
    }

    [Fact]
    public void Left_during_the_pause_the_wheels_stand_at_their_end_angles_on_every_later_visit()
    {
        using var w = World(Train);
        Settings.data["issBattery"] = 1;
        w.Tap("Views/g/Here/PushButton");
        var mark = w.Runtime.SoundsStarted.Count;
        // Hiding the view right after the press stops the run before the motor sounds. The 1.5
        // seconds that follow would have covered all of it.
        w["Views/g/Here"].SetActive(false);
        w.Wait(1.5);
        Assert.Empty(SoundsSince(w, mark));

        Revisit(w);
        Assert.Equal([-180f, 90f, 180f], Angles(w));
        Assert.False(Pressed(w));

        w.Restart();
        Assert.Equal([-180f, 90f, 180f], Angles(w));
        Assert.False(Pressed(w));
        // The press before the restart did sound Switch, so this check relies on the list of
        // started sounds beginning afresh with Restart.
        Assert.DoesNotContain(w.Runtime.SoundsStarted, s => s is "Switch" or "Weeen");
    }
}
