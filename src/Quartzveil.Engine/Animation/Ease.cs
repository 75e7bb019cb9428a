namespace Quartzveil.Engine;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutBack,
    OutCubic,
    InOutSine,

    /// <summary>Fast at first, settling gently: the tween facility's default, which the knob uses.</summary>
    OutExpo,

    /// <summary>Swings slightly back at the start and slightly past the end before settling (the wheels).</summary>
    InOutBack,
}
