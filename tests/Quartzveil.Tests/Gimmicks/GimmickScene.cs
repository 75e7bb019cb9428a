using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>
/// The inventory scene with the gimmicks' named sounds and tools. Each tool lies in the hidden view "Found"
/// until <see cref="Give"/> hands it over the way a pickup would, so the item ledger can follow it throughout.
/// </summary>
internal static class GimmickScene
{
    public static readonly (string Name, int Slot)[] Tools =
    [
        ("KeyCat", 5), ("KeyNankin", 1), ("Hammer", 1), ("IronBall", 4), ("ScrewDriver", 3),
        ("Totte", 1), ("Turtle", 4), ("Projector", 1), ("Card", 4),
    ];

    public static readonly string[] Clips = [.. InventoryScene.Clips, "KeyOpen", "Slash", "Fall", "Screw", "Switch", "Weeen", "Locked", "Bubble", "Lever"];

    public static string Yaml(string here)
    {
        var yaml = InventoryScene.Yaml(here).Replace("\r\n", "\n");
        var sounds = string.Concat(Clips.Skip(InventoryScene.Clips.Length).Select(c => $"\n      - {{ name: {c}, sound: {c} }}"));
        var items = string.Concat(Tools.Select(t => $"\n          - {{ name: {t.Name}, components: [{{ ItemData: {{ sprite: rose.svg, idx: {t.Slot} }} }}] }}"));
        var found = string.Concat(Tools.Select(t =>
            $"\n            - {{ name: {t.Name}, rect: [0, 0, 90, 90], tap: true, components: [{{ GetItem: {{ _item: /Inventory/Items/{t.Name} }} }}], children: [{{ name: Art }}] }}"));
        return yaml
            .Replace("\n      - { name: NG, sound: NG }", "\n      - { name: NG, sound: NG }" + sounds)
            .Replace("\n      - name: ItemDetail", items + "\n      - name: ItemDetail")
            .Replace("\n          - { name: Else, active: false }", "\n          - { name: Else, active: false }\n          - name: Found\n            active: false\n            children:" + found);
    }

    public static TestWorld World(string here, MemoryPreferenceStore? preferences = null) =>
        new(Yaml(here), preferences: preferences, clips: Clips, sprites: InventoryScene.Sprites);

    /// <summary>The tool leaves the room for the bar and is selected there.</summary>
    public static void Select(TestWorld w, string item)
    {
        if (Tools.Any(t => t.Name == item)) Settings.data["isv" + item] = 0;
        ItemManager.ShowItem(item);
        var slot = Array.FindIndex(ItemManager.slots, s => s.itemName == item);
        w.Tap($"Inventory/slots/slot{slot}");
        Assert.True(ItemManager.IsSelect(item));
    }

    /// <summary>The views of the group that are shown.</summary>
    public static string Shown(TestWorld w) => string.Join(",", w["Views/g"].Children.Where(v => v.ActiveSelf).Select(v => v.Name));

    /// <summary>Leaves the view "Here" and comes back, as the player would.</summary>
    public static void Revisit(TestWorld w)
    {
        foreach (var v in w["Views/g"].Children) v.SetActive(false);
        w["Views/g/Here"].SetActive(true);
    }

    /// <summary>The sounds started since <paramref name="mark"/> (a count of <see cref="Runtime.SoundsStarted"/>).</summary>
    public static string[] SoundsSince(TestWorld w, int mark) => w.Runtime.SoundsStarted.Skip(mark).ToArray();

    public static void AssertConserved(TestWorld w) => Assert.Empty(ItemLedger.Problems(w.Runtime));
}
