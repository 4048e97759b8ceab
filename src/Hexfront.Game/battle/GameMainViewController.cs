using System.Globalization;
using System.Numerics;
using System.Text;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The battle screen: owns one battle's <see cref="GameData"/>, builds its map and unit objects and,
/// once a frame, plays the rules' command stream back as animation, lets the computer armies think
/// when the stream has run dry, and ends the battle when the player's army has won or lost.
/// The battle is watched here; the player's taps come in through <see cref="Click"/>.
/// </summary>
public partial class GameMainViewController : ViewController
{
    public enum Step { Normal = 0, CreateSelect = 1, TurnConfirm = 2, GameClear = 3, GameOver = 4, None = 5 }

    public enum ConfirmMark { Check = 0, Sight = 1, Capture = 2, In = 3, Out = 4, Sell = 5 }

    /// <summary>Where a refused battle sends the player: the title (the boot would only find the set-aside file gone).</summary>
    public static string FirstScreen = "Title";

    // ---- set by the layout ----
    public Transform? baseField;
    public List<Material> materials = new();
    public Template? unitListEntryPrefab;
    public Template? lifeBarPrefab;
    public Template? uiPrefabs;
    public GameObject? uiFotter;
    public GameObject? uiConfirm;
    public GameObject? notification;
    public GameObject? autoSave;
    public Template? moveStringPrefab;
    public Transform? uiUnitListContent;
    public DragPinchScaling? pinchInput;
    public UnitInfoDialog? unitInfoDialog;
    public Camera? camera3D;
    public Text? turnText, goldText;
    public Text? unitActText, unitAllText;
    public Image? unitPar;
    public Image? pauseButtonImage;
    public List<Sprite?> pauseButtonSprites = new();
    public List<Sprite?> hexImages = new();
    /// <summary>The 3D world of this battle (map root, camera, light, effects); a scene root of its own.</summary>
    public GameObject? world;
    /// <summary>Layer the floating texts are put on (spans the screen).</summary>
    public Transform? floatingLayer;

    // ---- run-time state ----
    public GameData? gameData;
    public string crntMission = "";
    public int crntPlayer;
    public int crntSeed;
    public MapGameObjects? mapObjects;
    public Dictionary<int, UnitBehaviour?> unitObjects = new();
    public float mapHeight = HexBoard.HeightStep;
    private Canvas? impUiCanvas;
    public int factoryUid = -1;
    public int createIndex = -1;
    public int currentUnit;
    public GameObject? createUnit;
    public float delayTime;
    public float notificationTime;
    public bool ready;
    public float delayInput;
    public bool waitinput;
    public Step step;
    public bool fastMode_;
    public Queue<Func<bool>>? scenarioQueue;
    public Vector3 cameraPosOrg;
    public Quaternion cameraQuaOrg;
    public float cameraFovOrg;
    public bool cameraZoomModel;

    /// <summary>The computer plays the player's army too (a battle to watch); its turns then count as fast like the others'.</summary>
    public bool autoPlay;

    /// <summary>Set once the battle could not be set up; the screen is on its way back to the first screen.</summary>
    public bool refused;

    // the newest battle screen; an older one still leaving in a swap hides its map
    private static GameMainViewController? shown;
    // input locks this battle holds, all released when it ends or is left
    private int inputLocks;
    private (int side, int turn) autoPlanned = (-1, -1);
    private float quitAfter = -1;

    public Canvas? uiCanvas => impUiCanvas ??= GameObject.GetComponentInParent<Canvas>();

    /// <summary>Fast mode applies while a computer army plays (and to the player's army when it is played for them).</summary>
    public bool fastMode => fastMode_ && gameData != null && (gameData.crntArmy.mode != 1 || (autoPlay && fastAutoPlayer));

    /// <summary>With autoplay, fast mode covers the player's army too (not while pictures are taken of it).</summary>
    public bool fastAutoPlayer = true;

    /// <summary>Pictures of the battle's first moments, when asked for with the "shots" argument.</summary>
    public BattleShots? shots;

    public int InputLocksHeld => inputLocks;

    /// <summary>Called when the battle is over (after the closing message opened): winner side, turn.</summary>
    public static Action<GameMainViewController, int>? BattleOver;

    protected override void Awake()
    {
        base.Awake();
        pinchInput?.clickEvents.Add(hit => Click(hit.gameObject));
        UnitBehaviour.lifeBarPrefab = lifeBarPrefab;
        UnitBehaviour.materials = materials;
        MapGameObjects.hexImages = hexImages;
    }

    protected override void Start()
    {
        base.Start();
        if (shown != null && shown != this && shown.world != null && !shown.world.IsDestroyed) shown.world.SetActive(false);
        shown = this;
        if (world != null && !world.ActiveSelf) world.SetActive(true);
        step = Step.Normal;
        Light();
        fastMode_ = JsonOperation.getBool(args, "fast", fastMode_);
        autoPlay = JsonOperation.getBool(args, "autoplay", autoPlay);
        if (JsonOperation.getString(args, "shots", null) is { Length: > 0 } folder)
        {
            shots = new BattleShots(folder);
            fastAutoPlayer = false;
        }
        bool ok;
        if (args != null && args.TryGetValue("continue", out var cont))
            ok = cont is JsonDict dict && Load(dict, 1);
        else if (args != null && args.ContainsKey("map"))
            ok = Load(JsonOperation.getString(args, "map", "") ?? "", JsonOperation.getInt(args, "player", 1));
        else if (args != null && args.ContainsKey("seed"))
        {
            // a seed below 1 would mean "from the clock": a battle must always be the same map
            var seed = JsonOperation.getInt(args, "seed", 0);
            var gen = seed >= 1 ? ArcadeMaps.Generate(seed) : null;
            ok = gen != null && Load(gen.GetTotalMapDictionary(), 1);
            if (gen == null) Log.Error("battle refused: no arcade map for seed " + JsonOperation.get(args, "seed"));
        }
        else
        {
            Log.Error("battle refused: the battle screen was opened without \"continue\", \"map\" or \"seed\"");
            ok = false;
        }
        if (!ok) Refuse();
    }

    /// <summary>Sets up a battle from a mission id; <see cref="crntMission"/> becomes that id.</summary>
    public bool Load(string missionId, int playerIndex)
    {
        var data = GameResource.LoadMap(missionId);
        if (data == null)
        {
            Log.Error("battle refused: mission \"" + missionId + "\" could not be loaded");
            return false;
        }
        if (!Load(data, playerIndex)) return false;
        crntMission = missionId;
        return true;
    }

    /// <summary>Sets up a battle from a map or continue dictionary; false (logged) when the rules refuse it.</summary>
    public bool Load(JsonDict data, int playerIndex)
    {
        var gd = new GameData();
        // A battle not begun yet takes the computer's level from the settings; a resumed one keeps its own.
        var fresh = JsonOperation.getInt(data, "turn", 0) == 0;
        if (!gd.Load(data, true, playerIndex)) return false;
        if (fresh) AILevels.ApplyStored(gd);
        gameData = gd;
        crntPlayer = gd.GetPlayerIndex();
        crntSeed = gd.map.Seed;
        if (JsonOperation.getList(data, "scenario", null) is { } scenario) LoadScenario(scenario);
        ClearUnitObjects();
        if (baseField != null)
        {
            mapObjects = new MapGameObjects(baseField, gd.map);
        }
        crntMission = JsonOperation.getString(data, "src", "") ?? "";
        BuildMaterials();
        if (pinchInput != null)
        {
            pinchInput.SetAreaSize(Vector2.Zero, HexBoard.Extent(gd.map.mapx, gd.map.mapz));
            FitZoomLimits();
            // never further out than the map's own height needs: a small map would float in the sky
            var mapHalf = MathF.Abs(HexBoard.Extent(gd.map.mapx, gd.map.mapz).Y) / 2 + 0.5f;
            var zoom = MathF.Min(OpeningZoom(Screen.Width, Screen.Height), MathF.Max(OpeningScale, mapHalf));
            pinchInput.crntScale = Math.Min(pinchInput.scaleMax, zoom);
            pinchInput.SetCameraTarget(KeepViewOnMap(OpeningTarget(gd)), 0);
        }
        UpdateHeaderInfo(-1);
        unitInfoDialog?.SetGameData(gd);
        if (uiConfirm?.Transform.Find("Baloon/capture")?.GameObject.GetComponent<Image>() is { } capture)
        {
            var colours = GameData.m_colors;
            if (crntPlayer >= 0 && crntPlayer < colours.Length) capture.Color = colours[crntPlayer];
        }
        return true;
    }

    // Sunlight from the upper left of the map, whatever the map plane's tilt.
    private void Light()
    {
        // a low sun: hex tops are lit about half, fronts and sides show their shape
        var dir = Vector3.Normalize(new Vector3(-0.6f, -0.45f, 0.65f));
        RenderSettings.LightDirection = baseField != null ? Vector3.Normalize(baseField.TransformDirection(dir)) : dir;
        RenderSettings.LightColor = new Color(0.95f, 0.92f, 0.85f);
        RenderSettings.AmbientColor = new Color(0.42f, 0.45f, 0.52f);
    }

    /// <summary>
    /// A point for the camera to look at near <paramref name="target"/>, moved in so that the view
    /// stays over the map where the map is larger than the view (no screen half empty at an edge).
    /// </summary>
    public Vector3 KeepViewOnMap(Vector3 target)
    {
        if (baseField == null || gameData == null || pinchInput == null) return target;
        var ext = HexBoard.Extent(gameData.map.mapx, gameData.map.mapz);
        var q = baseField.InverseTransformPoint(target);
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;
        var scale = pinchInput.crntScale;
        var lean = MathF.Max(0.2f, MathF.Abs(MathF.Sin(baseField.EulerAnglesWorld.X * MathF.PI / 180f)));
        var hw = scale * aspect - 0.6f;
        var hh = scale / lean - 0.6f;
        q.X = ext.X > 2 * hw ? Math.Clamp(q.X, hw, ext.X - hw) : ext.X / 2;
        // the header covers the top of the window: the first row may sit just under it, not behind it
        var header = Screen.Height > 0 ? GameMainLayout.HeaderHeight * (uiCanvas?.PixelScale ?? 1) / Screen.Height : 0;
        var top = 2 * scale * header / lean;
        q.Z = -ext.Y + top > 2 * hh ? Math.Clamp(q.Z, ext.Y + hh, top - hh) : (ext.Y + top) / 2;
        return baseField.TransformPoint(q);
    }

    /// <summary>Zoom the battle opens at: close enough to tell the units apart.</summary>
    public const float OpeningScale = 5.5f;

    /// <summary>The opening zoom for a window: the shorter side shows <see cref="OpeningScale"/> hexes either way, so a tall window is not left a narrow strip.</summary>
    public static float OpeningZoom(int width, int height) =>
        width > 0 && height > width ? OpeningScale * height / width : OpeningScale;

    // The player's headquarters when there is one (a resumed battle has no turn start to go there), else the map centre.
    private Vector3 OpeningTarget(GameData gd)
    {
        foreach (var u in gd.units)
            if (u.enable && u.side == crntPlayer && u.info.id == "HQ") return CalcUnitGlobalPos(u.x, u.z);
        return CalcUnitGlobalPos(gd.map.mapx / 2, gd.map.mapz / 2);
    }

    /// <summary>Zooming out stops where the whole map is in view, whatever the window's shape.</summary>
    public void FitZoomLimits()
    {
        if (pinchInput == null || gameData == null) return;
        var ext = HexBoard.Extent(gameData.map.mapx, gameData.map.mapz);
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;
        var halfHeight = MathF.Abs(ext.Y) / 2 + 1.25f;
        var halfWidth = ext.X / 2 + 1.25f;
        pinchInput.scaleMax = MathF.Max(10f, MathF.Max(halfHeight, halfWidth / MathF.Max(0.1f, aspect)));
        if (pinchInput.crntScale > pinchInput.scaleMax) pinchInput.crntScale = pinchInput.scaleMax;
        fittedFor = (Screen.Width, Screen.Height);
    }

    private (int w, int h) fittedFor;

    // Two materials per master colour: the side colour and its acted shade.
    private void BuildMaterials()
    {
        BattleModels.SideMaterials(GameData.m_colors, materials);
        UnitBehaviour.materials = materials;
    }

    private void ClearUnitObjects()
    {
        foreach (var ub in unitObjects.Values)
            if (ub != null && !ub.IsDestroyed) ub.DestroyUnit();
        unitObjects.Clear();
    }

    /// <summary>The hex of the last tap on the map, -1 for none.</summary>
    public int lastTappedHex = -1;

    public void SetDelayTime(float time)
    {
        delayTime = MathF.Max(delayTime, time);
        ready = false;
    }

    /// <summary>The player army's turn limits, or null when no army is the player's.</summary>
    public List<int>? GetMissionStars()
    {
        if (gameData == null) return null;
        foreach (var a in gameData.armys)
        {
            if (a.mode != 1) continue;
            return a.limmitDayts?.ToList() ?? new List<int>();
        }
        return null;
    }

    /// <summary>Stars of a won mission: 3 for the first limit kept, 2 for the second, and never below 1 for a win.</summary>
    public static int StarsFor(int turn, IReadOnlyList<int>? limits)
    {
        if (limits != null)
            for (var i = 0; i < limits.Count; i++)
                if (turn <= limits[i]) return Math.Max(1, 3 - i);
        return 1;
    }

    // ---- input locks ----

    /// <summary>Switches touch input off; every lock this battle takes is counted and given back.</summary>
    public void LockInput()
    {
        inputLocks++;
        ViewControllerManager.SetEventSystemEnabled(false);
    }

    public void UnlockInput()
    {
        if (inputLocks <= 0) return;
        inputLocks--;
        ViewControllerManager.SetEventSystemEnabled(true);
    }

    private void ReleaseInputLocks()
    {
        while (inputLocks > 0) UnlockInput();
    }

    // ---- the frame loop ----

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (quitAfter > 0 && (quitAfter -= dt) <= 0) Engine.RequestQuit();
        if (gameData == null) return;
        if (shots != null)
        {
            shots.Update(dt);
            if (shots.AllTaken && quitAfter < 0 && JsonOperation.getBool(args, "quit", false)) quitAfter = 0.1f;
        }
        if (fittedFor != (Screen.Width, Screen.Height)) FitZoomLimits();

        StepScenario();
        if (delayInput > 0)
        {
            delayInput -= dt;
            if (delayInput <= 0) UnlockInput();
        }
        if (notificationTime > 0)
        {
            notificationTime -= dt;
            if (notificationTime <= 0) HideNotification();
        }
        mapObjects?.Update(dt);

        delayTime -= dt;
        if (delayTime >= 0)
        {
            ready = false;
            return;
        }
        if (step is Step.GameClear or Step.GameOver)
        {
            OpenResult();
            step = Step.None;
        }
        else
        {
            // a run-away stream must not freeze the window: the rest waits for the next frame
            for (var n = 0; n < MaxCommandsPerFrame && ProcCommand(); n++) { }
        }
        var army = gameData.crntArmy;
        if (ready && step != Step.None)
        {
            if (army.mode != 1) army.ThinkAI();
            else if (autoPlay) AutoPlayStep(army);
        }
    }

    /// <summary>Commands one frame plays at most; a whole computer turn is far fewer.</summary>
    public const int MaxCommandsPerFrame = 4096;

    // The computer plays the player's army: it plans at the turn start like for its own armies.
    private void AutoPlayStep(Army army)
    {
        var key = (gameData!.crntSide, gameData.crntTurn);
        if (autoPlanned != key)
        {
            autoPlanned = key;
            army.stepUnit.Clear();
            army.stepUnit.Enqueue((int)Army.AIPhase.Planning);
        }
        army.ThinkAI();
    }

    // ---- the end of a battle ----

    private void OpenResult()
    {
        var gd = gameData!;
        var won = step == Step.GameClear;
        int star;
        if (gd.map.IsGenerated)
        {
            // a finished arcade battle cannot be resumed
            LocalFile.Delete(GameResource.CONTINUEFILE);
            star = won ? 1 : 0;
        }
        else star = won ? StarsFor(gd.crntTurn, GetMissionStars()) : 0;
        resultStars = star;
        ReleaseInputLocks();
        OpenResultDialog(star);
        var winner = won ? crntPlayer : Winner(gd);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "battle over: {0} winner side {1} turn {2} stars {3}",
            won ? "won" : "lost", winner, gd.crntTurn, star));
        BattleOver?.Invoke(this, winner);
        if (autoPlay && JsonOperation.getBool(args, "quit", false)) quitAfter = 1.5f;
    }

    /// <summary>Stars of the finished battle (0 for a defeat), -1 while it goes on.</summary>
    public int resultStars = -1;


    private static int Winner(GameData gd)
    {
        var winner = 0;
        for (var s = 1; s < gd.armys.Length; s++)
        {
            if (!gd.armys[s].active) continue;
            if (winner != 0) return 0;
            winner = s;
        }
        return winner;
    }

    // A battle that cannot be set up: logged where it was refused; a refused continue file is kept
    // beside it for the player, never deleted, and the game goes back to its first screen.
    private void Refuse()
    {
        refused = true;
        gameData = null;
        if (args != null && args.ContainsKey("continue")) SetContinueAside();
        if (manager != null && manager.GetStackIndex(this) >= 0) manager.SwapChildViewController(this, FirstScreen, null);
    }

    /// <summary>Name the refused continue file is kept under.</summary>
    public const string RefusedContinueFile = "continue.refused";

    /// <summary>Keeps the continue file (or <paramref name="bytes"/> read from it before it went) as <see cref="RefusedContinueFile"/>.</summary>
    public static void SetContinueAside(byte[]? bytes = null)
    {
        bytes ??= LocalFile.Load(GameResource.CONTINUEFILE);
        if (bytes == null) return;
        if (LocalFile.Save(RefusedContinueFile, bytes) == 0)
        {
            LocalFile.Delete(GameResource.CONTINUEFILE);
            Log.Warning("continue file set aside as " + RefusedContinueFile);
        }
        else Log.Error("continue file could not be set aside; left in place");
    }

    public override void NotificationStackRemove()
    {
        ReleaseInputLocks();
        base.NotificationStackRemove();
    }

    protected override void OnDestroy()
    {
        ReleaseInputLocks();
        if (cameraZoomModel) SettingsViewController.SetDefaultFPS();
        if (shown == this) shown = null;
        if (world != null && !world.IsDestroyed) GameObject.Destroy(world);
        base.OnDestroy();
    }
}
