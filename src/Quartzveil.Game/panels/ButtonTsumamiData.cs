using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>One turn button of a knob panel; button 0 turns one way, every other button the other way.</summary>
public class ButtonTsumamiData
{
    public SceneObject? button;

    /// <summary>The button's component, found when the panel is created.</summary>
    public InputPanelTsumamiButton? scr { get; set; }
}
