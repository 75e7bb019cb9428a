using Quartzveil.Desktop;

namespace Quartzveil.Tests;

/// <summary>The shipped content, checked as the game will read and draw it.</summary>
public class ContentTests
{
    [Fact]
    public void Every_scene_loads_every_sprite_draws_and_every_sound_reads_without_a_warning()
    {
        var output = new StringWriter();

        var code = ContentChecker.Run(Repo.Content, output);

        Assert.True(code == 0, output.ToString());
        Assert.DoesNotContain("warning:", output.ToString());
    }
}
