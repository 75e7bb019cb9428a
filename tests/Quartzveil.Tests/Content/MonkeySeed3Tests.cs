/*
 * Plays the base class's 20,000 actions from seed 3, a different sequence of rolls.
 */
namespace Quartzveil.Tests;

public sealed class MonkeySeed3Tests() : MonkeyTests(3);
