using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>One dial of an image lock: its object, and the image index it must show.</summary>
public class ButtonData
{
    public SceneObject? button;
    public int ans;

    /// <summary>The dial's component, found when the panel is created.</summary>
    public InputPanelImageButton? scr { get; set; }
}
