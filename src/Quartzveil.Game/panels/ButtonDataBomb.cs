using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>One dial of the bomb and the image index it must show.</summary>
public class ButtonDataBomb
{
    public SceneObject? button;
    public int ans;

    /// <summary>The dial's component, found when the panel is created.</summary>
    public InputPanelBombButton? scr { get; set; }
}
