/*
 * Turns the game's command stream into what the player sees and hears. ProcCommand fetches one
 * command from gameData, picks the row for its kind, runs the row's Play, then asks the row for
 * the wait and whether to go on at once. Play handlers read unit and army data from gameData but
 * move and recolour the objects in unitObjects, so either half may be missing and the lookups
 * return null for it. Two flags, closeUpStarted and destroyedObject, carry what Play did to the
 * row's Delay, which therefore has to run second.
 */
using System.Globalization;
using System.Text;
using Kiro;
using Cmd = GameData.Command.Cmd;

// Playback of the command stream: one row per command kind says what the screen shows, how long
// the next command waits and whether it is played in the same frame.
public partial class GameMainViewController
{
    /// <summary>
    /// One command kind: <see cref="Play"/> shows it; <see cref="Delay"/> is the wait it asks for
    /// afterwards (negative: none); <see cref="Continue"/> is true when the next command follows in
    /// the same frame.
    /// </summary>
    public sealed record Row(Cmd Kind, Action<GameMainViewController, GameData.Command> Play,
        Func<GameMainViewController, float> Delay, Func<GameMainViewController, bool> Continue);

    /// <summary>
    /// Differs from a delay of 0: ProcCommand passes 0 on to SetDelayTime, but on a negative value
    /// leaves alone whatever delay the Play handler set itself.
    /// </summary>
    private const float NoDelay = -1;
    private static float None(GameMainViewController s) => NoDelay;
    private static bool Always(GameMainViewController s) => true;
    private static bool Never(GameMainViewController s) => false;
    /// <summary>
    /// In fast mode this lets a run of such commands play within one frame; at normal speed
    /// playback stops after each of them.
    /// </summary>
    private static bool IfFast(GameMainViewController s) => s.fastMode;
    /// <summary>
    /// The returned function reads fastMode when the delay is asked for, not when the table is
    /// built, so switching speed during playback affects the next command.
    /// </summary>
    private static Func<GameMainViewController, float> Fast(float normal, float fast) => s => s.fastMode ? fast : normal;

    /// <summary>The playback table, indexed by command kind.</summary>
    public static readonly Row[] Playback =
    {
        new(Cmd.None, (s, c) => s.ready = true, None, Never),
        new(Cmd.Turn, (s, c) => s.PlayTurn(c), s => s.TurnDelay(), Never),
        new(Cmd.Lose, (s, c) => s.PlayLose(c), s => 3, Never),
        new(Cmd.Win, (s, c) => s.PlayWin(c), s => 3, Never),
        new(Cmd.Money, (s, c) => s.CreateMoneyString(s.Obj(c.svalue1), c.value2, c.value1 + c.value2, c.svalue2), Fast(0.02f, 0), IfFast),
        new(Cmd.Repair, (s, c) => s.Obj(c.svalue1)?.ShowHP(c.svalue2, 0, 0.5f), None, IfFast),
        new(Cmd.Notify, (s, c) => s.PlayNotify(c), None, IfFast),
        new(Cmd.Level, (s, c) => s.PlayLevel(c), None, IfFast),
        new(Cmd.Buy, (s, c) => { if (s.gameData!.crntArmy.mode == 1) AudioScript.Play("SE_buy", 0); }, None, IfFast),
        new(Cmd.Create, (s, c) => s.PlayCreate(c), None, Always),
        new(Cmd.ShowUnit, (s, c) => s.ShowUnitInfoDialog(c.svalue1, c.svalue2, c.value2, 0, 0, false), None, IfFast),
        new(Cmd.ShowUnitMoved, (s, c) => s.PlayShowUnitMoved(c), None, IfFast),
        new(Cmd.FocusUnit, (s, c) => s.PlayFocus(c), Fast(0.12f, 0), Never),
        new(Cmd.MoveStart, (s, c) => { if (!s.fastMode && s.Obj(c.svalue1) is { info: { } i }) AudioScript.Play(i.moveSE, 0); }, None, IfFast),
        new(Cmd.MoveStep, (s, c) => s.PlayMoveStep(c), Fast(0.05f, 0), IfFast),
        new(Cmd.MoveEnd, (s, c) => { }, s => s.gameData!.crntArmy.mode == 1 || s.fastMode ? NoDelay : 0.1f, Never),
        new(Cmd.UnitPos, (s, c) => s.PlaceOn(c.svalue1, c.value2, c.svalue2, 0.12f), None, Always),
        new(Cmd.UnitDone, (s, c) => s.PlayUnitDone(c), None, Always),
        new(Cmd.Attack, (s, c) => s.PlayAttack(c), s => s.fastMode ? 0.01f : s.closeUpStarted ? 1.0f : 0.5f, Never),
        new(Cmd.AttackHit, (s, c) => s.AttackHit(c.svalue1, c.svalue2, c.value1 - c.value2), Fast(0.6f, 0.01f), Never),
        new(Cmd.AttackEnd, (s, c) => { s.AttackEnd(c.svalue1, c.svalue2); s.waitinput = false; }, None, Never),
        new(Cmd.Destroy, (s, c) => s.DestroyUnit(c.svalue1), s => s.destroyedObject ? (s.fastMode ? 0 : 0.75f) : NoDelay, Never),
        new(Cmd.Capture, (s, c) => s.PlayCapture(c), None, Never),
        new(Cmd.Into, (s, c) => s.PlayInto(c), None, Never),
        new(Cmd.Eject, (s, c) => s.PlayEject(c), None, Never),
        new(Cmd.HexSelect, (s, c) => s.mapObjects?.DrawHexArea(s.gameData!.fillMap, (ushort)c.svalue2), None, Always),
        new(Cmd.BuySelect, (s, c) => s.OpenCreateUnitSelect(c.svalue1), None, Never),
        new(Cmd.Confirm, (s, c) => s.PlayConfirm(c), None, Never),
        new(Cmd.DoneConfirm, (s, c) => { }, None, Never),
        new(Cmd.Ready, (s, c) => s.PlayReady(), None, Never),
    };

    /// <summary>Plays the next command of the stream; true when the next one is played in this frame too.</summary>
    public bool ProcCommand()
    {
        // Cleared for each command; of the rows, only None sets it again, so it is true just after
        // a None command.
        ready = false;
        if (gameData == null) return false;
        var c = gameData.GetCommand();
        var kind = (int)c.cmd;
        // Kinds outside the table would index past its end, so they are logged and dropped with no
        // delay set.
        if (kind < 0 || kind >= Playback.Length)
        {
            Log.Warning("unknown command ignored: " + c.DebugDump());
            return false;
        }
        // The kind's number is used directly as the index and row.Kind is not compared, so the
        // rows must stay in the numeric order of Cmd. A row inserted in the wrong place would
        // shift the ones after it to other kinds.
        var row = Playback[kind];
        // Both flags are reset before Play, or an Attack or Destroy row would compute its wait
        // from an earlier command.
        closeUpStarted = false;
        destroyedObject = false;
        row.Play(this, c);
        // Must follow Play. An Attack whose close-up started waits 1.0 s, otherwise 0.5 s, and a
        // zero or positive result replaces any delay Play has set.
        var d = row.Delay(this);
        if (d >= 0) SetDelayTime(d);
        return row.Continue(this);
    }

    // what the command just played did, for the delay of its row
    private bool closeUpStarted, destroyedObject;

    /// <summary>The object of a unit id, or null when it has none (never created, destroyed, or the id is out of range).</summary>
    public UnitBehaviour? Obj(int uid) =>
        unitObjects.TryGetValue(uid, out var ub) && ub != null && !ub.IsDestroyed ? ub : null;

    /// <summary>
    /// Looks up the data, not the object on screen: a disabled unit is still returned, so callers
    /// that care check enable themselves.
    /// </summary>
    private Unit? UnitAt(int uid) => gameData != null && uid >= 0 && uid < gameData.units.Count ? gameData.units[uid] : null;

    /// <summary>
    /// Returns null for a side outside the army list; callers then skip their work or fall back to
    /// colour 0.
    /// </summary>
    private Army? ArmyOf(int side) => gameData != null && side >= 0 && side < gameData.armys.Length ? gameData.armys[side] : null;

    /// <summary>
    /// The text key is built from the army's colour, not its side index: colour 2 reads "ARMY2".
    /// </summary>
    private string ArmyName(Army a) => TextData.Text("ARMY" + a.color.ToString(CultureInfo.InvariantCulture));

    // ---- turn starts ----

    private float TurnDelay()
    {
        // The player's army (mode 1) waits 2 s and the others 1 s, but fast mode gives both 0.25
        // s.
        if (gameData!.crntArmy.mode == 1) return fastMode ? 0.25f : 2f;
        return fastMode ? 0.25f : 1f;
    }

    /// <summary>
    /// value1 is the gold for the header, where a negative number means the army's own gold. The
    /// step goes back to Normal whatever it was, so an open unit-creation step does not carry over
    /// into the new turn.
    /// </summary>
    private void PlayTurn(GameData.Command c)
    {
        unitInfoDialog?.ClearUnitInfoDialog();
        UpdateHeaderInfo(c.value1);
        var army = gameData!.crntArmy;
        if (army.mode == 1) PlayerTurnStart(army);
        else ComputerTurnStart(army);
        step = Step.Normal;
        SetCameraHQ();
        ChangeUnitPar();
    }

    private void PlayerTurnStart(Army army)
    {
        SetPauseButton(0, Color.white);
        AudioScript.Play("BGM_start", 0);
        if (uiFotter != null) Tween.TargetPlayLabel(uiFotter, "ShowIconSelect", true, true);
        // Set before the banner is shown, because in fast mode the next line takes the banner's
        // time from delayTime.
        SetDelayTime(TurnDelay());
        ShowNotification(TextData.Text("MES_YOUTURN"), army.color, fastMode ? delayTime : 1.5f, 0);
        waitinput = false;
        // Turns 10, 20, 30 and so on. The test for a positive turn is needed because 0 % 10 is
        // also 0.
        if (gameData!.crntTurn > 0 && gameData.crntTurn % 10 == 0) ShowAd();
    }

    private void ComputerTurnStart(Army army)
    {
        // The green tint follows fastMode_, the switch that OnPauseButton flips, so the button
        // shows the current choice as soon as the turn starts.
        SetPauseButton(1, fastMode_ ? new Color(0.45f, 1f, 0.45f) : Color.white);
        if (uiFotter != null) Tween.TargetPlayLabel(uiFotter, "HideIconSelect", true, true);
        SetDelayTime(TurnDelay());
        // The text receives the army name as {0} and the turn number as {1}.
        var text = string.Format(CultureInfo.InvariantCulture, TextData.Text("MES_ARMYTURN"), ArmyName(army), gameData!.crntTurn);
        ShowNotification(text, army.color, delayTime, 0);
    }

    private void SetPauseButton(int sprite, Color color)
    {
        if (pauseButtonImage == null) return;
        // An index past the loaded sprites keeps the current picture, while the colour below is
        // still applied.
        if (sprite < pauseButtonSprites.Count) pauseButtonImage.Sprite = pauseButtonSprites[sprite];
        pauseButtonImage.Color = color;
    }

    /// <summary>The pause button: while a computer army plays it switches fast mode; the pause dialog comes with the battle's input.</summary>
    public void OnPauseButton()
    {
        if (gameData == null) return;
        if (gameData.crntArmy.mode == 1 && !autoPlay)
        {
            OnPause();
            return;
        }
        // Reached for a mode 1 army only when autoPlay is on; the press then neither pauses nor
        // changes the speed.
        if (gameData.crntArmy.mode == 1) return;
        fastMode_ = !fastMode_;
        SetPauseButton(1, fastMode_ ? new Color(0.45f, 1f, 0.45f) : Color.white);
    }

    // ---- the other kinds ----

    private void PlayLose(GameData.Command c)
    {
        // Played for any losing army, even when svalue2 names none. Only the defeat of a mode 1
        // army ends the game by setting GameOver.
        AudioScript.Play("BGM_lose", 0);
        if (ArmyOf(c.svalue2) is not { } army) return;
        ShowNotification(string.Format(CultureInfo.InvariantCulture, TextData.Text("MES_ARMYLOSE"), ArmyName(army)), army.color, 1.5f, 0);
        if (army.mode == 1) step = Step.GameOver;
    }

    private void PlayWin(GameData.Command c)
    {
        // A win by an army that is not mode 1 shows nothing and leaves step alone, though the row
        // still waits its 3 s.
        if (ArmyOf(c.svalue2) is not { mode: 1 } army) return;
        AudioScript.Play("BGM_clear", 0);
        ShowNotification(TextData.Text("MES_YOUWIN"), army.color, 2.5f, 0);
        step = Step.GameClear;
    }

    /// <summary>The text a Notify command shows: gains in green, warnings in red; null when there is none.</summary>
    public static (string text, Color color)? NotifyText(GameData.Command c)
    {
        var sb = new StringBuilder();
        // Gains are tested first, so a command with both gains and warnings shows only the gains.
        // HP gain does not open this group by itself: with IsHpPlus alone the result is null, and
        // with IsHpPlus and IsFuelEmpty it is the red fuel text.
        if (c.IsAmmoPlus || c.IsFuelPlus)
        {
            if (c.IsHpPlus) sb.Append(" \uE000+ ");
            if (c.IsFuelPlus) sb.Append(" \uE003+ ");
            if (c.IsAmmoPlus) sb.Append(" \uE004+ ");
            return (sb.ToString(), new Color(0.5f, 1f, 0.5f));
        }
        if (c.IsFuelMinus || c.IsFuelEmpty || c.IsAmmoEmpty)
        {
            if (c.IsFuelMinus) sb.Append(" \uE003- ");
            if (c.IsFuelEmpty) sb.Append(" \uE003 ");
            if (c.IsAmmoEmpty) sb.Append(" \uE004 ");
            return (sb.ToString(), new Color(1f, 0.3f, 0.3f));
        }
        return null;
    }

    private void PlayNotify(GameData.Command c)
    {
        if (NotifyText(c) is { } n && Obj(c.svalue1) is { } ub) CreateInfoString(ub.Transform, n.text, n.color);
    }

    private void PlayLevel(GameData.Command c)
    {
        var ub = Obj(c.svalue1);
        if (ub != null) CreateInfoString(ub.Transform, "\uE010", Color.white);
        // Closes the creation list even when the unit has no object; PlayReady reopens it only
        // while step is still CreateSelect.
        if (step == Step.CreateSelect) CloseCreateUnitSelect();
        if (ub != null && UnitAt(c.svalue1) is { } u) ub.ReplaceModel(u);
    }

    private void PlayCreate(GameData.Command c)
    {
        // Null when the id has no unit or there is no base field. The unit counter is refreshed
        // either way, since it counts data and not objects.
        var ub = CreateUnitObject(c.svalue1);
        if (ub != null)
        {
            PlaceOn(c.svalue1, c.value2, c.svalue2, fastMode ? 0 : 0.12f);
            ub.ShowHP(c.value1, 0, 0);
        }
        ChangeUnitPar();
    }

    private void PlayShowUnitMoved(GameData.Command c)
    {
        // Only the mode 1 army gets this preview. The length between the two hexes is passed on as
        // the fuel to be used, so a unit with 40 fuel and a length of 3 is shown with 37.
        if (gameData!.crntArmy.mode != 1) return;
        var a = gameData.map.HexIdToHexPos(c.value1);
        var b = gameData.map.HexIdToHexPos(c.value2);
        var d = MapData.CalcLen(a.x, a.z, b.x, b.z);
        ShowUnitInfoDialog(c.svalue1, -1, c.value2, d, d, true);
    }

    private void PlayMoveStep(GameData.Command c)
    {
        PlaceOn(c.svalue1, c.value2, c.svalue2, fastMode ? 0 : 0.12f);
        if (!fastMode) shots?.Note("move", 0.04f);
    }

    private void PlayFocus(GameData.Command c)
    {
        // Sets the delay so that delayTime can serve as the camera's travel time below. The
        // FocusUnit row sets the same 0.12 or 0 afterwards, so the two places should be changed
        // together.
        SetDelayTime(fastMode ? 0 : 0.12f);
        if (Obj(c.svalue1) is { } ub) MoveCamera(ub.Transform.Position, delayTime);
    }

    private void PlayUnitDone(GameData.Command c)
    {
        if (Obj(c.svalue1) is { } ub) ub.SetDone(c.Done);
        ChangeUnitPar();
    }

    private void PlayAttack(GameData.Command c)
    {
        unitInfoDialog?.ClearUnitInfoDialog();
        // The result is kept for the Attack row's Delay, which ProcCommand evaluates after this
        // method returns.
        closeUpStarted = AttackStart(c.svalue1, c.svalue2, c.value1 - c.value2);
    }

    private void PlayCapture(GameData.Command c)
    {
        // value2 serves twice: nonzero turns on the sound, and it is also the side whose colour
        // the unit takes. Side 0 therefore recolours silently.
        if (c.value2 != 0)
        {
            AudioScript.Play("SE_capture", 0);
            shots?.Note("capture", 0.15f);
        }
        if (Obj(c.svalue1) is not { } ub) return;
        ub.ShowHP(c.svalue2, 0, 0);
        ub.SetSideColor(ArmyOf(c.value2)?.color ?? 0);
    }

    private void PlayInto(GameData.Command c)
    {
        if (!c.IsInit) AudioScript.Play("SE_into", 0);
        // svalue1 is the cargo and svalue2 the carrier; nothing is attached unless both have live
        // objects.
        if (Obj(c.svalue2) is { } carrier && Obj(c.svalue1) is { } cargo) carrier.Into(cargo);
    }

    private void PlayEject(GameData.Command c)
    {
        AudioScript.Play("SE_into", 0);
        var cargo = Obj(c.svalue1);
        if (cargo == null) return;
        // The cargo must be back under the base field before PlaceOn, which writes a position
        // local to the parent. If the carrier has no object, the cargo is reparented directly.
        if (baseField != null)
        {
            if (Obj(c.svalue2) is { } carrier) carrier.Eject(cargo, baseField);
            else cargo.Transform.SetParent(baseField);
        }
        PlaceOn(c.svalue1, c.value2, 0, fastMode ? 0 : 0.12f);
        cargo.ShowHP(c.value1, 0, 0);
    }

    private void PlayConfirm(GameData.Command c)
    {
        // The cast turns a negative value into a large one, such as -1 into 65535, so the single
        // check against 7 refuses both ends of the range.
        var type = (ushort)c.svalue2;
        if (type > 7) return;
        if (type == 0)
        {
            ClearConfirm();
            return;
        }
        // Indexed by type, so type 5 gives In. Entry 0 only keeps the positions aligned, because
        // type 0 has already returned after clearing the marker.
        ConfirmMark[] marks = { ConfirmMark.Check, ConfirmMark.Check, ConfirmMark.Capture, ConfirmMark.Sight, ConfirmMark.Capture, ConfirmMark.In, ConfirmMark.Out, ConfirmMark.Sell };
        ShowConfirm(c.svalue1, marks[type], 0);
    }

    /// <summary>Whether the last Ready wrote the continue file.</summary>
    public bool lastSaveWritten;

    private void PlayReady()
    {
        // Reset first, so a Ready that skips the save also reads as not written.
        lastSaveWritten = false;
        // Saves only on a mode 1 army's turn without autoPlay, and not in the mission with index
        // 0.
        if (crntMission != (GameResource.GetMissionId(0) ?? "") && gameData!.crntArmy.mode == 1 && !autoPlay)
        {
            lastSaveWritten = GameResource.SaveContinueFile(gameData, crntMission);
            if (lastSaveWritten && autoSave != null) Tween.TargetGotoAndPlayLabel(autoSave, 0, "Saving", false, true);
            else if (!lastSaveWritten) Log.Error("autosave failed: the continue file was kept as it was");
        }
        // Still choosing a unit to create, so the list for the same factory is opened again with
        // the data as it is now.
        if (step == Step.CreateSelect) OpenCreateUnitSelect(factoryUid);
    }
}
