using System.Numerics;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The enlarged view of an item, over the room.</summary>
public class ItemDetail : Component, IChecksContent, INamesScreen
{
    public SceneObject? sr;

    // The line on the card that names the item; optional, so a card without one shows the picture alone.
    public SceneObject? label;

    public void SetSprite(SpriteRef? sp, float scale)
    {
        if (sr is null) return;
        sr.Sprite = sp;
        sr.LocalScale = new Vector2(scale, scale);
    }

    /// <summary>Writes the item's name into <see cref="label"/>, keeping the style the scene gave the line.</summary>
    public void SetName(string name)
    {
        if (label is null) return;
        label.Text ??= new TextLabel();
        label.Text.Value = name;
    }

    public void OnCloseTapped()
    {
        SoundManager.PlaySound("ItemSelect");
        Object.SetActive(false);
    }

    public void Check(ContentCheck check)
    {
        if (sr is null) check.Problem("ItemDetail needs sr, the object that shows the item");
        if (label is { Text: null }) check.Problem($"ItemDetail.label: {label.Path} has no text to write the item's name into");
        SoundManager.CheckNamed(check, check.SceneRoots, "ItemSelect");
    }

    /// <summary>The card, after the item it shows: another item is another screen.</summary>
    public IEnumerable<string> ScreenNames() => ["ItemDetail-" + Path.GetFileNameWithoutExtension(sr?.Sprite?.Path ?? "")];
}
