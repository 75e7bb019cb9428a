namespace Quartzveil.Solver;

public enum RoomActionKind
{
    /// <summary>A tap on an object of the view shown.</summary>
    Tap,

    /// <summary>A tap on a slot of the bar, which selects its item, then a tap on an object that may take it.</summary>
    Use,

    /// <summary>The panel's answer from the scene, entered tap by tap; on a solved panel, the one tap that opens it.</summary>
    Answer,

    /// <summary>The bomb's code with its last digit wrong: what sets it off.</summary>
    WrongCode,
}
