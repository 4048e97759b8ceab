/*
 * Carries out on screen what the command playback asks for, reading unit and army data from
 * gameData and changing the matching objects in unitObjects. Most methods return quietly when a
 * unit, its object or a widget is absent. An attack runs as AttackStart, AttackHit, AttackEnd: the
 * first may take the camera through Set3DCamera and the last gives it back through Reset3DCamera,
 * with cameraZoomModel marking the time between. FlyToWidget, at the end, carries the money text
 * to the gold display and then triggers the update of its number.
 */
using System.Globalization;
using System.Numerics;
using Kiro;
using Kiro.UI;

// What the playback shows: units placed on the map, attacks, captures and destructions, the attack
// close-up, the banner, the header and the floating texts.
public partial class GameMainViewController
{
    // ---- units on the map ----

    /// <summary>World position of the top of hex (x, z), without any unit's offsets.</summary>
    public Vector3 CalcUnitGlobalPos(int x, int z)
    {
        // Without game data the ground height counts as 0; without a base field the local position
        // is returned unchanged.
        var h = gameData?.map.GetMap(x, z).height ?? 0;
        var local = HexBoard.HexOrigin(x, z, 0) + new Vector3(0, mapHeight * h + HexBoard.TopY, 0);
        return baseField != null ? baseField.TransformPoint(local) : local;
    }

    /// <summary>Height a unit stands at on hex (x, z): on the roof of a building there, plus its own offsets.</summary>
    public float UnitHeight(Unit unit, int x, int z) => HexBoard.UnitHeight(gameData!, unit, x, z);

    public void SetUnitPos(int uid, int x, int z, int r, float cameraTime)
    {
        var unit = UnitAt(uid);
        if (unit == null || gameData == null) return;
        var y = UnitHeight(unit, x, z);
        var ub = Obj(uid);
        if (ub == null) return;
        // r is in degrees around the vertical axis: 90 becomes pi/2 radians.
        ub.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, r * MathF.PI / 180f);
        // Local to the parent, so it is right only while the unit hangs directly under the base
        // field and not under a carrier.
        ub.Transform.LocalPosition = HexBoard.HexOrigin(x, z, 0) + new Vector3(0, y + HexBoard.TopY, 0);
        // The camera follows units only when the computer moves them, autoPlay included; in the
        // player's own turn the view stays put.
        if (gameData.crntArmy.mode != 1 || autoPlay) MoveCamera(ub.Transform.Position, cameraTime);
    }

    /// <summary>Moves the camera to look at <paramref name="target"/>; never during the attack close-up or its return, which own the camera.</summary>
    public void MoveCamera(Vector3 target, float time)
    {
        if (pinchInput == null || cameraZoomModel) return;
        // Covers the return from the close-up: Reset3DCamera clears cameraZoomModel at once, but
        // its tween still moves the camera for CloseUpTime.
        if (camera3D?.GameObject.GetComponent<TweenCallBack>() is { IsPlayingNow: true }) return;
        pinchInput.SetCameraTarget(KeepViewOnMap(target), time);
    }

    // A command's hex id on the map: placed there; an id off the map is refused.
    private void PlaceOn(int uid, int hexId, int r, float cameraTime)
    {
        var map = gameData!.map;
        // Valid ids run from 0 to mapx * mapz - 1, so a 20 by 10 map accepts 0 to 199.
        if (hexId < 0 || hexId >= map.mapx * map.mapz) return;
        var p = map.HexIdToHexPos(hexId);
        SetUnitPos(uid, p.x, p.z, r, cameraTime);
    }

    public UnitBehaviour? CreateUnitObject(int uid)
    {
        var unit = UnitAt(uid);
        if (unit == null || baseField == null) return null;
        // An id has one object at most: the old one is destroyed before its entry is overwritten,
        // or it would stay on the map with nothing pointing to it.
        if (Obj(uid) is { } old) old.DestroyUnit();
        var colour = ArmyOf(unit.side)?.color ?? 0;
        var ub = UnitBehaviour.CreateUnit(unit, colour, baseField, camera3D?.Transform);
        unitObjects[uid] = ub;
        return ub;
    }

    // ---- attacks ----

    /// <summary>Shot of <paramref name="ofuid"/> at <paramref name="defuid"/>; true when the close-up camera started.</summary>
    public bool AttackStart(int ofuid, int defuid, int dehp)
    {
        _ = dehp;
        var of = Obj(ofuid);
        var def = Obj(defuid);
        var d = 0f;
        // Set3DCamera stands last because it acts as well as answers: it locks input and starts
        // the camera, which must not happen in fast mode or for another army.
        var closeUp = gameData!.crntArmy.mode == 1 && !fastMode && Set3DCamera(ofuid, defuid);
        // Sound and shot wait 0.5 s, the same as CloseUpTime, so they begin when the camera has
        // arrived.
        if (closeUp) d = 0.5f;
        var info = UnitAt(ofuid)?.info;
        if (info != null) AudioScript.Play(info.shotSE, d);
        if (of != null && def != null && info != null)
        {
            var from = of.GetModelPos();
            var to = def.GetModelPos();
            var name = "shot" + info.shotEffect;
            // Effects whose name begins with 'l' are drawn as a line between the two models; the
            // others travel from one to the other.
            if (info.shotEffect.StartsWith('l'))
            {
                // The distance is squared, so 1e-8 means 0.0001 units. Nearer than that, the line
                // would have no usable direction.
                if (Vector3.DistanceSquared(from, to) > 1e-8f) EffectPool.StartLineEffect(name, from, to, d, 0.5f);
            }
            else EffectPool.StartMoveEffect(name, from, to, d, 0.5f);
        }
        // 1.0 s with the close-up and 0.5 s without. The Attack row sets the same values after
        // this call, so keep both in step.
        SetDelayTime(fastMode ? 0.01f : d + 0.5f);
        return closeUp;
    }

    public void AttackHit(int ofuid, int defuid, int dehp)
    {
        _ = ofuid;
        AudioScript.Play("SE_bomb1", 0.3f);
        if (Obj(defuid) is { } def)
        {
            EffectPool.StartStaticEffect("bomb", def.GetModelPos(), 0, 1);
            // dehp is the HP to display, not the loss: the playback passes value1 - value2, so 10
            // and 3 show 7.
            def.ShowHP(dehp, 0, 0.5f);
        }
        SetDelayTime(fastMode ? 0.01f : 0.6f);
    }

    public void CaptureUnit(int ofsside, int defuid, int dehp)
    {
        // Sets HP and colour as PlayCapture does, but without its sound; a side that has no army
        // gives colour 0.
        if (Obj(defuid) is not { } ub) return;
        ub.ShowHP(dehp, 0, 0);
        ub.SetSideColor(ArmyOf(ofsside)?.color ?? 0);
    }

    public void AttackEnd(int ofuid, int defuid)
    {
        _ = ofuid; _ = defuid;
        // Runs after attacks without a close-up too; Reset3DCamera then returns at once.
        Reset3DCamera();
    }

    public void DestroyUnit(int defuid)
    {
        if (Obj(defuid) is { } ub)
        {
            // Camera, effect and sound come first, because they need the position, model and
            // colour of an object that is about to be destroyed.
            MoveCamera(ub.Transform.Position, 0.12f);
            EffectPool.StartStaticEffect("bombdead" + ub.sideColor.ToString(CultureInfo.InvariantCulture), ub.GetModelPos(), 0, 2);
            AudioScript.Play("SE_bomb1", 0.2f);
            // cargo rides under the carrier's model and goes with it
            foreach (var key in unitObjects.Keys.ToList())
                if (unitObjects[key] is { } cargo && cargo != ub && cargo.Transform.IsChildOf(ub.Transform)) unitObjects[key] = null;
            // Comes after the loop above, which finds the cargo by its place under this transform.
            // The cleared entries make Obj return null for the cargo as well.
            ub.DestroyUnit();
            unitObjects[defuid] = null;
            // Makes the Destroy row wait; a unit that had no object leaves this false and costs no
            // time.
            destroyedObject = true;
            shots?.Note("destroy", 0.25f);
            SetDelayTime(fastMode ? 0 : 0.75f);
        }
        ChangeUnitPar();
    }

    // ---- attack close-up ----

    /// <summary>Length of the camera's move into the close-up and back.</summary>
    public const float CloseUpTime = 0.5f;

    public bool Set3DCamera(int ofuid, int defuid)
    {
        // All refusals come before any change, so a false result leaves camera and input as they
        // were.
        if (cameraZoomModel || camera3D == null || baseField == null) return false;
        var a = UnitAt(ofuid);
        var dfu = UnitAt(defuid);
        var of = Obj(ofuid);
        var def = Obj(defuid);
        if (a == null || dfu == null || of == null || def == null) return false;
        // Accepts a defender that is no longer enabled in any case. If it is enabled, the attacker
        // must be enabled too and stand on another hex, so two enabled units on one hex get no
        // close-up.
        if (!(!dfu.enable || (a.enable && (a.x != dfu.x || a.z != dfu.z)))) return false;

        var A = of.Transform.Position;
        var D = def.Transform.Position;
        var mid = (A + D) / 2;
        var v = A - D;
        var up = baseField.Up;
        var cam = camera3D.Transform;
        // The view to go back to; it must be stored before the tween starts moving the camera.
        cameraPosOrg = cam.Position;
        cameraQuaOrg = cam.Rotation;
        cameraFovOrg = camera3D.FieldOfView;
        cameraZoomModel = true;
        // Perspective is needed for the tweened field of view to have an effect.
        camera3D.Orthographic = false;
        if (pinchInput != null) pinchInput.Enabled = false;
        LockInput();
        // Records that this lock is owed an unlock, which the end of the return move pays once.
        closeUpLock = true;

        // Horizontal direction at right angles to the line between the units. If that line is
        // parallel to up or has no length, the cross product is zero and normalizing it would give
        // NaN, so the X axis is used instead.
        var across = Vector3.Cross(up, v);
        across = across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) : Vector3.Normalize(Vector3.Cross(up, Vector3.UnitX));
        // The camera backs off with the gap between the units: for a gap of 4 it stands 6 to the
        // side and 3 up from the middle, which keeps both in view.
        var side = across * (v.Length() + 2) + up * 3;
        var endPos = mid + side;
        // up - side is the direction from endPos to the point one up vector above the middle, so
        // the camera looks slightly over the ground.
        var endRot = Transform.LookRotation(up - side, up);
        PlayCameraTween(cameraPosOrg, cameraQuaOrg, cameraFovOrg, endPos, endRot, 60, Tween.Easing.CubicOut, null);
        SettingsViewController.SetFPS(60);
        shots?.Note("closeup", CloseUpTime + 0.2f);
        return true;
    }

    private bool closeUpLock;

    public void Reset3DCamera()
    {
        if (!cameraZoomModel || camera3D == null) return;
        var cam = camera3D.Transform;
        var camera = camera3D;
        // Starts from the camera's present pose rather than the planned end of the close-up, so a
        // move cut short turns back without a jump.
        PlayCameraTween(cam.Position, cam.Rotation, camera.FieldOfView, cameraPosOrg, cameraQuaOrg, cameraFovOrg, Tween.Easing.CubicIn, () =>
        {
            // Waits until the camera is back; switching earlier would end the perspective move
            // abruptly. Input is also released only here.
            camera.Orthographic = true;
            if (closeUpLock)
            {
                closeUpLock = false;
                UnlockInput();
            }
        });
        // Cleared now, while the camera is still returning; the tween test in MoveCamera covers
        // the rest.
        cameraZoomModel = false;
        if (pinchInput != null) pinchInput.Enabled = true;
        SettingsViewController.SetDefaultFPS();
    }

    private void PlayCameraTween(Vector3 p0, Quaternion q0, float f0, Vector3 p1, Quaternion q1, float f1, Tween.Easing easing, Action? done)
    {
        var camera = camera3D!;
        // One component serves both directions and is added on first use, disabled so that it does
        // not run before it is set up.
        var tween = camera.GameObject.GetComponent<TweenCallBack>() ?? camera.GameObject.AddComponent<TweenCallBack>(t =>
        {
            t.Enabled = false;
            t.duration = CloseUpTime;
        });
        tween.Stop();
        tween.easing = easing;
        // The component is reused, so a finish action left from the previous move would otherwise
        // run at the end of this one.
        tween.onFinished.Clear();
        if (done != null) tween.onFinished.Add(done);
        // f goes from start to end of the move: a field of view from 30 to 60 passes 45 at f =
        // 0.5.
        tween.callback = f =>
        {
            camera.Transform.Rotation = Quaternion.Slerp(q0, q1, f);
            camera.Transform.Position = Vector3.Lerp(p0, p1, f);
            camera.FieldOfView = f0 + (f1 - f0) * f;
        };
        tween.Play();
    }

    // ---- banner, header, unit count, camera ----

    public void ShowNotification(string mes, int colorindex, float autoCloseTime, float yofs)
    {
        if (notification == null) return;
        if (notification.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(0, yofs);
        // Given zero height before it is activated, so the banner does not flash up at its old
        // size.
        notification.Transform.LocalScale = new Vector3(1, 0, 1);
        notification.SetActive(true);
        if (notification.Transform.Find("Message")?.GameObject.GetComponent<Text>() is { } text)
        {
            text.Value = "<color=" + GameData.GetCssColor(colorindex) + ">" + mes + "</color>";
            text.BestFitMaxSize = 50;
        }
        // A closing animation still running would work against the opening one, so it is stopped
        // first.
        if (Tween.TargetIsPlaying(notification, "HideMes", true)) Tween.TargetStopLabel(notification, "HideMes", true);
        Tween.TargetGotoAndPlayLabel(notification, 0, "ShowMes", true, true);
        notificationTime = autoCloseTime;
        shots?.Note("banner", 0.3f);
    }

    public void HideNotification()
    {
        // An inactive banner is already closed; without this test the closing animation would be
        // started on it.
        if (notification == null || !notification.ActiveSelf) return;
        Tween.TargetGotoAndPlayLabel(notification, 0, "HideMes", true, false);
    }

    /// <summary>
    /// A negative gold means "use the army's own"; 0 is a real amount and is shown as 0.
    /// </summary>
    public void UpdateHeaderInfo(int gold)
    {
        if (gameData == null) return;
        var army = gameData.crntArmy;
        if (turnText != null)
            turnText.Value = "<color=" + GameData.GetCssColor(army.color) + ">"
                + string.Format(CultureInfo.InvariantCulture, TextData.Text("TURNINFO"), gameData.crntTurn) + "</color>";
        if (goldText != null)
            goldText.Value = string.Format(CultureInfo.InvariantCulture, TextData.Text("GOLDINFO"), gold < 0 ? army.gold : gold);
    }

    public void ChangeUnitPar()
    {
        if (gameData == null) return;
        int n = 0, a = 0;
        foreach (var u in gameData.SideUnits(gameData.crntSide))
        {
            // Buildings and disabled units are left out of both counts. With 5 units left, 2 of
            // them finished, the bar shows 3 / 5 = 0.6; with none it is 0, which avoids dividing
            // by zero.
            if (!u.enable || u.info.building) continue;
            n++;
            if (!u.end) a++;
        }
        if (unitPar != null) unitPar.FillAmount = n == 0 ? 0 : (float)a / n;
        if (unitActText != null) unitActText.Value = a.ToString(CultureInfo.InvariantCulture);
        if (unitAllText != null) unitAllText.Value = n.ToString(CultureInfo.InvariantCulture);
    }

    public void SetCameraHQ()
    {
        if (gameData == null) return;
        foreach (var u in gameData.SideUnits(gameData.crntSide))
        {
            // Stops at the first enabled HQ of the current side. currentUnit is reset even if that
            // HQ has no object; with no HQ neither camera nor currentUnit changes.
            if (!u.enable || u.info.id != "HQ") continue;
            if (Obj(u.id) is { } ub) MoveCamera(ub.Transform.Position, 0.12f);
            currentUnit = 0;
            return;
        }
    }

    // ---- floating texts ----

    public void CreateInfoString(Transform? pos, string mes, Color color)
    {
        if (pos == null || moveStringPrefab == null) return;
        var go = moveStringPrefab.Instantiate(floatingLayer ?? Transform);
        if (go.GetComponentInChildren<Text>(true) is { } text)
        {
            text.Value = mes;
            text.Color = color;
        }
        var rt = go.GetComponent<RectTransform>();
        // Placed once right away, so the text does not start at the prefab's own position before
        // the tween takes over.
        if (rt != null && camera3D != null) Set3DPosToCanvas(camera3D, pos, uiCanvas, rt);
        go.AddComponent<TweenPositionModel>(t =>
        {
            t.targetPosition = pos;
            t.targetCamera = camera3D;
            t.from = Vector3.Zero;
            t.to = new Vector3(0, 3, 0);
            t.duration = 5f;
            t.easing = Tween.Easing.CubicOut;
            // The position tween owns the text's end: nothing else here destroys it.
            t.onFinished.Add(() => GameObject.Destroy(go));
        });
        go.AddComponent<TweenAlpha>(t =>
        {
            t.from = 1;
            t.to = 0;
            // 3.5 s of waiting plus 1.5 s of fading end at 5 s, just when the position tween
            // destroys the text. Change the three times together.
            t.startDelay = 3.5f;
            t.duration = 1.5f;
        });
    }

    /// <summary>
    /// The Money command passes value2 as the change and value1 + value2 as the result: 100 and 20
    /// send "+20" flying and then set the header to 120.
    /// </summary>
    public void CreateMoneyString(UnitBehaviour? pos, int deltaGold, int setGold, int setSide)
    {
        if (deltaGold > 0) AudioScript.Play("SE_income", 0);
        var current = gameData?.crntSide ?? -1;
        void Settle()
        {
            // The header belongs to the side that was current when the command was played, so
            // another side's income leaves it alone.
            if (setSide == current && goldText != null)
                goldText.Value = string.Format(CultureInfo.InvariantCulture, TextData.Text("GOLDINFO"), setGold);
        }
        // With nothing to fly from, nothing to fly or nowhere to go, the total is still written at
        // once where possible.
        if (pos == null || moveStringPrefab == null || goldText == null)
        {
            Settle();
            return;
        }
        var go = moveStringPrefab.Instantiate(floatingLayer ?? Transform);
        if (go.GetComponentInChildren<Text>(true) is { } text)
        {
            // Only gains need a sign added; a loss brings its own minus. An unchanged amount shows
            // "0" in the red colour.
            text.Value = deltaGold > 0 ? "+" + deltaGold.ToString(CultureInfo.InvariantCulture) : deltaGold.ToString(CultureInfo.InvariantCulture);
            text.Color = deltaGold > 0 ? new Color(0.5f, 1f, 0.5f) : new Color(1f, 0.25f, 0.25f);
        }
        var rt = go.GetComponent<RectTransform>();
        if (rt != null && camera3D != null) Set3DPosToCanvas(camera3D, pos.Transform, uiCanvas, rt);
        var target = goldText.RectTransform;
        go.AddComponent<FlyToWidget>(f =>
        {
            f.target = target;
            f.duration = fastMode ? 0.35f : 0.9f;
            f.done = () =>
            {
                GameObject.Destroy(go);
                Settle();
            };
        });
    }

    /// <summary>Puts a UI element over a 3D object as seen by <paramref name="TargetCamera"/>.</summary>
    public static void Set3DPosToCanvas(Camera TargetCamera, Transform TargetObject, Canvas? canvas, RectTransform dstTransform)
    {
        var p = TargetCamera.WorldToScreenPoint(TargetObject.Position);
        var size = canvas?.CanvasSize ?? new Vector2(Screen.Width, Screen.Height);
        // Anchors at the lower left corner make the position count from there, as the scaled
        // screen point below expects.
        dstTransform.AnchorMin = dstTransform.AnchorMax = Vector2.Zero;
        // Converts screen pixels to canvas units: x = 960 on a 1920 wide screen with a 1280 wide
        // canvas gives 640. The minimum of 1 avoids dividing by zero.
        dstTransform.AnchoredPosition = new Vector2(p.X * size.X / MathF.Max(1, Screen.Width), p.Y * size.Y / MathF.Max(1, Screen.Height));
    }

    // ---- unit panel, confirmation marker, buy list, ads ----

    public void ShowUnitInfoDialog(int uid, int targetUid, int hex, int targetHex, int usefule, bool fakepos)
    {
        _ = targetHex;
        var unit = UnitAt(uid);
        // A missing or disabled unit closes the panel, so it never keeps showing a unit that is
        // gone.
        if (unit == null || !unit.enable)
        {
            unitInfoDialog?.ClearUnitInfoDialog();
            return;
        }
        // Looking at another side's unit does not change the current selection.
        if (unit.side == gameData!.crntSide) currentUnit = uid;
        // A negative target asks for the single-unit panel, with the fuel that would remain after
        // the move.
        if (targetUid < 0)
        {
            unitInfoDialog?.ShowUnitDialog(unit, fakepos, hex, unit.fuel - usefule);
            return;
        }
        if (UnitAt(targetUid) is not { } target) return;
        // The attack panel is only for units of different sides; otherwise the open panel is left
        // unchanged.
        if (unit.side == target.side)
        {
            Log.Error("error");
            return;
        }
        unitInfoDialog?.ShowUnitAttackDialog(unit, target, ArmyOf(unit.side)?.color ?? 0, ArmyOf(target.side)?.color ?? 0, hex, gameData.map);
    }

    /// <summary>The confirmation marker over a unit, showing <paramref name="mark"/>.</summary>
    public void ShowConfirm(int uid, ConfirmMark mark, float ofs)
    {
        _ = ofs;
        if (uiConfirm == null || Obj(uid) is not { } ub || camera3D == null) return;
        confirmTarget = ub.GameObject;
        uiConfirm.SetActive(true);
        if (uiConfirm.GetComponent<RectTransform>() is { } rt) Set3DPosToCanvas(camera3D, ub.Transform, uiCanvas, rt);
        if (uiConfirm.Transform.Find("Baloon") is { } baloon)
        {
            // The balloon's children must be named after the marks in lower case: Capture shows
            // the child "capture" and hides the rest. A mark without such a child leaves the
            // balloon empty.
            var name = mark.ToString().ToLowerInvariant();
            for (var i = 0; i < baloon.ChildCount; i++)
                baloon.GetChild(i).GameObject.SetActive(baloon.GetChild(i).Name == name);
        }
    }

    public void ClearConfirm() => uiConfirm?.SetActive(false);

    public void ShowAd() => Advertise.ShowInterstitial();
}

/// <summary>Flies a UI element from where it stands to another element, then calls <see cref="done"/>.</summary>
public sealed class FlyToWidget : Component
{
    public RectTransform? target;
    public float duration = 1f;
    public Action? done;
    private float t;
    private Vector2 start;
    private bool begun;

    protected override void Update()
    {
        var rt = GetComponent<RectTransform>();
        // If the text or its target is gone, the flight ends early but done still runs, so the
        // gold total is not lost.
        if (rt == null || target == null || target.IsDestroyed)
        {
            Finish();
            return;
        }
        // The start is read on the first update, so a position set after the component was added
        // still counts.
        if (!begun)
        {
            begun = true;
            start = rt.AnchoredPosition;
        }
        t += Time.DeltaTime;
        // A duration of zero or less gives 1 at once, which ends the flight on the first update.
        var k = duration > 0 ? Math.Clamp(t / duration, 0, 1) : 1;
        // Read anew on each update, so the text still lands on a target that moves during the
        // flight.
        var end = target.CanvasRect.Center;
        rt.AnchoredPosition = Vector2.Lerp(start, end, Tween.EasingValue(k, Tween.Easing.CubicIn));
        if (k >= 1) Finish();
    }

    private void Finish()
    {
        var d = done;
        // Cleared before the call, so done runs once at most even if Finish is entered again.
        done = null;
        Enabled = false;
        d?.Invoke();
    }
}
