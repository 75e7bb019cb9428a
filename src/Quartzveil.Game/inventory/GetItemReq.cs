using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>An item that can only be seen and taken once its requirements hold (the tile behind the safe door).</summary>
public class GetItemReq : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo, IShowsSprites
{
    public clsRequirement[]? requirement;
    public SceneObject? _item;
    public string _name = "";
    public string _key = "";
    public SceneObject? sp;

    public override void OnCreated() => (_name, _key) = ItemSteps.NameAndKey(_item, ItemSteps.Lying);

    public override void OnActivated() => sp?.SetActive(IsSatisfyRequirement() && Settings.data[_key] == 1);

    public override void OnTapReleased()
    {
        if (sp is { ActiveInHierarchy: true } && Settings.data[_key] == 1) ItemSteps.Take(_name, _key, sp);
    }

    public bool IsSatisfyRequirement() => clsRequirement.IsSatisfy(requirement);

    public IEnumerable<ItemPlace> ItemPlaces() => ItemSteps.LyingAt(_item, this);

    public void Check(ContentCheck check)
    {
        ItemSteps.CheckPickup(check, this, _item, sp);
        clsRequirement.Check(requirement, check, "GetItemReq.requirement");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(sp);

    /// <summary>The item, once taken, in its slot and enlarged.</summary>
    public IEnumerable<ShownSprite> SpritesShown() => ItemManager.ShownAfterTaking(_item);
}
