using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A lock opened by placing inventory items into sockets. A tap on an empty socket takes the selected item,
/// if the panel accepts it; a tap on a filled one gives the item back. Solved when every socket holds its
/// answer. Each socket's key holds its item number (0 empty), and is saved the moment the socket changes,
/// together with the inventory: saved only on leaving, a scene torn down in the wrong order could keep the
/// socket and lose the bar's side of the move, and the tile with it.
/// </summary>
public class InputPanelItem : OpeningPanel, IDeclaresItemPlaces
{
    public ButtonDataItem[] buttons = [];
    public SceneObject[] _items = [];
    public SoundSource? soundSwitch;
    public SoundSource? soundOK;

    /// <summary>The names of the accepted items; item number k is entry k − 1.</summary>
    public string[] items { get; private set; } = [];

    /// <summary>Per socket: 0 empty, k holds item number k.</summary>
    public int[] button_idx { get; private set; } = [];

    public override void OnCreated()
    {
        button_idx = new int[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i].scr = buttons[i].button?.GetComponent<InputPanelItemButton>();
            if (buttons[i].scr is not { } scr)
            {
                Runtime.Log.Error($"InputPanelItem : socket {i} of {Object.Path} has no InputPanelItemButton.");
                continue;
            }

            scr.Init(i);
        }

        items = _items.Select(o => o.Name).ToArray();
    }

    public override void OnActivated()
    {
        ReadCleared();
        for (var i = 0; i < buttons.Length; i++) button_idx[i] = SocketValue(i);
        for (var i = 0; i < buttons.Length; i++) buttons[i].scr?.SetPanelIndex(button_idx[i]);
        ShowLamps();
    }

    // A socket holds nothing (0) or one of the items (1 to their count). Anything else came from a hand-edited
    // save: the socket is read as empty, and the room's item ledger gives the tile back on the next load.
    private int SocketValue(int i)
    {
        var v = Settings.data[NumKey(i)];
        if (v >= 0 && v <= items.Length) return v;
        Runtime.Log.Warning($"{NumKey(i)} = {v} names no item of {_name}; the socket is empty.");
        return 0;
    }

    public override void SaveData()
    {
        Settings.data[SolvedKey] = isCleared;
        for (var i = 0; i < buttons.Length; i++) Settings.data[NumKey(i)] = button_idx[i];
        Settings.Save();
    }

    public virtual int GetItemIndex(string itemName) => Array.IndexOf(items, itemName) + 1;

    public virtual string GetItemName(int idx) => items[idx];

    public virtual void ButtonTapped(int no)
    {
        if (isCleared != 0)
        {
            Open();
            return;
        }

        var socket = buttons[no].scr;
        if (button_idx[no] < 1)
        {
            var name = ItemManager.GetSelectItemName();
            button_idx[no] = GetItemIndex(name);
            if (button_idx[no] > 0)
            {
                PlaySound(soundSwitch);
                socket?.SetPanelIndex(button_idx[no]);
                ItemManager.HideItem(name);
                SaveSocket(no);
            }
        }
        else
        {
            PlaySound(soundSwitch);
            ItemManager.ShowItem(GetItemName(button_idx[no] - 1));
            button_idx[no] = 0;
            socket?.SetPanelIndex(0);
            SaveSocket(no);
        }

        if (CheckAnswer()) Clear();
        else if (Full) ShowWrong();
    }

    // Every socket holds a tile: the arrangement is complete, and being unsolved it is wrong. It has no sound of its own.
    private bool Full => button_idx.All(v => v > 0);

    /// <summary>The socket's key and the inventory are written together, at once.</summary>
    public virtual void SaveSocket(int no)
    {
        Settings.data[NumKey(no)] = button_idx[no];
        Settings.Save();
    }

    public virtual bool CheckAnswer() => PanelSteps.AllAt(buttons, b => b.ans, button_idx);

    public virtual void Clear() => PanelSteps.Solved(this, soundOK);

    /// <summary>Item number k in socket i lives in the socket key i with the value k.</summary>
    public IEnumerable<ItemPlace> ItemPlaces()
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            for (var k = 0; k < _items.Length; k++)
                yield return new ItemPlace(_items[k].Name, ItemPlaceKind.Socket, NumKey(i), k + 1, 0, Object.Path);
        }
    }

    public override void Check(ContentCheck check)
    {
        base.Check(check);
        if (lampOK is null || lampNG is null) check.Problem("InputPanelItem needs both lamps, lampOK and lampNG");
        if (_items.Length == 0) check.Problem("InputPanelItem accepts no items (_items)");
        foreach (var item in _items)
        {
            if (item.GetComponent<ItemData>() is null) check.Problem($"InputPanelItem._items names {item.Path}, which is not an item definition (no ItemData)");
        }

        for (var i = 0; i < buttons.Length; i++)
        {
            check.StateKey(NumKey(i), $"InputPanelItem socket {i}");
            var b = buttons[i];
            if (b.ans < 0 || b.ans > _items.Length) check.Problem($"InputPanelItem.buttons[{i}].ans is {b.ans}; item numbers are 1 to {_items.Length} (0 for empty)");
            if (b.button is not { } button)
            {
                check.Problem($"InputPanelItem.buttons[{i}] names no socket");
                continue;
            }

            if (button.GetComponent<InputPanelItemButton>() is not { } socket) check.Problem($"InputPanelItem.buttons[{i}] {button.Path} carries no InputPanelItemButton");
            else if (socket._sprites?.GetComponent<ButtonSprites>() is { } set && set.sprites.Length < _items.Length + 1)
                check.Problem($"socket {button.Path} has {set.sprites.Length} images; it needs {_items.Length + 1}: the empty socket and one per accepted item");
            if (button.Parent != Object) check.Problem($"InputPanelItem.buttons[{i}] {button.Path} must be a child of the panel: it reports to its parent");
        }
    }
}
