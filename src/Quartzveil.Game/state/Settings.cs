using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// Owns all progress of the room: the state store, the three loose values and the links the screens open.
/// The first one lives for the whole run; one met in a later scene removes itself.
/// </summary>
public class Settings : Component, IChecksContent
{
    public string homeURL_ja = "";
    public string homeURL_en = "";
    public string pcURL_ja = "";
    public string pcURL_en = "";

    // The current run's progress: the static names below are views of it, as the components have always called them.
    private static RoomProgress P => GameState.Current.Progress;

    public static SceneObject? instance => GameState.Current.Kept<Settings>();
    public static string appID { get => P.AppId; set => P.AppId = value; }
    public static string homeURL { get => P.HomeUrl; set => P.HomeUrl = value; }
    public static string appsURL_ja { get => P.AppsUrlJa; set => P.AppsUrlJa = value; }
    public static string appsURL_en { get => P.AppsUrlEn; set => P.AppsUrlEn = value; }
    public static string appsURL { get => P.AppsUrl; set => P.AppsUrl = value; }
    public static string pcURL { get => P.PcUrl; set => P.PcUrl = value; }
    public static string halvorURL { get => P.HalvorUrl; set => P.HalvorUrl = value; }
    public static string twitterURL { get => P.TwitterUrl; set => P.TwitterUrl = value; }
    public static string facebookURL { get => P.FacebookUrl; set => P.FacebookUrl = value; }
    public static StateStore data { get => P.Store; set => P.Store = value; }
    public static StateStore data_Default { get => P.Defaults; set => P.Defaults = value; }

    /// <summary>The game's values saved beside the key table (the play time); no state key, so the solver never sees them.</summary>
    public static GameValues values => P.Values;
    public static bool isSaved { get => P.IsSaved; set => P.IsSaved = value; }
    public static int bombNum { get => P.BombNum; set => P.BombNum = value; }
    public static bool isCleared { get => P.IsCleared; set => P.IsCleared = value; }

    /// <summary>Where Android keeps each app's data; a test points it at a folder of its own.</summary>
    internal static string AndroidDataFolder { get => P.AndroidDataFolder; set => P.AndroidDataFolder = value; }

    private static IPreferenceStore Prefs => Runtime.Current!.Preferences;

    private static Log Log => Runtime.Current!.Log;

    public override void OnCreated()
    {
        if (!GameState.KeepFirst(this)) return;
        Runtime.Log.Info("Settings Awake.");
        ReadLinkSettings(Runtime.Scenes.Settings);
        SetURL();
        Init();
        Load();
        if (Runtime.System.Platform == RuntimePlatform.Android) MoveOldPreferencesAside();
    }

    /// <summary>True for the entries a save of this game holds: the loose values, the bar, the view, every state key, the game values.</summary>
    public static bool IsPreferenceKey(string key) => PreferenceKeys.Contains(key) || GameValues.IsSavedEntry(key);

    private static readonly HashSet<string> PreferenceKeys =
        new(KeyTable().Keys, StringComparer.Ordinal) { "isSaved", "isCleared", "bombNum", ItemManager.PrefKey, "CurrentFrame" };

    public static void Init()
    {
        data = KeyTable(Runtime.Current?.Observer);
        data_Default = data;
        values.Clear();
    }

    /// <summary>A new store holding the key table: every key a new game starts with, at its initial value.</summary>
    public static StateStore KeyTable(IStateObserver? observer = null)
    {
        var table = new StateStore(observer);
        AddKeyTable(table);
        return table;
    }

    private static void AddKeyTable(StateStore table)
    {
        foreach (var item in new[]
                 {
                     "Rose", "Crane", "Turtle", "Sword", "Projector", "Totte", "Hari", "Cat", "Card", "ScrewDriver", "Memo",
                     "KeyTanaDoor1", "KeyTanaDoor2", "KeyTanaDoor3", "KeyDeskDrawer1", "KeyDeskDrawer2", "KeyDeskDrawer3",
                     "KeyCat", "KeyNankin", "Panel1", "Panel2", "Panel3", "Panel4",
                 })
        {
            Put(table, "isv" + item, 1);
        }

        Put(table, "isvScrew", 1, 4);
        foreach (var item in new[] { "Rose", "Crane", "Turtle", "Sword", "Projector", "Totte", "Hari", "Cat", "Card" })
        {
            Put(table, "iss" + item, 0);
        }

        foreach (var lk in new[] { "TanaDoor1", "TanaDoor2", "TanaDoor3", "DeskDrawer1", "DeskDrawer2", "DeskDrawer3", "Cat", "Nankin" })
        {
            Put(table, lk + "_isUnlocked", 0);
        }

        foreach (var (panel, positions) in new[]
                 {
                     ("BlueToolBox", 4), ("RedToolBox", 4), ("Cat", 4), ("Nankin", 3), ("Dustbox", 3), ("YKodana", 0),
                     ("Kobako", 6), ("YellowCan", 4), ("Projector", 4), ("Projector2", 4), ("Underbox", 3), ("Clock", 4), ("Bomb", 9),
                 })
        {
            Put(table, panel + "_isCleared", 0);
            if (positions > 0) Put(table, panel + "_Num", 0, positions);
        }

        Put(table, "Nankin_isDetached", 0);

        // The room's own keys: without them in the table their progress would not survive a restart.
        Put(table, "isvHole", 0);
        Put(table, "issIronBall", 0);
        Put(table, "isvHammer", 1);
        Put(table, "isvIronBall", 1);
        Put(table, "isvBattery", 1);
        Put(table, "Switch_Num", 0);
        Put(table, "TrainSwitch_isPushed", 0);
        Put(table, "issBattery", 0);
    }

    public static void InitSub(string key, int v) => Put(data, key, v);

    public static void InitSub(string key, int v, int l) => Put(data, key, v, l);

    private static void Put(StateStore table, string key, int v) => table[key] = v;

    private static void Put(StateStore table, string key, int v, int l)
    {
        for (var i = 0; i < l; i++) table[key + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = v;
    }

    public static void Load()
    {
        Log.Info("Settings Load.");
        isSaved = GetBool("isSaved", false);
        isCleared = GetBool("isCleared", false);
        bombNum = Prefs.GetInt("bombNum", 0);
        foreach (var key in GetKeys()) data[key] = Prefs.GetInt(key, data_Default[key]);
        data["Bomb_isCleared"] = 0;
        values.LoadFrom(Prefs);
    }

    public static void Save()
    {
        Log.Info("Settings Save.");
        isSaved = true;
        var prefs = Prefs;
        prefs.SetInt("isSaved", 1);
        prefs.SetInt("isCleared", ToInt(isCleared));
        prefs.SetInt("bombNum", bombNum);
        // A save runs on the frame: one walk through the table beside the store, not a lookup of each key.
        prefs.SetInts(data, except: "Bomb_isCleared");
        values.SaveTo(prefs);

        ItemManager.SaveData();
    }

    /// <summary>Writes the game values alone, with no progress: the play time when the room is left or put aside.</summary>
    public static void SaveValues() => values.SaveTo(Prefs);

    public static void Delete()
    {
        Log.Info("Settings Del.");
        var keepCleared = isCleared;
        Prefs.DeleteAll();
        Init();
        Prefs.SetInt("isCleared", ToInt(keepCleared));
        data["Bomb_isCleared"] = 0;
        Prefs.Flush();
    }

    public static string[] GetKeys() => data.Keys.ToArray();

    public static bool GetBool(string nm, bool defaultValue) => Prefs.GetInt(nm, ToInt(defaultValue)) == 1;

    public static void SetBool(string nm, bool v) => Prefs.SetInt(nm, ToInt(v));

    public static int ToInt(bool v) => v ? 1 : 0;

    public static bool ToBoolean(int v) => v == 1;

    public void SetURL()
    {
        homeURL = homeURL_en;
        pcURL = pcURL_en;
        appsURL = appsURL_en;
        if (Runtime.System.IsJapanese)
        {
            homeURL = homeURL_ja;
            pcURL = pcURL_ja;
            appsURL = appsURL_ja;
        }
    }

    public void Check(ContentCheck check)
    {
        foreach (var (field, value) in new[] { ("homeURL_ja", homeURL_ja), ("homeURL_en", homeURL_en), ("pcURL_ja", pcURL_ja), ("pcURL_en", pcURL_en) })
        {
            // The same test the runtime makes before it opens a link: what passes here is what the player can open.
            if (value.Length > 0 && !Runtime.IsWebAddress(value)) check.Problem($"{field} '{value}' is not an http or https address");
        }
    }

    // The links are settings of the game rather than of a scene: the scene may still set its four, and wins.
    private void ReadLinkSettings(ContentSettings settings)
    {
        appID = settings.Get("appID", appID);
        appsURL_ja = settings.Get("appsURL_ja", appsURL_ja);
        appsURL_en = settings.Get("appsURL_en", appsURL_en);
        halvorURL = settings.Get("halvorURL", halvorURL);
        twitterURL = settings.Get("twitterURL", twitterURL);
        facebookURL = settings.Get("facebookURL", facebookURL);
        if (homeURL_ja.Length == 0) homeURL_ja = settings.Get("homeURL_ja");
        if (homeURL_en.Length == 0) homeURL_en = settings.Get("homeURL_en");
        if (pcURL_ja.Length == 0) pcURL_ja = settings.Get("pcURL_ja");
        if (pcURL_en.Length == 0) pcURL_en = settings.Get("pcURL_en");
    }

    private void MoveOldPreferencesAside()
    {
        try
        {
            // The system's identifier of the app, which names its folder; appID is only what the clear-number service is told.
            var id = Runtime.System.ApplicationId;
            var path = AndroidDataFolder + id + "/shared_prefs/" + id + ".xml";
            if (File.Exists(path)) File.Move(path, path + "_");
        }
        catch (Exception e)
        {
            Runtime.Log.Info(e.Message + ":***********");
        }
    }
}
