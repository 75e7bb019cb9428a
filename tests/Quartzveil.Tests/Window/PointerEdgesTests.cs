using System.Numerics;
using Quartzveil.Desktop;

namespace Quartzveil.Tests;

/// <summary>
/// The window's press and release, frame by frame, from what Raylib saw and what the system reported, as a fake
/// event source: a frame is written as Raylib's edge (P or R; the button is held from P to R) followed by the
/// system's events in order (p a press, r a release); "." is a frame with none. The answer is what each frame
/// delivers: P, R, T for a whole tap (its press and its release in the same frame), or ".".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PointerEdgesTests
{
    [Theory]
    [InlineData("Pp . Rr . .", "P . R . .")]                          // a click both saw: delivered once
    [InlineData("P p Rr . .", "P . R . .")]                           // the system's report a frame late
    [InlineData("p P Rr . .", ". P R . .")]                           // the system's report a frame early
    [InlineData("P Rpr . .", "P R . .")]                              // all of the system's click came after Raylib's press
    [InlineData("Ppr R . .", "P R . .")]                              // released just after Raylib's poll: its release is Raylib's too
    [InlineData("P . R . .", "P . R . .")]                            // no reports at all (no X11): Raylib's view
    [InlineData("pr . . .", "T . . .")]                               // a tap between two polls: whole, in the very next frame
    [InlineData("prpr . . .", "T T . .")]                             // two of them: one a frame, in order
    [InlineData("Pprp . . Rr .", "T P . R .")]                        // a tap, then a press held: the tap first
    [InlineData("Pp . Rrpr . .", "P . R T .")]                        // a held click's end, then a tap: the end first
    [InlineData("Pp . rp . Rr . .", "P . . . R T .")]                 // up and down again while held: that tap waits for its release
    [InlineData("pr . . Pp . Rr .", "T . . P . R .")]                 // a real press after a lost tap
    [InlineData("p . . . . r .", ". . . . . . .")]                    // a press the window never had (it went elsewhere) is dropped
    public void Every_tap_is_delivered_once_in_order(string frames, string expected)
    {
        var edges = new PointerEdges();
        var held = false;
        var delivered = new List<string>();
        foreach (var f in frames.Split(' '))
        {
            var pressed = f.Contains('P');
            var released = f.Contains('R');
            held = pressed || (held && !released);
            var system = f.Where(c => c is 'p' or 'r').Select(c => c == 'p').ToArray();
            var (p, r, _) = edges.Next(pressed, released, held, system, Vector2.Zero);
            delivered.Add(p && r ? "T" : p ? "P" : r ? "R" : ".");
        }

        Assert.Equal(expected, string.Join(' ', delivered));
    }

    [Fact]
    public void Each_press_lands_where_the_pointer_was_when_it_came_even_when_delivered_later()
    {
        var edges = new PointerEdges();
        var there = new Vector2(120, 1260);
        var later = new Vector2(700, 300);
        // A lost tap and a press held now, in one frame: the press is delivered a frame after the tap.
        var tap = edges.Next(true, false, true, [true, false, true], there);
        var press = edges.Next(false, false, true, [], later);
        var release = edges.Next(false, true, false, [false], later);

        Assert.Equal((true, true, there), tap);
        Assert.Equal((true, false, there), press);
        Assert.Equal((false, true, later), release);
    }
}
