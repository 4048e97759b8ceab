public partial class GameData
{
    /// <summary>Hands the move to the next active side and runs its turn start: ready, income, supply, air fuel, repair.</summary>
    public void ChangeTurn()
    {
        // Queued before the check below, so it goes out even when no turn can start.
        Queue(Command.Cmd.HexSelect, 0, 0, 0, 0);
        var anyActive = false;
        for (var s = 1; s < m_armys.Length; s++) anyActive |= m_armys[s].active;
        // Without an active army the side loop would never end.
        if (!anyActive) return;
        do
        {
            // Side 0 never gets a turn: past the last side the count restarts at 1 and a new round
            // begins. With three armies, side 2 steps to 3 and becomes side 1 with crntTurn one
            // higher. Load relies on this: it sets the last side on turn 0, so the first call
            // opens turn 1.
            crntSide++;
            if (crntSide >= m_armys.Length)
            {
                crntSide = 1;
                crntTurn++;
            }
        } while (!m_armys[crntSide].active);
        var army = m_armys[crntSide];
        army.ChangeTurn();

        // Covers the units of all sides, not just the one about to move, and reports only those
        // whose mark really changes.
        foreach (var u in m_units)
            if (u.enable && u.end)
            {
                u.end = false;
                Queue(Command.Cmd.UnitDone, 0, 0, u.id, 0);
            }
        Queue(Command.Cmd.Turn, army.gold, 0, crntTurn, crntSide);

        foreach (var u in SideUnits(crntSide))
        {
            var inc = u.income;
            if (inc <= 0) continue;
            // The Money command takes the balance before the change plus the difference, so it
            // must be queued before army.gold is updated.
            Queue(Command.Cmd.Money, army.gold, inc, u.id, crntSide);
            army.gold = Army.AddGold(army.gold, inc);
        }

        foreach (var s in SideUnits(crntSide))
        {
            if (s.info.supply == null) continue;
            foreach (var r in SideUnits(crntSide))
                if (r != s && MapData.CalcLen(s, r) <= 1 && s.CanSupply(r, true, true)) DoSupply(s.id, r.id);
        }

        foreach (var a in SideUnits(crntSide))
        {
            if (!a.info.air) continue;
            var spared = false;
            // An aircraft burns no fuel while another unit of its side on the same hex can supply
            // it.
            foreach (var s in SideUnits(crntSide))
                if (s != a && s.x == a.x && s.z == a.z && s.CanSupply(a, false, false)) { spared = true; break; }
            if (spared) continue;
            Queue(Command.Cmd.FocusUnit, 0, 0, a.id, 0);
            Queue(Command.Cmd.Notify, Command.NOTIFY_FUEL_MINUS, 0, a.id, 0);
            // Fuel must exceed the move value, not just match it: with move 10, fuel 11 leaves 1,
            // while fuel 10 destroys the unit.
            if (a.fuel > a.info.move) a.fuel -= a.info.move;
            else DestroyUnit(a.id);
        }

        foreach (var p in SideUnits(crntSide))
        {
            if (p.info.repair != null)
                foreach (var r in SideUnits(crntSide))
                {
                    if (r == p || r.hp >= r.info.hp || !p.CanRepair(r)) continue;
                    var amount = Math.Min(r.info.hp - r.hp, UnitInfo.AtLevel(p.info.lvrepair, p.lv));
                    if (amount <= 0) continue;
                    // A full repair costs half the unit's price, and a part of it pro rata,
                    // rounded down: 20 of 100 hp on a unit priced 1000 costs 20 * 1000 / 200 =
                    // 100. A repair the army cannot pay in full is skipped, yet a cheaper one
                    // later in the loop may still go through.
                    var cost = amount * r.info.cost / (r.info.hp * 2);
                    if (army.gold < cost) continue;
                    r.hp += amount;
                    Queue(Command.Cmd.Repair, 0, 0, r.id, r.hp);
                    Queue(Command.Cmd.Notify, Command.NOTIFY_HP_PLUS, 0, r.id, 0);
                    Queue(Command.Cmd.Money, army.gold, -cost, r.id, crntSide);
                    army.gold -= cost;
                }
            // Buildings mend themselves for free: level 2 gives 5 * 2 + 20 = 30 hp, cut to what is
            // missing.
            if (p.info.building && p.hp < p.info.hp && !EnemyOn(p))
            {
                p.hp += Math.Min(p.info.hp - p.hp, 5 * p.lv + 20);
                Queue(Command.Cmd.Repair, 0, 0, p.id, p.hp);
                Queue(Command.Cmd.Notify, Command.NOTIFY_HP_PLUS, 0, p.id, 0);
            }
        }
        Ready();
    }

    private bool EnemyOn(Unit p)
    {
        // NotSideUnits includes side 0, so a unit of that side on the hex stops the building's
        // repair too.
        foreach (var u in NotSideUnits(p.side))
            if (u.x == p.x && u.z == p.z) return true;
        return false;
    }

    /// <summary>Buys the buyIndex-th kind of a factory's list; the new unit's id, or -1 when it cannot be bought.</summary>
    public int BuyUnit(int facUid, int buyIndex)
    {
        var f = m_units[facUid];
        var list = f.info.factory;
        if (list == null || buyIndex < 0 || buyIndex >= list.Length || f.side <= 0 || f.side >= m_armys.Length) return -1;
        var k = list[buyIndex];
        // Two limits apply to the price: the army's gold and a ceiling that depends on the
        // factory's level.
        var limit = UnitInfo.AtLevel(f.info.fcost, f.lv);
        var army = m_armys[f.side];
        if (army.gold < k.cost || limit < k.cost) return -1;
        // Refuse before paying: the unit could not be created once the list is full.
        if (m_units.Count >= MaxUnits) return -1;
        Queue(Command.Cmd.Money, army.gold, -k.cost, facUid, crntSide);
        Queue(Command.Cmd.Buy, 0, 0, 0, 0);
        army.gold -= k.cost;
        // The -1 values leave hp, fuel and ammo as the Unit constructor set them, because
        // CreateUnit takes over only values from 0 up to just below the kind's maximum.
        var id = CreateUnit(k.id, f.side, f.x, f.z, 0, -1, -1, -1, -1, 0, 300, false);
        DoneUnit(id, true);
        DoneUnit(facUid, true);
        Ready();
        return id;
    }

    /// <summary>Buys the next level of a building; true when it was paid.</summary>
    public bool LvupUnit(int uid)
    {
        var u = m_units[uid];
        if (!u.enable || !u.info.building || u.side <= 0 || u.side >= m_armys.Length) return false;
        // At the cap the experience would not raise the level: the gold would be spent for nothing.
        if (u.lv >= u.lvMax) return false;
        var price = UnitInfo.AtLevel(u.info.lvgold, u.lv);
        var army = m_armys[u.side];
        if (army.gold < price) return false;
        Queue(Command.Cmd.Money, army.gold, -price, uid, crntSide);
        Queue(Command.Cmd.Buy, 0, 0, 0, 0);
        army.gold -= price;
        AddExp(uid, 100);
        DoneUnit(uid, true);
        Ready();
        return true;
    }

    /// <summary>
    /// Passes the mark down to carried units at any depth, even when the carrier's own flag already
    /// matches. The recursion ends only because carriers form no loop, which CheckBattle ensures
    /// for loaded maps.
    /// </summary>
    public void DoneUnit(int uid, bool done)
    {
        var u = m_units[uid];
        if (u.end != done)
        {
            u.end = done;
            Queue(Command.Cmd.UnitDone, 0, 0, uid, done ? 1 : 0);
        }
        foreach (var c in m_units)
            if (c.enable && c.parentId == uid) DoneUnit(c.id, done);
    }

    /// <summary>Tells the screen an action is complete, while the battle goes on.</summary>
    public void Ready()
    {
        var active = 0;
        for (var s = 1; s < m_armys.Length; s++)
            if (m_armys[s].active) active++;
        if (active > 1) Queue(Command.Cmd.Ready, 0, 0, 0, 0);
    }

    /// <summary>
    /// Only queues the command; no army or unit is changed here.
    /// </summary>
    public void Suspend(int playerside) => Queue(Command.Cmd.Lose, 0, 0, 0, playerside);
}
