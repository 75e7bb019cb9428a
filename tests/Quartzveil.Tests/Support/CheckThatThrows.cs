using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>A component whose own content check trips over its values, as a careless one would.</summary>
public sealed class CheckThatThrows : Component, IChecksContent
{
    public string[] names = [];

    public void Check(ContentCheck check) => check.Problem("first name " + names[0].Length);
}
