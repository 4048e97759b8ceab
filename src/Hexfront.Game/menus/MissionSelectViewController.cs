/*
 * Shows the missions as a scrolling list and starts the one picked. Awake reads the progress and
 * makes the entries, Start ties the list to the next mission, and from then on events drive it: an
 * entry coming into view is filled from its map, and a click starts a battle, opens the army
 * choice or, in a debug build, counts towards unlocking. Drawing and clicking both take the
 * mission number from the entry's sibling index, so entries must stay in mission order with
 * nothing before them under their parent.
 */
using System.Globalization;
using System.Text;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The mission list: one entry per mission with its map picture, title, lock and stars, filled the
/// first time it scrolls into view; starts the chosen mission, asking which army to play once
/// every mission has been played.
/// </summary>
public sealed class MissionSelectViewController : TweenViewController, IPointerClickHandler
{
    /// <summary>Taps on one locked entry that unlock it in a debug build.</summary>
    public const int CheatTaps = 7;

    public GameObject? entry;
    public Sprite[] starImages = Array.Empty<Sprite>();
    /// <summary>
    /// Highest mission index that can be played: with 3, entries 0 to 3 are open and 4 onwards are
    /// locked. The debug taps raise this copy and store nothing.
    /// </summary>
    public int unlockedMission;
    public int nextMission;
    public bool isExData;
    public int cheatCount;
    public GameObject? cheatMission;
    public readonly List<GameObject> entrys = new();
    public ScrollRect? scrollRect;
    /// <summary>Builds one more entry under the given parent, like the template's own.</summary>
    public Func<Transform, GameObject>? EntryFactory;

    protected override void Awake()
    {
        base.Awake();
        isExData = GameResource.IsExistExData();
        unlockedMission = GameResource.GetPlayMissionIndex();
        nextMission = GameResource.GetNextMissionIndex();
        if (entry == null) return;
        var count = GameResource.NumberOfMaps();
        for (var i = 0; i < count; i++)
        {
            // The template itself serves as mission 0; later entries need its parent and the
            // factory. Without either the loop stops, leaving the list shorter than the mission
            // count.
            var e = i == 0 ? entry : entry.Transform.Parent != null ? EntryFactory?.Invoke(entry.Transform.Parent) : null;
            if (e == null) break;
            Wire(e);
            entrys.Add(e);
        }
        if (count == 0) entry.SetActive(false);
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Each handler captures its own entry, so the shared methods know which one was clicked or
    /// seen. An entry lacking one of these components goes without that event.
    /// </summary>
    private void Wire(GameObject e)
    {
        e.GetComponent<ClickAction>()?.onClick.Add(() => OnButtonClick(e));
        var visible = e.GetComponent<uGuiVisibleEvent>();
        visible?.onVisible.Add(() => OnButtonVisible(e));
        visible?.onInvisible.Add(() => OnButtonInvisible(e));
    }

    protected override void Start()
    {
        base.Start();
        // The next mission can lie outside the list, for instance when fewer entries were built
        // than there are missions; no link is made then.
        if (nextMission >= 0 && nextMission < entrys.Count)
        {
            var link = GameObject.GetComponent<ScrollRectAnchorLink>() ?? GameObject.AddComponent<ScrollRectAnchorLink>();
            link.Link(entrys[nextMission].GetComponent<RectTransform>()!, -0.075f, 0f, false);
        }
    }

    private static T? Child<T>(GameObject e, string name) where T : Component
    {
        for (var i = 0; i < e.Transform.ChildCount; i++)
        {
            var c = e.Transform.GetChild(i).GameObject;
            if (c.Name == name) return c.GetComponent<T>();
        }
        return null;
    }

    private static GameObject? ChildObject(GameObject e, string name)
    {
        for (var i = 0; i < e.Transform.ChildCount; i++)
            if (e.Transform.GetChild(i).GameObject.Name == name) return e.Transform.GetChild(i).GameObject;
        return null;
    }

    /// <summary>Fills an entry the first time it is seen: picture, title, then the lock or the stars.</summary>
    public void OnButtonVisible(GameObject btn)
    {
        var image = Child<RawImage>(btn, "Map");
        // A texture marks the entry as filled, so scrolling back does not repeat the work. A map
        // that fails to load returns before the picture is drawn, so it is tried again the next
        // time the entry is seen.
        if (image == null || image.Texture != null) return;
        var index = btn.Transform.SiblingIndex;
        var id = GameResource.GetMissionId(index);
        var dict = id == null ? null : GameResource.LoadMap(id);
        var map = new MapData();
        if (id == null || dict == null || !map.LoadMap(dict))
        {
            Log.Warning("mission list: map " + id + " cannot be shown");
            return;
        }
        MapPicture.Show(image, map, MapPicture.Fit(map, 120));
        var label = Child<Text>(btn, "Label");
        if (label != null) label.Value = map.Title;
        var locked = index > unlockedMission;
        ChildObject(btn, "Lock")?.SetActive(locked);
        var stars = Child<Text>(btn, "Stars");
        stars?.GameObject.SetActive(!locked);
        if (locked || stars == null) return;
        var perArmy = index > 0 && isExData;
        // Per-army lines bring their own colour tags, so the base colour is the plain text one.
        // The condition mirrors the first test in StarsText and must change with it.
        stars.Color = perArmy ? MenuKit.TextColor : SelectScreens.StarColor;
        stars.Value = StarsText(id, index, map.RawArmy?.Count ?? 0, isExData);
    }

    public void OnButtonInvisible(GameObject btn) { }

    /// <summary>The stars of one mission: one line per army once every army can be played, else the campaign's stars.</summary>
    public static string StarsText(string id, int index, int armies, bool exData)
    {
        // Mission 0 is started without an army choice, so it keeps the campaign's stars even when
        // army results exist.
        if (index == 0 || !exData) return UnitInfoDialog.LevelString(GameResource.GetMissionResultStars(id), 3);
        var sb = new StringBuilder();
        for (var p = 1; p <= armies; p++)
        {
            if (p > 1) sb.Append('\n');
            var s = GameResource.GetExDataStar(id, p);
            var t = GameResource.GetExDataTurn(id, p);
            var color = GameData.GetCssColor(p);
            var starText = UnitInfoDialog.LevelString(s, 3);
            if (s <= 0 || t <= 0) sb.Append(CultureInfo.InvariantCulture, $"<color={color}>{starText}</color>");
            else sb.Append(CultureInfo.InvariantCulture, $"<color={color}>{starText} {TextData.Text("MES_TURN")} {t}</color>");
        }
        // Non-breaking spaces keep each army's stars and turns together on one line.
        return sb.ToString().Replace(' ', '\u00A0');
    }

    public void OnButtonClick(GameObject btn)
    {
        var index = btn.Transform.SiblingIndex;
        if (index <= unlockedMission)
        {
            AudioScript.Play("SE_click", 0);
            var id = GameResource.GetMissionId(index) ?? "";
            if (index == 0 || !GameResource.IsExistExData())
            {
                StartMission(id, null);
                return;
            }
            var dict = GameResource.LoadMap(id);
            var map = new MapData();
            if (dict == null || !map.LoadMap(dict)) return;
            var option = new JsonDict { ["map"] = id, ["title"] = map.Title };
            var armies = map.RawArmy?.Count ?? 0;
            for (var i = 0; i < armies; i++)
            {
                // Declared inside the loop so each action keeps its own number: i = 0 gives
                // label0, onaction0 and player 1.
                var player = i + 1;
                option["label" + i] = "<color=" + GameData.GetCssColor(player) + ">" + TextData.Text("ARMY" + player) + "</color>";
                option["onaction" + i] = (Action)(() => StartMission(id, player));
            }
            UrlScheme.Open("menu://push.dialog/SelectDialog", option);
            return;
        }
        if (!DebugBuild) return;
        // A tap on another locked entry restarts the count at 1. Raising the limit to this index
        // also opens the locked missions before it.
        if (cheatMission == btn) cheatCount++;
        else
        {
            cheatMission = btn;
            cheatCount = 1;
        }
        if (cheatCount > CheatTaps) unlockedMission = index;
    }

    // a property, so the release build's branch is not folded away as unreachable
    private static bool DebugBuild => Device.IsDebugBuild;

    private void StartMission(string id, int? player)
    {
        var args = new JsonDict { ["map"] = id };
        if (player != null) args["player"] = player.Value;
        // The arguments leave out the player when no army was chosen. This list closes first, then
        // the battle takes the bottom place in the content manager; if no such manager is found,
        // just the closing happens.
        PopViewController();
        ViewControllerManager.GetViewControllerManagerWithName("content")?.SwapBottomChildViewController(BootViewController.BattleTemplate, args);
    }

    public void OnPointerClick(PointerEventData eventData) => OnBack();
}
