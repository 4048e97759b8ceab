/*
 * Applies the battle rules to units and armies: moving, shooting, capturing, carrying, supplying
 * and defeat. Changes to m_units and m_armys are made at once, with commands queued beside them,
 * so the rules run ahead of what the presentation has played. BattleUnit is the full exchange: it
 * calls AttackUnit for the shot and again for the answer, then lets CheckSurrend decide whether
 * LoseArmy must follow. AttackUnit and DestroyUnit do not test for defeat themselves, so that is
 * left to their callers.
 */
using Kiro.Utility;

public partial class GameData
{
    /// <summary>Queues the animation of a move along its route; moves the unit unless fakemove. Returns the hex reached and the final facing.</summary>
    public MapData.HexPos SetMoveUnitCommand(int uid, int hexId, bool fakemove, bool fueluse)
    {
        var u = m_units[uid];
        int sx = u.x, sz = u.z;
        var startHid = m_map.GetHexId(sx, sz);
        var t = m_map.HexIdToHexPos(hexId);
        var f = u.r;
        var p = new MapData.HexPos(sx, sz, 0);
        // Staying on the same hex queues no move commands and returns the unit's present hex and
        // facing.
        if (hexId != startHid)
        {
            var route = m_map.MakeRoute(m_units, uid, t.x, t.z);
            Queue(Command.Cmd.MoveStart, startHid, hexId, uid, 0);
            // Each step strictly climbs the route marks, so the walk ends; the bound guards bad routes.
            for (var guard = route.Length; guard > 0; guard--)
            {
                var step = m_map.MoveStep(p.x, p.z, route);
                if (!step.isEnable) break;
                Queue(Command.Cmd.MoveStep, m_map.GetHexId(p.x, p.z), m_map.GetHexId(step.x, step.z), uid, step.r);
                p = new MapData.HexPos(step.x, step.z, 0);
                f = step.r;
            }
            Queue(Command.Cmd.MoveEnd, startHid, hexId, uid, f);
        }
        if (u.side >= 0 && u.side < m_armys.Length && m_armys[u.side].mode == 1)
            Queue(Command.Cmd.ShowUnitMoved, startHid, hexId, uid, f);
        if (!fakemove)
        {
            // Placed on the target hex itself (facing 0); carried units follow with that facing too.
            u.SetPos(t, m_units);
            // Charged by CalcLen from start to target, not by the steps queued above; sx and sz
            // were saved because SetPos has already moved the unit.
            if (fueluse) u.fuel -= MapData.CalcLen(sx, sz, t.x, t.z);
        }
        return new MapData.HexPos(p.x, p.z, f);
    }

    /// <summary>
    /// A building can be attacked only from its own hex, which is how a capture starts. Range and
    /// ammunition are not tested here.
    /// </summary>
    public bool IsAttackable(int atkuid, int defuid)
    {
        Unit a = m_units[atkuid], d = m_units[defuid];
        if (a.side == d.side) return false;
        return !d.info.building || (a.x == d.x && a.z == d.z);
    }

    /// <summary>An attack with the defender's answer; true when it took place.</summary>
    public bool BattleUnit(int ofeuid, int defuid)
    {
        Unit a = m_units[ofeuid], d = m_units[defuid];
        // Kept from before the shot, because a capture gives d the attacker's side and the defeat
        // check needs the army that lost it.
        var s = d.side;
        if (!AttackUnit(ofeuid, defuid)) return false;
        // The defender answers only if it survived, was not captured and is at distance 1.
        if (d.enable && d.side != a.side && MapData.CalcLen(d, a) == 1) AttackUnit(defuid, ofeuid);
        if (a.enable) DoneUnit(ofeuid, true);
        Queue(Command.Cmd.AttackEnd, 0, 0, ofeuid, defuid);
        if (s >= 0 && s < m_armys.Length && m_armys[s].active && (!d.enable || d.side != s) && CheckSurrend(defuid, s))
            LoseArmy(s);
        return true;
    }

    /// <summary>One shot; true when it did damage.</summary>
    public bool AttackUnit(int ofeuid, int defuid)
    {
        Unit a = m_units[ofeuid], d = m_units[defuid];
        var dmg = a.CalcDamageAccurate(d, m_map, 0, -1);
        // Leaving before any change means a refused shot costs no ammunition and queues nothing.
        if (dmg <= 0 || a.ammo <= 0) return false;
        a.ammo--;
        a.r = MapData.GetLookAtDeg(a.x, a.z, d.x, d.z);
        Queue(Command.Cmd.UnitPos, 0, m_map.GetHexId(a.x, a.z), ofeuid, a.r);
        var hp0 = d.hp;
        d.hp = hp0 - dmg;
        Queue(Command.Cmd.Attack, hp0, dmg, ofeuid, defuid);
        Queue(Command.Cmd.AttackHit, hp0, dmg, ofeuid, defuid);
        // Zero prices or hit points in the data must not divide by zero.
        var cost = Math.Max(1, a.info.cost);
        // Integer steps, so the order matters: damage 40, exp 100, hp 100 and cost 50 give 40 * 50
        // / 100 * 100 / 50 = 40. A kill then adds 100 * 50 / 50 = 100.
        var e = dmg * (d.info.exp / 2) / Math.Max(1, d.info.hp) * 100 / cost;
        if (d.hp <= 0)
        {
            e += d.info.exp * 50 / cost;
            // Cargo is lost with its carrier and counts too; it must be summed before DestroyUnit,
            // after which it is no longer enabled.
            foreach (var c in m_units)
                if (c.enable && c.parentId == defuid) e += c.info.exp * 50 / cost;
            if (d.info.building)
            {
                var old = d.side;
                d.side = a.side;
                d.hp = d.info.hp;
                Queue(Command.Cmd.Capture, old, d.side, defuid, d.hp);
                DoneUnit(defuid, true);
            }
            else DestroyUnit(defuid);
        }
        else
        {
            foreach (var c in m_units)
            {
                if (!c.enable || c.parentId != defuid) continue;
                // Cargo loses the same share as its carrier: a hit of 20 on 80 hp takes 50 * 20 /
                // 80 = 12 from cargo with 50 hp. The carrier survived, so at least 1 hp is left.
                var f = Math.Min(c.hp * dmg / hp0, c.hp - 1);
                c.hp -= f;
                e += f * (c.info.exp / 2) / Math.Max(1, c.info.hp) * 100 / cost;
            }
        }
        // Higher levels learn more slowly: 140 points give 140 at level 0 but 70 at level 1.
        AddExp(ofeuid, Math.Min(e / (a.lv + 1), 150));
        return true;
    }

    /// <summary>
    /// The sum is made in 64 bits so it cannot overflow before the clamp. Gaining several levels at
    /// once still queues a single Level command.
    /// </summary>
    public void AddExp(int uid, int addexp)
    {
        var u = m_units[uid];
        var before = u.lv;
        u.exp = (int)Math.Clamp((long)u.exp + addexp, 0, Unit.MaxExp);
        if (u.lv > before) Queue(Command.Cmd.Level, 0, 0, uid, 0);
    }

    /// <summary>
    /// Destroys the unit and, by recursion, whatever it carries, with the carrier's command queued
    /// first.
    /// </summary>
    public void DestroyUnit(int uid)
    {
        Queue(Command.Cmd.Destroy, 0, 0, uid, 0);
        m_units[uid].hp = 0;
        foreach (var c in m_units)
            if (c.enable && c.parentId == uid) DestroyUnit(c.id);
    }

    /// <summary>Whether side defside has lost now that unit defuid fell.</summary>
    public bool CheckSurrend(int defuid, int defside)
    {
        // What fell decides the test. After a building, the side holds on only with an HQ left;
        // after a unit, only with another non-building unit left, so buildings alone do not save
        // it.
        var building = m_units[defuid].info.building;
        foreach (var u in SideUnits(defside))
        {
            if (building && u.info.building && u.info.id == "HQ") return false;
            if (!building && !u.info.building) return false;
        }
        return true;
    }

    /// <summary>
    /// Takes the army out of the battle: its buildings pass to side 0 with their hit points
    /// unchanged, and its other units are destroyed.
    /// </summary>
    public void LoseArmy(int defside)
    {
        Queue(Command.Cmd.HexSelect, 0, 0, 0, 0);
        Queue(Command.Cmd.Lose, 0, 0, 0, defside);
        m_armys[defside].active = false;
        foreach (var u in m_units)
        {
            // Checked on each pass, since destroying a carrier has already removed its cargo.
            if (!u.enable || u.side != defside) continue;
            if (u.info.building)
            {
                u.side = 0;
                Queue(Command.Cmd.Capture, defside, 0, u.id, u.hp);
            }
            else DestroyUnit(u.id);
        }
        // A win needs exactly one active army from side 1 up; with two still active the battle
        // goes on.
        var winner = -1;
        var activeCount = 0;
        for (var s = 1; s < m_armys.Length; s++)
            if (m_armys[s].active) { activeCount++; winner = s; }
        if (activeCount == 1)
        {
            Queue(Command.Cmd.HexSelect, 0, 0, 0, 0);
            Queue(Command.Cmd.Win, 0, 0, 0, winner);
        }
    }

    /// <summary>
    /// intouid is the unit going aboard and carryuid its carrier. The carrier ends its turn and
    /// earns the experience.
    /// </summary>
    public void SetCarryUnit(int intouid, int carryuid)
    {
        var u = m_units[intouid];
        u.DoStorage(m_units[carryuid], m_units);
        DoneUnit(carryuid, true);
        Queue(Command.Cmd.UnitDone, 0, 0, intouid, 1);
        Queue(Command.Cmd.Into, 0, 0, intouid, carryuid);
        AddExp(carryuid, 25);
    }

    /// <summary>
    /// Here too intouid is the passenger. Neither unit is marked done, and ejectpos is not checked,
    /// so the caller must pick a valid hex.
    /// </summary>
    public void SetEjectUnit(int intouid, int carryuid, int ejectpos)
    {
        var u = m_units[intouid];
        Queue(Command.Cmd.Eject, u.hp, ejectpos, intouid, carryuid);
        u.DoEject();
        u.SetPos(m_map.HexIdToHexPos(ejectpos), m_units);
        AddExp(carryuid, 25);
    }

    public int CountCarryUnit(int uid)
    {
        var u = m_units[uid];
        if (!u.enable || u.info.carstr == null) return 0;
        return Math.Min(u.CountCarry(m_units), u.info.carryNum);
    }

    public void DoSupply(int srcId, int dstId)
    {
        Unit s = m_units[srcId], r = m_units[dstId];
        var df = r.info.fuel - r.fuel;
        var da = r.info.ammo - r.ammo;
        // A building fills the unit up at no cost to itself and earns no experience.
        if (s.info.building)
        {
            if (df <= 0 && da <= 0) return;
            r.fuel = r.info.fuel;
            r.ammo = r.info.ammo;
            Queue(Command.Cmd.Notify, (df > 0 ? Command.NOTIFY_FUEL_PLUS : 0) | (da > 0 ? Command.NOTIFY_AMMO_PLUS : 0), 0, dstId, 0);
            return;
        }
        if (r.CanSupply(s, false, false))
            da = Math.Min((da + s.info.ammo - s.ammo) / 2, r.info.ammo - r.ammo);
        // A supplying unit gives at most half its fuel: with 60 left and 50 missing, 30 is handed
        // over.
        df = Math.Min(df, s.fuel / 2);
        var ga = Math.Min(da, s.ammo);
        var gf = Math.Max(0, df);
        ga = Math.Max(0, ga);
        if (gf <= 0 && ga <= 0) return;
        r.fuel += gf; s.fuel -= gf;
        r.ammo += ga; s.ammo -= ga;
        Queue(Command.Cmd.Notify, (gf > 0 ? Command.NOTIFY_FUEL_PLUS : 0) | (ga > 0 ? Command.NOTIFY_AMMO_PLUS : 0), 0, dstId, 0);
        AddExp(srcId, 10);
    }
}
