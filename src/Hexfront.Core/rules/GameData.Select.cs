using System.Reflection;

public partial class GameData
{
    /// <summary>
    /// Taps on hex 0 that arm the hidden debug gesture (the next tap on an enemy destroys it). Set by the
    /// build property DebugTapCount; 0 in release builds, where the gesture is off.
    /// </summary>
    public static readonly int DebugTapCount = ReadDebugTapCount();

    private static int ReadDebugTapCount()
    {
#if DEBUG
        foreach (var a in typeof(GameData).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == "DebugTapCount" && int.TryParse(a.Value, out var n) && n > 0) return n;
#endif
        return 0;
    }

    public bool DoSelecting => phase != Phase.None;

    private Unit? Selected => selectUid >= 0 && selectUid < m_units.Count ? m_units[selectUid] : null;

    /// <summary>One tap of the player on a hex (or -1 to clear): select, preview, confirm.</summary>
    public void ClickHex(int hexid)
    {
        if (hexid < 0 || hexid >= m_map.mapx * m_map.mapz)
        {
            ConfirmHexClear(true);
            selectUid = -1;
            return;
        }
        var did = GetHexToUnitId(hexid);
        if (hexid == 0) debugClickCount++;
        else if (did < 0) debugClickCount = 0;

        var s = Selected;
        var d = did >= 0 ? m_units[did] : null;
        if (s != null && ConfirmTap(hexid, s, d)) return;
        if (s != null && PreviewTap(hexid, s, d)) return;

        ConfirmHexClear(true);
        selectUid = -1;
        if (d == null)
        {
            Queue(Command.Cmd.ShowUnit, 0, hexid, -1, -1);
            return;
        }
        Queue(Command.Cmd.ShowUnit, 0, hexid, d.id, -1);
        if (d.side == crntSide)
        {
            if (d.end) return;
            if (d.info.factory != null)
            {
                if (CountUnit(d.x, d.z) == 1) Queue(Command.Cmd.BuySelect, 0, 0, d.id, 0);
                return;
            }
            if (d.info.move < 1) return;
            selectUid = d.id;
            m_map.FillMoveMap(m_units, d.id, fillMap, (int)MapBit.MOVE);
            if (d.info.needaim && d.ammo > 0)
            {
                moveHid = hexid;
                phase = Phase.MoveOrAttackSelect;
                m_map.FillAttackableArea(m_units, d.id, hexid, fillMap, (int)MapBit.ATTACK);
                Queue(Command.Cmd.HexSelect, 0, 0, d.id, (int)(MapBit.MOVE | MapBit.ATTACK));
            }
            else
            {
                phase = Phase.MoveSelect;
                Queue(Command.Cmd.HexSelect, 0, 0, d.id, (int)MapBit.MOVE);
                if (d.info.needaim) Queue(Command.Cmd.Notify, Command.NOTIFY_AMMO_EMPTY, 0, d.id, 0);
            }
            return;
        }
        if (d.info.move < 1) return;
        m_map.FillCautionArea(m_units, d.id, fillMap, (int)MapBit.CAUTION);
        Queue(Command.Cmd.HexSelect, 0, 0, d.id, (int)MapBit.CAUTION);
        phase = Phase.ShowDangerMarking;
        if (DebugTapCount > 0 && debugClickCount == DebugTapCount)
        {
            var side = d.side;
            DestroyUnit(d.id);
            if (side >= 0 && side < m_armys.Length && m_armys[side].active && CheckSurrend(d.id, side)) LoseArmy(side);
        }
        else debugClickCount = 0;
    }

    private bool ConfirmTap(int h, Unit s, Unit? d)
    {
        switch (phase)
        {
            case Phase.AttackSelectOrMoveConfirm or Phase.EjectSelectOrMoveConfirm when h == moveHid:
                s.DoMove(movePos, m_units);
                if (s.info.supply != null)
                    foreach (var r in SideUnits(s.side))
                        if (r != s && s.CanSupply(r, true, true)) DoSupply(s.id, r.id);
                if (captureUid >= 0)
                {
                    Queue(Command.Cmd.Confirm, 0, 0, s.id, (int)ConfirmType.None);
                    BattleUnit(s.id, captureUid);
                }
                DoneUnit(s.id, true);
                ConfirmHexClear(true);
                Ready();
                return true;
            case Phase.StorageConfirm when h == moveHid:
                if (storageUid >= 0 && m_units[storageUid].CanCarry(m_units, s.id))
                    SetCarryUnit(s.id, storageUid);
                else if (storageUid >= 0 && s.CanCarry(m_units, storageUid))
                {
                    s.DoMove(movePos, m_units);
                    SetCarryUnit(storageUid, s.id);
                }
                ConfirmHexClear(true);
                Ready();
                return true;
            case Phase.EjectConfirm when h == targetHid && ejectUid >= 0:
                var c = m_units[ejectUid];
                c.DoEject();
                c.SetPos(m_map.HexIdToHexPos(h), m_units);
                s.DoMove(movePos, m_units);
                DoneUnit(s.id, true);
                ejectUid = -1;
                ConfirmHexClear(true);
                Ready();
                return true;
            case Phase.AttackConfirm when h == targetHid && d != null:
                ConfirmHexClear(false);
                if (!s.info.needaim) s.DoMove(movePos, m_units);
                Queue(Command.Cmd.Confirm, 0, 0, d.id, (int)ConfirmType.None);
                BattleUnit(s.id, d.id);
                // Also for an attacker the answer destroyed: the screen ignores a done mark on a lost unit.
                DoneUnit(s.id, true);
                Ready();
                return true;
            case Phase.SellConfirm when h == targetHid:
                var army = m_armys[s.side];
                Queue(Command.Cmd.Money, army.gold, s.sellcost, s.id, crntSide);
                army.gold = Army.AddGold(army.gold, s.sellcost);
                ConfirmHexClear(false);
                DestroyUnit(s.id);
                Ready();
                return true;
        }
        return false;
    }

    private bool PreviewTap(int h, Unit s, Unit? d)
    {
        var bits = fillMap[h];
        if (phase is Phase.MoveOrAttackSelect or Phase.AttackSelectOrMoveConfirm &&
            d != null && (bits & (int)MapBit.ATTACK) != 0 && IsAttackable(s.id, d.id))
        {
            var f = s.info.needaim ? s.GetHexPos() : m_map.HexIdToHexPos(moveHid);
            Queue(Command.Cmd.UnitPos, 0, m_map.GetHexId(f), s.id, MapData.GetLookAtDeg(f.x, f.z, d.x, d.z));
            Queue(Command.Cmd.Confirm, 0, 0, d.id, (int)ConfirmType.Attack);
            Queue(Command.Cmd.ShowUnit, h, moveHid, s.id, d.id);
            targetHid = h;
            phase = Phase.AttackConfirm;
            return true;
        }
        if (phase == Phase.EjectSelectOrMoveConfirm && (bits & (int)MapBit.EJECT) != 0)
        {
            var c = s.GetEjectableUnit(m_units);
            if (c == null) return false;
            ejectUid = c.id;
            var t = m_map.HexIdToHexPos(h);
            Queue(Command.Cmd.Eject, c.hp, h, c.id, s.id);
            Queue(Command.Cmd.UnitPos, 0, h, c.id, MapData.GetLookAtDeg(movePos.x, movePos.z, t.x, t.z));
            Queue(Command.Cmd.Confirm, 0, 0, c.id, (int)ConfirmType.Eject);
            targetHid = h;
            phase = Phase.EjectConfirm;
            return true;
        }
        if (phase is Phase.MoveSelect or Phase.MoveOrAttackSelect && (bits & (int)MapBit.MOVE) != 0)
        {
            if (s.info.needaim) MapData.ClearFillBits(fillMap, (int)MapBit.ATTACK);
            movePos = SetMoveUnitCommand(s.id, h, true, false);
            var pos = m_map.HexIdToHexPos(h);
            storageUid = -1;
            foreach (var u in m_units)
                if (u != s && u.enable && !u.info.building && u.parentId < 0 && u.x == pos.x && u.z == pos.z &&
                    (u.CanCarry(m_units, s.id) || s.CanCarry(m_units, u.id)))
                {
                    storageUid = u.id;
                    break;
                }
            if (storageUid >= 0)
            {
                Queue(Command.Cmd.Confirm, 0, 0, s.id, (int)ConfirmType.Storage);
                phase = Phase.StorageConfirm;
                moveHid = h;
                return true;
            }
            var cargo = s.GetEjectableUnit(m_units);
            if (cargo != null)
            {
                m_map.FillEjectableArea(m_units, cargo.id, h, fillMap, (int)MapBit.EJECT);
                Queue(Command.Cmd.HexSelect, 0, 0, s.id, (int)MapBit.EJECT);
                Queue(Command.Cmd.Confirm, 0, 0, s.id, (int)ConfirmType.Move);
                phase = Phase.EjectSelectOrMoveConfirm;
                moveHid = h;
                return true;
            }
            if (s.info.needaim || s.ammo <= 0)
            {
                MapData.ClearFillBits(fillMap, (int)MapBit.ATTACK);
                Queue(Command.Cmd.HexSelect, 0, 0, s.id, (int)MapBit.MOVE);
                if (!s.info.needaim && s.ammo <= 0 && s.info.attackable)
                    Queue(Command.Cmd.Notify, Command.NOTIFY_AMMO_EMPTY, 0, s.id, 0);
            }
            else
            {
                m_map.FillAttackableArea(m_units, s.id, h, fillMap, (int)MapBit.ATTACK);
                Queue(Command.Cmd.HexSelect, 0, 0, s.id, (int)MapBit.ATTACK);
            }
            captureUid = -1;
            if (s.info.capture)
                foreach (var u in m_units)
                    if (u.enable && u.parentId < 0 && u.info.building && u.side != s.side && u.x == pos.x && u.z == pos.z)
                    {
                        captureUid = u.id;
                        break;
                    }
            if (captureUid >= 0)
            {
                Queue(Command.Cmd.Confirm, 0, 0, s.id, (int)ConfirmType.Capture);
                Queue(Command.Cmd.ShowUnit, h, h, s.id, captureUid);
            }
            else Queue(Command.Cmd.Confirm, 0, 0, s.id, (int)ConfirmType.Move);
            phase = Phase.AttackSelectOrMoveConfirm;
            moveHid = h;
            return true;
        }
        return false;
    }

    /// <summary>Cancels the selection display and returns to no selection.</summary>
    public void ConfirmHexClear(bool moveCancel)
    {
        if (phase == Phase.None) return;
        if (phase == Phase.EjectConfirm && ejectUid >= 0) Queue(Command.Cmd.Into, 0, 0, ejectUid, selectUid);
        Queue(Command.Cmd.Confirm, 0, 0, 0, (int)ConfirmType.None);
        var s = Selected;
        if (moveCancel && s != null && s.parentId < 0)
            Queue(Command.Cmd.UnitPos, 0, m_map.GetHexId(s.x, s.z), s.id, s.r);
        Queue(Command.Cmd.HexSelect, 0, 0, 0, 0);
        phase = Phase.None;
    }

    /// <summary>Previews the sale of a unit; the next tap on its hex sells it.</summary>
    public void SellUnitConfirm(int uid)
    {
        ConfirmHexClear(true);
        phase = Phase.SellConfirm;
        selectUid = uid;
        var u = m_units[uid];
        targetHid = m_map.GetHexId(u.x, u.z);
        Queue(Command.Cmd.Confirm, 0, 0, uid, (int)ConfirmType.Sell);
    }
}
