using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>One button of a sequence panel; its number is its place in the panel's list.</summary>
public class ButtonSeqData
{
    public SceneObject? button;

    /// <summary>The button's component, found when the panel is created.</summary>
    public InputPanelSeqButton? scr { get; set; }
}
