namespace Quartzveil.Engine;

/// <summary>What a camera paints before it draws its objects.</summary>
public enum CameraClearFlags
{
    /// <summary>Its viewport is filled with its background colour.</summary>
    SolidColor,

    /// <summary>Nothing: it draws over whatever the cameras before it left.</summary>
    Nothing,
}
