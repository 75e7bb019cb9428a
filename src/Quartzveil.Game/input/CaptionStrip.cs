using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The caption strip that the room's words share: whoever speaks puts a label of its own on it, and takes the strip
/// away again only while it still shows that very label, so a later speaker is never cut short by an earlier one.
/// </summary>
public static class CaptionStrip
{
    /// <summary>Shows the words in the strip's own size and colour; the label returned is the speaker's to withdraw.</summary>
    public static TextLabel Say(SceneObject caption, string words)
    {
        var style = caption.Text ?? new TextLabel();
        var label = new TextLabel { Value = words, Size = style.Size, Color = style.Color, Align = style.Align, Bold = style.Bold };
        caption.Text = label;
        caption.SetActive(true);
        return label;
    }

    /// <summary>Hides the strip if it still shows <paramref name="shown"/>.</summary>
    public static void Withdraw(SceneObject? caption, TextLabel? shown)
    {
        if (caption is not null && shown is not null && ReferenceEquals(caption.Text, shown)) caption.SetActive(false);
    }
}
