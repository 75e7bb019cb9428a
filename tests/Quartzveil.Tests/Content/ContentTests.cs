using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>The shipped content, checked as the game will read it.</summary>
public class ContentTests
{
    [Fact]
    public void Every_scene_loads_and_passes_its_checks()
    {
        var problems = ContentValidator.Validate(new SceneLibrary(Repo.Content, GameLaunch.Registry));
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }
}
