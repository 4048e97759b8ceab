/*
 * Runs a slideshow of pages steered by one counter, showMission, and two countdown timers. Start
 * picks the first page and calls NextTween, which loads a map as backdrop, fills in texts, sets
 * the timers, aims the camera and only then moves the counter on; between calls the counter
 * therefore names the page to come, not the one on screen. Update runs the timers down, and a
 * timeout or an accepted click goes through ShowTimeout, whose hide tween calls NextTween again
 * when it finishes. Load must come before FillResult and AimCamera, since both read the gameData
 * it sets.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The ending record after the last mission: each mission with stars replayed as a 3D backdrop of its
/// starting position with its stored result, then an end page, then the title. A click moves on once
/// a page has been shown long enough; Back does the same and never leaves the screen.
/// </summary>
public sealed class EndingRecordViewController : ViewController
{
    public const string HideLabel = "HideScreen", ShowLabel = "ShowScreen";

    public Transform? baseField;
    public Camera? camera3D;
    /// <summary>The backdrop's 3D world, a scene root of its own that this screen destroys.</summary>
    public GameObject? world;
    public GameObject? screen, startScreen, resultScreen, endScreen;
    public Text? title, turn, star;
    /// <summary>
    /// Text columns of the result page: army[a] belongs to army slot a, while unit[0] and lose[0]
    /// hold the type names, so slot a uses index a + 1 there.
    /// </summary>
    public readonly List<Text> army = new(), unit = new(), lose = new();
    public GameData? gameData;
    public MapGameObjects? mapObjects;
    public readonly Dictionary<int, UnitBehaviour> unitObjects = new();
    public float mapHeight = 0.125f;
    /// <summary>
    /// Seconds left until the page leaves by itself, and until a click is accepted. A showTime of 0
    /// means the page is already leaving, and both Update and OnClick then do nothing.
    /// </summary>
    public float showTime, requiredTime;
    /// <summary>
    /// 0 is the start page, 1 to n - 1 are result pages, n is the end page and anything above n
    /// leads to the title, with n the number of maps.
    /// </summary>
    public int showMission;
    public int player;

    // the backdrop camera's move over the current page
    private bool track;
    /// <summary>
    /// Positions in baseField's local space; MoveCamera turns them into world positions.
    /// </summary>
    private Vector3 camFrom, camTo, panCentre;
    private float camTime, camDuration;
    private readonly List<Material> materials = new();

    protected override void Start()
    {
        base.Start();
        player = JsonOperation.getInt(args, "player", 0);
        BuildMaterials();
        // The end of the hide tween is what brings the next page. Each tween with this label gets
        // the handler, so two of them would advance two pages.
        if (screen != null)
            foreach (var c in screen.Components)
                if (c is Tween t && t.label == HideLabel) t.onFinished.Add(NextTween);
        // With all missions cleared the counter stays 0 and the start page opens the record;
        // otherwise this step goes straight to the first result page or to the end page.
        if (!GameResource.IsAllClearMission(player)) stepNextShowMission();
        NextTween();
    }

    private void BuildMaterials()
    {
        materials.Clear();
        foreach (var c in GameData.m_colors)
        {
            // Two materials per colour, so colour c sits at 2c and its variant at 2c + 1.
            materials.Add(BattleModels.SideMaterial(c));
            materials.Add(BattleModels.SideMaterial(c, true));
        }
        UnitBehaviour.materials = materials;
    }

    /// <summary>Moves the page counter to the next page to show: a mission with stars, or the end page.</summary>
    public void stepNextShowMission()
    {
        var n = GameResource.NumberOfMaps();
        // The test for a nonzero counter also lets other players move from the end page n to n +
        // 1, and so to the title. Example for player 1 with n = 5 and stars on missions 1 and 3:
        // 0, 1, 3, 5 (end), 6 (title).
        if (showMission != 0 || player == 1)
        {
            showMission++;
            while (showMission < n && GameResource.GetMissionResultStars(GameResource.GetMissionId(showMission % n)!) <= 0) showMission++;
        }
        else showMission = n; // another army's record: no mission pages
    }

    /// <summary>Shows the page the counter names (or leaves for the title after the end page).</summary>
    public void NextTween()
    {
        var n = GameResource.NumberOfMaps();
        // Leaving on n == 0 also keeps the remainder by n below from dividing by zero.
        if (showMission > n || n == 0)
        {
            manager?.SwapBottomChildViewController("Title");
            showTime = 0;
            return;
        }
        // On the end page n % n is 0, so the first mission's map is its backdrop.
        var id = GameResource.GetMissionId(showMission % n) ?? "";
        // When no map is found, the previous backdrop stays.
        if (GameResource.LoadMap(id) is { } map) Load(map);
        startScreen?.SetActive(false);
        resultScreen?.SetActive(false);
        endScreen?.SetActive(false);
        GameObject? page;
        if (showMission == 0)
        {
            page = startScreen;
            (showTime, requiredTime) = (9.5f, 3f);
        }
        else if (showMission < n)
        {
            page = resultScreen;
            (showTime, requiredTime) = (9.5f, 1f);
            FillResult(id);
        }
        else
        {
            page = endScreen;
            (showTime, requiredTime) = (60f, 5f);
        }
        page?.SetActive(true);
        if (screen != null) Tween.TargetGotoAndPlayLabel(screen, 0, ShowLabel, false, false);
        AimCamera();
        // Must stay last: the page choice and the camera's odd or even test above need the current
        // page's number.
        stepNextShowMission();
    }

    private void FillResult(string id)
    {
        var map = gameData?.map;
        var fmt = CultureInfo.InvariantCulture;
        if (title != null) title.Value = string.Format(fmt, TextData.Text("ENDRTI"), map?.Title ?? "");
        if (turn != null) turn.Value = string.Format(fmt, TextData.Text("ENDRES"), GameResource.GetMissionResultTurn(id));
        if (star != null) star.Value = UnitInfoDialog.LevelString(GameResource.GetMissionResultStars(id), 3);
        // Types that occur in the totals. Names and army columns are built from these same lists,
        // so their lines match up across the page.
        var rows = new List<int>();
        var lossRows = new List<int>();
        if (GameResource.GetMissionResultTotalInfo(id, out var total, out var loss) && total != null && loss != null)
        {
            for (var i = 1; i < UnitType.count && i < total.Length; i++)
            {
                if (total[i] > 0) rows.Add(i);
                if (loss[i] > 0) lossRows.Add(i);
            }
        }
        static string Names(List<int> r) => string.Join("\n", r.Select(i => TextData.Text("US" + i.ToString("D2", CultureInfo.InvariantCulture))));
        if (unit.Count > 0) unit[0].Value = Names(rows);
        if (lose.Count > 0) lose[0].Value = Names(lossRows);
        for (var a = 0; a < 4; a++)
        {
            // A slot without stored data has its texts hidden and emptied, which also clears what
            // an earlier page wrote there.
            var ok = GameResource.GetMissionResultArmyInfo(id, a, out var color, out _, out var ut, out var ul) && ut != null && ul != null;
            var c = ok && color >= 0 && color < GameData.m_colors.Length ? GameData.m_colors[color] : Color.white;
            void Column(List<Text> list, int at, string text)
            {
                if (at >= list.Count) return;
                list[at].GameObject.SetActive(ok);
                list[at].Value = text;
                list[at].Color = c;
            }
            Column(army, a, ok ? TextData.Text("ARMY" + color.ToString(CultureInfo.InvariantCulture)) : "");
            Column(unit, a + 1, ok ? string.Join("\n", rows.Select(i => ut![i].ToString(CultureInfo.InvariantCulture))) : "");
            Column(lose, a + 1, ok ? string.Join("\n", lossRows.Select(i => ul![i].ToString(CultureInfo.InvariantCulture))) : "");
        }
    }

    // Odd pages track along the map's near edge, even ones turn slowly over its middle.
    private void AimCamera()
    {
        var map = gameData?.map;
        if (camera3D == null || map == null) return;
        var lift = new Vector3(0, 2.5f, 0);
        track = showMission % 2 == 1;
        camTime = 0;
        // At least one second, because MoveCamera divides by it.
        camDuration = Math.Max(1f, showTime);
        if (track)
        {
            camFrom = MapGameObjects.GetLoaclPotision(map, 2, map.mapz) + lift;
            // Stops two columns before the far side but never left of column 2: 20 columns give a
            // run from 2 to 18, 3 columns a camera that stands still.
            camTo = MapGameObjects.GetLoaclPotision(map, Math.Max(2, map.mapx - 2), map.mapz) + lift;
        }
        else panCentre = MapGameObjects.GetLoaclPotision(map, map.mapx / 2, map.mapz / 2) + lift;
        // Places the camera at once, so the new page does not open with the old view.
        MoveCamera(0);
    }

    private void MoveCamera(float dt)
    {
        if (camera3D == null || baseField == null) return;
        camTime += dt;
        var k = Math.Clamp(camTime / camDuration, 0f, 1f);
        var t = camera3D.Transform;
        if (track)
        {
            var local = Vector3.Lerp(camFrom, camTo, k);
            t.Position = baseField.TransformPoint(local);
            // 25 degrees down, facing up the map (its rows run toward -z)
            t.LookAt(baseField.TransformPoint(local + new Vector3(0, -MathF.Tan(25f * MathF.PI / 180f), 1f)));
        }
        else
        {
            // Swings from -0.45 to 0.45 radians. The camera itself stays put; its target moves
            // about 1.3 units to either side (3 × sin 0.45).
            var a = k * 0.9f - 0.45f;
            t.Position = baseField.TransformPoint(panCentre + new Vector3(0, 3.5f, -7f));
            t.LookAt(baseField.TransformPoint(panCentre + new Vector3(MathF.Sin(a) * 3f, -2.5f, 0)));
        }
    }

    /// <summary>The backdrop: the mission's starting position, nothing played.</summary>
    public void Load(JsonDict data)
    {
        if (baseField == null) return;
        foreach (var ub in unitObjects.Values)
            if (!ub.IsDestroyed) ub.DestroyUnit();
        unitObjects.Clear();
        baseField.DestroyChildren();
        var gd = new GameData();
        if (!gd.Load(data, true, 1)) return;
        gameData = gd;
        mapObjects = new MapGameObjects(baseField, gd.map);
        // Loading leaves commands in the queue. Only Create is acted on, to place the units; the
        // others are taken off and dropped.
        while (gd.CommandCount > 0)
        {
            var c = gd.GetCommand();
            if (c.cmd != GameData.Command.Cmd.Create) continue;
            var uid = c.svalue1;
            if (uid < 0 || uid >= gd.units.Count) continue;
            var u = gd.units[uid];
            // A second Create for the same unit replaces its object, so none is left behind
            // untracked.
            if (unitObjects.TryGetValue(uid, out var old) && !old.IsDestroyed) old.DestroyUnit();
            var colour = u.side >= 0 && u.side < gd.armys.Length ? gd.armys[u.side].color : 0;
            var ub = UnitBehaviour.CreateUnit(u, colour, baseField, camera3D?.Transform);
            unitObjects[uid] = ub;
            var hid = c.value2;
            if (hid < 0 || hid >= gd.map.mapx * gd.map.mapz) continue;
            var p = gd.map.HexIdToHexPos(hid);
            ub.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, c.svalue2 * MathF.PI / 180f);
            // Odd columns sit half a hex further along -z. Hex (3, 2) at height 4 gives x =
            // 2.34375, y = 0.125 × 4 + 1 = 1.5 and z = -2.5.
            ub.Transform.LocalPosition = new Vector3(p.x * 0.78125f, mapHeight * gd.map.GetMap(p.x, p.z).height + 1, -p.z - (p.x % 2) * 0.5f);
        }
    }

    protected override void Update()
    {
        // Runs before the showTime test, so the backdrop keeps moving while a page clicked away
        // early is hiding.
        MoveCamera(Time.DeltaTime);
        if (showTime <= 0) return;
        showTime -= Time.DeltaTime;
        requiredTime -= Time.DeltaTime;
        if (showTime <= 0) ShowTimeout();
    }

    private void ShowTimeout()
    {
        // Zeroed before the tween starts, so neither Update nor another click can trigger a second
        // page change during the hide.
        showTime = 0;
        if (screen != null) Tween.TargetGotoAndPlayLabel(screen, 0, HideLabel, false, false);
        else NextTween();
    }

    /// <summary>A click: on to the next page, once this one has been up long enough.</summary>
    public void OnClick()
    {
        if (showTime > 0 && requiredTime <= 0) ShowTimeout();
    }

    public override BackResult OnBack()
    {
        OnClick();
        return BackResult.Done;
    }

    public override void NotificationStackRemove()
    {
        if (world != null && !world.IsDestroyed) GameObject.Destroy(world);
        base.NotificationStackRemove();
    }
}
