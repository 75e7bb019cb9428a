/*
 * Hands seed 2 to the base constructor; the inherited fact seeds its `Random` with it.
 */
namespace Quartzveil.Tests;

public sealed class MonkeySeed2Tests() : MonkeyTests(2);
