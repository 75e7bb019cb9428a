namespace Quartzveil.Engine;

public enum RuntimePlatform
{
    Desktop,
    Android,

    // Only the share texts and the ad ids tell it apart; the command line never chooses it.
    IPhone,
}
