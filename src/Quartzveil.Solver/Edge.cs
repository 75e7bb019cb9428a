namespace Quartzveil.Solver;

/// <summary>
/// One transition: the state it leads to, the action by the solver's number and the taps it took. Numbers
/// only, so that the collector never walks the millions of them.
/// </summary>
internal readonly record struct Edge(int To, int Action, int Taps);
