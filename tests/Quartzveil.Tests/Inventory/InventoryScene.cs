/*
 * Builds the YAML scene that the inventory tests and the content check share, and the test world
 * around it. Yaml sets the caller's objects into the view Here and the generated slots into the
 * inventory, each shifted by Indent to the depth of its place. Names, slot numbers and file names
 * in the scene are what the tests assert on, so changing one here changes what they must expect.
 */
using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>A scene with the six-slot inventory and a few items, and one view "Here" for the components under test.</summary>
internal static class InventoryScene
{
    /// <summary>
    /// Must cover the sprites the items in Yaml name. placed.svg is used by no item there and
    /// serves the objects a test puts into Here.
    /// </summary>
    public static readonly string[] Sprites = ["rose.svg", "crane.svg", "cat.svg", "memo.svg", "memo-en.svg", "memo-ja.svg", "placed.svg"];

    /// <summary>
    /// These match the sound values under SoundManager in Yaml; a clip added there needs an entry
    /// here as well.
    /// </summary>
    public static readonly string[] Clips = ["Get", "ItemSelect", "Place", "Move", "NG"];

    /// <param name="here">Children of the view "Here": YAML list items, written from column 0.</param>
    public static string Yaml(string here = "") => $$"""
        objects:
          - name: Settings
            components: [Settings]
          - name: SoundManager
            components: [SoundManager]
            children:
              - { name: Get, sound: Get }
              - { name: ItemSelect, sound: ItemSelect }
              - { name: Place, sound: Place }
              - { name: Move, sound: Move }
              - { name: NG, sound: NG }
          - name: Views
            children:
              - name: g
                children:
                  - name: Here
                    children:
        {{Indent(here.Length > 0 ? here : "- { name: Empty }", 14)}}
                  - { name: Next, active: false }
                  - { name: Else, active: false }
          - name: Inventory
            components: [ItemManager]
            children:
              - name: slots
                children:
        {{Indent(Slots(), 10)}}
              - name: Items
                children:
                  - { name: Rose, components: [{ ItemData: { sprite: rose.svg, idx: 2, name_en: Rose } }] }
                  - { name: Crane, components: [{ ItemData: { sprite: crane.svg, idx: 3 } }] }
                  - { name: Cat, components: [{ ItemData: { sprite: cat.svg, idx: 2 } }] }
                  - name: Memo
                    components:
                      - ItemData: { sprite: memo.svg, sprite_en: memo-en.svg, sprite_ja: memo-ja.svg, idx: 0, detailScale: 1.7, name_en: "Q's note", name_ja: "Qのメモ" }
              - name: ItemDetail
                components:
                  - ItemDetail: { sr: Item, label: Name }
                children:
                  - { name: Item, rect: [250, 500, 400, 400], pivot: center }
                  - { name: Name, rect: [130, 985, 640, 60], text: { value: "", size: 38 } }
                  - name: Close
                    rect: [725, 355, 70, 70]
                    tap: true
                    components:
                      - OnMouseUp: { kind: Parent, callFunction: OnCloseTapped }
        """;

    /// <summary>
    /// Preferences passed in can be filled before the world starts, which is how a test begins with
    /// a saved inventory, and read again afterwards.
    /// </summary>
    public static TestWorld World(string here = "", SystemLanguage language = SystemLanguage.English, MemoryPreferenceStore? preferences = null) =>
        new(Yaml(here), language: language, preferences: preferences, clips: Clips, sprites: Sprites);

    /// <summary>The six slots as "name,name,…" (empty for a free slot), the way they are saved.</summary>
    public static string Slots(TestWorld _) => string.Join(",", Quartzveil.Game.ItemManager.slots.Select(s => s.itemName));

    /// <summary>
    /// Slots stand 140 apart and are 130 wide, leaving a gap of 10: slot 2 starts at 30 + 280 = 310
    /// and its image, inset by 10, at 320. The frame starts inactive because it marks the selected
    /// slot.
    /// </summary>
    private static string Slots() => string.Join("\n", Enumerable.Range(0, 6).Select(i => $$"""
        - name: slot{{i}}
          rect: [{{30 + 140 * i}}, 1350, 130, 130]
          tap: true
          components: [{ ItemOnClick: { idx: {{i}} } }]
          children:
            - { name: item_img, rect: [{{40 + 140 * i}}, 1360, 110, 110] }
            - { name: frame, rect: [{{30 + 140 * i}}, 1350, 130, 130], active: false }
        """));

    /// <summary>
    /// Indents the first line too, so the placeholders in Yaml must stand at column 0 of the scene
    /// text. Children of Here need 14 spaces and the slots 10; empty lines stay empty.
    /// </summary>
    private static string Indent(string yaml, int spaces) =>
        string.Join("\n", yaml.Split('\n').Select(l => l.Length == 0 ? l : new string(' ', spaces) + l));
}
