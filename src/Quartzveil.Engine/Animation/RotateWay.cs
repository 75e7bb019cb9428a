namespace Quartzveil.Engine;

/// <summary>How a rotation tween reads its angle.</summary>
public enum RotateWay
{
    /// <summary>To exactly that angle, however far it is (an absolute orientation given as a number of degrees).</summary>
    Direct,

    /// <summary>To that orientation by the shorter way round: from 315 to 0 turns 45 degrees on, to 360.</summary>
    Shortest,

    /// <summary>By that many degrees from where the object stands now.</summary>
    Relative,
}
