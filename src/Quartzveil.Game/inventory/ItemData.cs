using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The definition of one item: the slot it always takes, its picture and how large its detail is drawn.</summary>
public class ItemData : Component
{
    public string itemName = "";
    public SpriteRef? sprite;
    public int idx;
    public SpriteRef? sprite_en;
    public SpriteRef? sprite_ja;
    public float detailScale = 1f;

    // What the detail card calls the item, in each language; the name above is the key the game knows it by.
    public string name_en = "";
    public string name_ja = "";

    public override void OnStart() => sprite = SpriteFor(Runtime.System.IsJapanese);

    /// <summary>
    /// The picture for a language: a variant only when both are set. The inventory asks this too, so that an
    /// item restored before this definition has made its own choice still shows the player's language.
    /// </summary>
    public SpriteRef? SpriteFor(bool japanese)
    {
        if (sprite_en is null || sprite_ja is null) return sprite;
        return japanese ? sprite_ja : sprite_en;
    }

    /// <summary>The item's name for the player; a definition with only one language shows that one to everyone.</summary>
    public string NameFor(bool japanese)
    {
        var first = japanese ? name_ja : name_en;
        return first.Length > 0 ? first : japanese ? name_en : name_ja;
    }
}
