namespace Quartzveil.Engine;

/// <summary>
/// An <see cref="ILeadsTo"/> that moves on by itself the moment its view is shown (a redirect by state): its
/// destinations are as near as the view that holds it, and are made ready with it.
/// </summary>
public interface IPassesOn : ILeadsTo
{
}
