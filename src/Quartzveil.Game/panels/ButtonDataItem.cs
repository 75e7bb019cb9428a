using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>One socket of an item panel and the item number it must hold (0 for none).</summary>
public class ButtonDataItem
{
    public SceneObject? button;
    public int ans;

    /// <summary>The socket's component, found when the panel is created.</summary>
    public InputPanelItemButton? scr { get; set; }
}
