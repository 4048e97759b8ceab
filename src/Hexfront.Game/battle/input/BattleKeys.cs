using System.Globalization;
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// The desktop's controls on top of the taps, each through the same handler as its button (so the
/// same locks hold): Enter confirms, Space ends the turn (with its confirm step), Tab or N goes to
/// the next unit, F toggles fast mode during computer turns, arrows or WASD pan, + and − zoom, U
/// opens the page of the unit in the panel. Keys act only while no dialog is open, input is not
/// locked and no tutorial pointer asks for one click. The pointer over a hex shows a one-line hint:
/// the terrain and its defence, or the unit there.
/// </summary>
public sealed class BattleKeys : Component
{
    public GameMainViewController? battle;
    /// <summary>The hint line that follows the pointer.</summary>
    public Text? hint;
    /// <summary>Panning speed in half-screen heights per second.</summary>
    public float panSpeed = 1.2f;
    public float zoomStep = 0.5f;

    private int hintHex = -2;

    private static bool DialogOpen => ViewControllerManager.GetViewControllerManagerWithName("dialog") is { } d && d.GetStackCount() > 0;

    /// <summary>Keys reach the battle only when nothing holds input.</summary>
    public bool KeysActive =>
        battle is { gameData: not null } b && b.GameObject.ActiveInHierarchy && ViewControllerManager.IsEventSystemEnabled() &&
        b.delayInput <= 0 && !DialogOpen && !b.TutorialPointerShown;

    protected override void Update()
    {
        var b = battle;
        if (b == null) return;
        if (!KeysActive)
        {
            ShowHint(-1);
            return;
        }
        if (Input.GetKeyDown(Key.Enter) && b.uiConfirm is { ActiveSelf: true }) b.OnConfirm();
        if (Input.GetKeyDown(Key.Space)) b.OnNextTurn();
        if (Input.GetKeyDown(Key.Tab) || Input.GetKeyDown(Key.N)) b.OnNextUnit();
        if (Input.GetKeyDown(Key.F) && b.gameData!.crntArmy.mode != 1) b.OnPauseButton();
        if (Input.GetKeyDown(Key.U) && b.unitInfoDialog is { isShow: true } panel) panel.OnInfo();

        var pan = Vector2.Zero;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) pan.X -= 1;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) pan.X += 1;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) pan.Y += 1;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) pan.Y -= 1;
        // The map moves against a drag: panning right is a drag to the left.
        if (pan != Vector2.Zero) b.pinchInput?.DeltaMove(-pan * panSpeed * Time.UnscaledDeltaTime);
        if (Input.GetKeyDown(Key.Equal)) Zoom(-zoomStep);
        if (Input.GetKeyDown(Key.Minus)) Zoom(zoomStep);

        ShowHint(HoveredHex());
    }

    private void Zoom(float step)
    {
        if (battle?.pinchInput is { } p) p.SetScale(Vector2.Zero, p.crntScale + step);
    }

    private int HoveredHex()
    {
        var b = battle!;
        if (!Input.PointerInWindow || EventSystem.Current is { IsPointerOverUI: true } || b.pinchInput == null) return -1;
        var hit = b.pinchInput.GetTopRaycast(Input.PointerPosition);
        return b.GetHexId(hit.gameObject);
    }

    private void ShowHint(int hex)
    {
        if (hint == null) return;
        if (hex != hintHex)
        {
            hintHex = hex;
            var shown = battle?.unitInfoDialog?.showObject as Unit;
            var text = hex >= 0 && battle?.gameData is { } gd ? HintText(gd, hex, shown?.info) : "";
            hint.Value = text;
            (hint.Transform.Parent?.GameObject ?? hint.GameObject).SetActive(text.Length > 0);
            battle?.mapObjects?.DrawHoverHex(hex);
        }
        if (hex < 0 || hint.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } frame) return;
        // Beside the pointer, in canvas units.
        var scale = hint.RectTransform.Canvas?.ScaleFactor ?? 1f;
        frame.AnchorMin = frame.AnchorMax = Vector2.Zero;
        var at = HintPosition(Input.PointerPosition / scale, frame.SizeDelta, new Vector2(Screen.Width, Screen.Height) / scale);
        frame.AnchoredPosition = at;
        // over the banner's message the hint would cover its words: it waits until the pointer moves off
        var box = new UIRect(at.X * scale, (at.Y - frame.SizeDelta.Y) * scale, frame.SizeDelta.X * scale, frame.SizeDelta.Y * scale);
        var overBanner = battle?.notification is { ActiveInHierarchy: true } n
            && n.GetComponent<RectTransform>() is { } band && band.ScreenRect.Overlaps(box);
        frame.GameObject.SetActive(hint.Value.Length > 0 && !overBanner);
    }

    /// <summary>
    /// The top-left corner of the hint (canvas units, origin bottom left): below and right of the
    /// pointer, turned to the other side of it where it would leave the window or reach into the
    /// bottom fifth, so that it never hangs off the edge nor sits over the footer's buttons.
    /// </summary>
    public static Vector2 HintPosition(Vector2 pointer, Vector2 size, Vector2 canvas)
    {
        var x = pointer.X + 18;
        if (x + size.X > canvas.X) x = pointer.X - 18 - size.X;
        var y = pointer.Y - 34;
        if (y - size.Y < canvas.Y * 0.2f) y = pointer.Y + 24 + size.Y; // the footer's buttons live in the bottom fifth
        return new Vector2(Math.Clamp(x, 0, Math.Max(0, canvas.X - size.X)), Math.Clamp(y, Math.Min(size.Y, canvas.Y), canvas.Y));
    }

    /// <summary>
    /// The hint of a hex: the unit standing there (name and hit points), else the terrain and the
    /// defence it gives <paramref name="kind"/> (the unit in the panel; a soldier on foot without one).
    /// </summary>
    public static string HintText(GameData gd, int hex, UnitInfo? kind = null)
    {
        if (hex < 0 || hex >= gd.map.mapx * gd.map.mapz) return "";
        var uid = gd.GetHexToUnitId(hex);
        if (uid >= 0)
        {
            var u = gd.units[uid];
            return u.info.name + "  \uE000 " + u.hp.ToString(CultureInfo.InvariantCulture) + "/" + u.info.hp.ToString(CultureInfo.InvariantCulture);
        }
        var p = gd.map.HexIdToHexPos(hex);
        var terrain = gd.map.GetMap(p.x, p.z).type;
        if (terrain < 0 || terrain >= MapData.hexInfo.Length) return "";
        kind = kind is { building: false } ? kind : UnitInfo.FindInfo("INF");
        var def = kind != null ? UnitInfo.AtLevel(kind.hexdef, terrain) : 0;
        return MapData.hexInfo[terrain].name + "  \uE00B " + (def > 0 ? "+" : "") + def.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
