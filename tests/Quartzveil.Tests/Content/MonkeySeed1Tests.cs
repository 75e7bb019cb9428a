/*
 * Runs the inherited random-play fact with seed 1, so its rolls repeat every run.
 */
namespace Quartzveil.Tests;

public sealed class MonkeySeed1Tests() : MonkeyTests(1);
