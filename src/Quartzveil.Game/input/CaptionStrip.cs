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
        var label = Styled(caption, words);
        caption.Text = label;
        caption.SetActive(true);
        return label;
    }

    /// <summary>The words in the strip's own size and colour, as <see cref="Say"/> puts them there.</summary>
    public static TextLabel Styled(SceneObject caption, string words)
    {
        var style = caption.Text ?? new TextLabel();
        return new TextLabel { Value = words, Size = style.Size, Color = style.Color, Align = style.Align, Bold = style.Bold };
    }

    /// <summary>Both languages' words as the strip would show them, for a speaker's <see cref="IShowsTexts"/>.</summary>
    public static IEnumerable<ShownText> Shown(SceneObject? caption, string en, string ja)
    {
        if (caption is null) yield break;
        if (en.Length > 0) yield return new ShownText(caption, Styled(caption, en));
        if (ja.Length > 0) yield return new ShownText(caption, Styled(caption, ja));
    }

    /// <summary>Hides the strip if it still shows <paramref name="shown"/>.</summary>
    public static void Withdraw(SceneObject? caption, TextLabel? shown)
    {
        if (caption is not null && shown is not null && ReferenceEquals(caption.Text, shown)) caption.SetActive(false);
    }
}
