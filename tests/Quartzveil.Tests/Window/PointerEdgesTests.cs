using System.Numerics;
using Quartzveil.Desktop;

namespace Quartzveil.Tests;

/// <summary>
/// The window's press and release, frame by frame, from what Raylib saw and what the system reported.
/// A frame is written as Raylib's edge (P or R, the button is held from P to R) and the number of presses the
/// system reported; "." is a frame with neither. The answer is the edge each frame delivers.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PointerEdgesTests
{
    [Theory]
    [InlineData("P1 . R . . .", "P . R . . .")]                       // a click both saw: delivered once
    [InlineData("P 1 R . . .", "P . R . . .")]                        // the report a frame late
    [InlineData("1 P R . . .", ". P R . . .")]                        // the report a frame early
    [InlineData("P . R . . .", "P . R . . .")]                        // no reports at all (no X11): Raylib's view
    [InlineData("1 . . . . .", ". . . P R .")]                        // a tap between two polls: press, then release
    [InlineData("2 . . . . . . .", ". . . P R P R .")]                // two of them
    [InlineData("P2 . . . R . . .", "P . . . R P R .")]               // a lost tap waits while the button is held
    [InlineData("P1 . 1 . R . . .", "P . . . R P R .")]               // up and down again while held
    [InlineData("1 . . . P1 . R .", ". . . P R P R .")]               // a real press waits for the lost tap's release
    public void Every_press_is_delivered_once_in_order(string frames, string expected)
    {
        var edges = new PointerEdges();
        var held = false;
        var delivered = new List<string>();
        foreach (var f in frames.Split(' '))
        {
            var pressed = f.Contains('P');
            var released = f.Contains('R');
            held = pressed || (held && !released);
            var reports = f.Where(char.IsDigit).Sum(c => c - '0');
            var (p, r, _) = edges.Next(pressed, released, held, reports, Vector2.Zero);
            delivered.Add(p && r ? "PR" : p ? "P" : r ? "R" : ".");
        }

        Assert.Equal(expected, string.Join(' ', delivered));
    }

    [Fact]
    public void A_lost_tap_presses_where_it_happened_even_when_the_pointer_has_moved_on()
    {
        var edges = new PointerEdges();
        var before = new Vector2(450, 800);
        var there = new Vector2(120, 1260);
        var later = new Vector2(700, 300);
        // The system's report can come a frame before Raylib has read the motion that led to the press.
        edges.Next(false, false, false, 1, before);
        edges.Next(false, false, false, 0, there);
        var frames = Enumerable.Range(0, 2 * PointerEdges.Grace).Select(_ => edges.Next(false, false, false, 0, later)).ToList();

        Assert.Equal(there, Assert.Single(frames, f => f.Pressed).Pointer);
        Assert.Equal(later, Assert.Single(frames, f => f.Released).Pointer);
    }
}
