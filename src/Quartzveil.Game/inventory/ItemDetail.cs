using System.Numerics;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The enlarged view of an item, over the room.</summary>
public class ItemDetail : Component, IChecksContent
{
    public SceneObject? sr;

    public void SetSprite(SpriteRef? sp, float scale)
    {
        if (sr is null) return;
        sr.Sprite = sp;
        sr.LocalScale = new Vector2(scale, scale);
    }

    public void OnCloseTapped()
    {
        SoundManager.PlaySound("ItemSelect");
        Object.SetActive(false);
    }

    public void Check(ContentCheck check)
    {
        if (sr is null) check.Problem("ItemDetail needs sr, the object that shows the item");
        SoundManager.CheckNamed(check, check.SceneRoots, "ItemSelect");
    }
}
