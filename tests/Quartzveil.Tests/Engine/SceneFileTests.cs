/*
 * Loads small YAML scenes through SceneLibrary without starting a game, and checks the objects and
 * errors that come back. Each load goes through LoadOnly, which writes the text to a temporary
 * directory, loads it in its constructor and deletes the directory on Dispose. Mistakes do not
 * throw here: they arrive as SceneError entries with a line, an object path and a message, beside
 * the roots that were built.
 */
using Quartzveil.Engine;

namespace Quartzveil.Tests;

public class SceneFileTests
{
    /// <summary>
    /// The errors are fetched before the using statement deletes the directory, so callers can read
    /// them afterwards.
    /// </summary>
    private static IReadOnlyList<SceneError> Errors(string yaml)
    {
        using var world = new LoadOnly(yaml);
        return world.Result.Errors;
    }

    [Theory]
    [InlineData("objects:\n  - name: A\n    components: [Nonsense]\n", 3, "/A", "unknown component 'Nonsense'")]
    [InlineData("objects:\n  - name: A\n    components: [{ FrameMover: { nextFrme: /A } }]\n", 3, "/A", "FrameMover has no field 'nextFrme'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - FrameMover:\n          nextFrame: /B\n", 5, "/A", "no object at '/B'")]
    [InlineData("objects:\n  - name: A\n    components: [{ ManagerComm: { idx: two } }]\n", 3, "/A", "'two' is not a whole number")]
    [InlineData("objects:\n  - name: A\n    children:\n      - name: B\n        rect: [1, 2, 3]\n", 5, "/A/B", "expected a list of 4 numbers")]
    [InlineData("objects:\n  - name: A\n    colour: red\n", 3, "/A", "unknown key 'colour'")]
    [InlineData("objects:\n  - name: A\n    sprite: nowhere.svg\n", 3, "/A", "sprite 'nowhere.svg' does not exist")]
    [InlineData("objects:\n  - name: A\n    components: [{ Door: { soundMove: /A } }]\n", 3, "/A", "carries no sound")]
    [InlineData("objects:\n  - name: A\n    components: [{ FrameMoverReq: { requirement: [issRose] } }]\n", 3, "/A", "a requirement is written")]
    [InlineData("objects:\n  - name: A\n    components: [{ FrameMover: [1] }]\n", 3, "/A", "fields of FrameMover are a mapping")]
    [InlineData("objects:\n  - name: A\n  - name: C\n    children: [{ name: B }, { name: B }]\n", 4, "/C", "two children are named 'B'")]
    [InlineData("objects:\n  - name: A\n    active: [yes\n", 4, "", "YAML")] // noticed where the input ends
    public void Every_mistake_names_its_line_and_object(string yaml, int line, string path, string message)
    {
        // Single also proves that one mistake does not set off further errors.
        var error = Assert.Single(Errors(yaml));
        Assert.Equal((line, path), (error.Line, error.ObjectPath));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_template_fills_its_parameters_and_errors_inside_it_name_the_use()
    {
        const string yaml = """
            templates:
              back:
                params: [to]
                object:
                  name: Back
                  rect: [395, 1210, 110, 110]
                  tap: true
                  components: [{ FrameMover: { nextFrame: $to } }]
            objects:
              - name: N
              - name: V
                children:
                  - use: back
                    to: /N
                  - use: back
                    name: Broken
                    to: /Nowhere
                  - use: back
                    name: Parent
                    to: /N
                    children:
                      - { name: Own, components: [{ FrameMover: { nextFrame: /Gone } }] }
            """;
        using var load = new LoadOnly(yaml);
        var back = load.Result.Roots[1].Child("Back")!;

        // $to was replaced by /N and then resolved to the very object loaded as the first root,
        // not to a copy.
        Assert.Same(load.Result.Roots[0], back.GetComponent<Quartzveil.Game.FrameMover>()!.nextFrame);
        Assert.Equal(2, load.Result.Errors.Count);
        Assert.Equal("/V/Broken", load.Result.Errors[0].ObjectPath);
        Assert.Contains("from template 'back' used at line 15", load.Result.Errors[0].Message);
        // A child written at the use site is the author's own line, not the template's.
        Assert.Equal(("/V/Parent/Own", 22), (load.Result.Errors[1].ObjectPath, load.Result.Errors[1].Line));
        Assert.DoesNotContain("template", load.Result.Errors[1].Message);
    }

    [Fact]
    public void Screen_positions_of_nested_objects_become_positions_relative_to_the_parent()
    {
        using var load = new LoadOnly("""
            objects:
              - name: Plate
                rect: [150, 350, 600, 600]
                children:
                  - name: Screw
                    rect: [190, 390, 90, 90]
                    tap: true
            """);
        var screw = load.Result.Roots[0].Child("Screw")!;

        // Both rects are given in screen units, so the offset is 190 - 150 = 40 across and 390 -
        // 350 = 40 down.
        Assert.Equal(new System.Numerics.Vector2(40, 40), screw.LocalPosition);
        Assert.True(screw.HitTest(new System.Numerics.Vector2(200, 400)));
        // The plate's own corner lies outside the screw, which covers 190 to 280 across and 390 to
        // 480 down.
        Assert.False(screw.HitTest(new System.Numerics.Vector2(150, 350)));
    }

    /// <summary>Loads a scene without running it.</summary>
    private sealed class LoadOnly : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the directory exists by the time
        /// the scene is written into it.
        /// </summary>
        private readonly string dir = Directory.CreateTempSubdirectory("qv-load-").FullName;

        public LoadOnly(string yaml)
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            File.WriteAllText(Path.Combine(dir, "scenes", "s.yaml"), yaml);
            // The library finds a scene by its bare name: "s" is read from scenes/s.yaml under the
            // given directory.
            Result = new SceneLibrary(dir, TestWorld.Registry).Load("s");
        }

        public SceneLoadResult Result { get; }

        public void Dispose() => Directory.Delete(dir, recursive: true);
    }
}
