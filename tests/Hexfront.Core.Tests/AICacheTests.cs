/*
 * Compares the computer's cached map work with the plain search it stands in for, value by value.
 * Turn maps are checked against GetMoveTurnMap, and danger areas against AICautionPlain. Two tests
 * fill the caches, change terrain or a unit's place and ask again; AISyncUnits must run after such
 * a change and before AICautionMarks.
 */
using Kiro;
using Kiro.Utility;

/// <summary>The computer's faster map work gives exactly the values of the plain operations.</summary>
public class AICacheTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(23)]
    public void TurnMapsMatchThePlainSearch(int seed)
    {
        var gd = AIWorld.Generated(seed);
        var map = gd.m_map;
        // Samples every 13th hex, starting at a place that depends on the kind's move. A hex id
        // counts along the rows: on a map 20 wide, 33 is x 13, z 1.
        foreach (var kind in UnitInfo.unitDB.Values.Where(k => k.move > 0))
            for (var h = kind.move; h < map.mapx * map.mapz; h += 13)
                Assert.Equal(map.GetMoveTurnMap(kind, h % map.mapx, h / map.mapx), map.AITurnMap(kind, h));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(14)]
    public void DangerAreasMatchFillCautionAreaMidBattle(int seed) =>
        CompareDangerAreas(AIWorld.Start(AISoakMaps.Make(seed)), 6);

    [Theory]
    [InlineData(11)]
    [InlineData(47)]
    public void DangerAreasMatchOnGeneratedMapsWithTheGameCatalogue(int seed)
    {
        var gd = AIWorld.Generated(seed);
        for (var s = 1; s < gd.m_armys.Length; s++) gd.m_armys[s].mode = 2;
        // The last army is made current so that ChangeTurn hands over from it with the modes
        // already set.
        gd.crntSide = gd.m_armys.Length - 1;
        gd.ChangeTurn();
        CompareDangerAreas(gd, 14);
    }

    [Fact]
    public void TerrainEditedInPlaceIsNotAnsweredFromTheCache()
    {
        var gd = AIWorld.Start(AIWorld.Map(Enumerable.Repeat("PPPPPPPPPP", 3).ToArray(), new[] { 0, 0 },
            ("TNK", 1, 2, 1), ("TNK", 2, 6, 1)));
        var map = gd.m_map;
        var units = gd.m_units;
        var tank = units[0].info;
        // These three calls fill the caches before the terrain changes; without them the later
        // comparisons could not catch a stale answer.
        map.AITurnMap(tank, map.GetHexId(2, 1));
        map.AISyncUnits(units);
        map.AICautionMarks(units, 1);
        var water = MapData.mapc2i.IndexOf('W');
        // Water goes into all three rows of column 5, between the tanks at x 2 and 6, so no way
        // round is left and an old map would differ.
        for (var z = 0; z < 3; z++) map.ChangeMapChip(5, z, new MapData.MapChip(water, 0));
        Assert.Equal(map.GetMoveTurnMap(tank, 2, 1), map.AITurnMap(tank, map.GetHexId(2, 1)));
        map.AISyncUnits(units);
        Assert.Equal(map.AICautionPlain(units, 1), map.AICautionMarks(units, 1));
    }

    [Fact]
    public void ADangerAreaHeldAtItsStartIsRecomputedWhenTheBlockerLeaves()
    {
        // A harmless unit of the same category on the tank's hex keeps it from moving at all.
        var gd = AIWorld.Start(AIWorld.Map(Enumerable.Repeat("PPPPPPPPPP", 3).ToArray(), new[] { 0, 0 },
            ("TNK", 2, 5, 1), ("SUP", 1, 5, 2)));
        var map = gd.m_map;
        var units = gd.m_units;
        units[1].z = 1; // onto the tank: no battle loads that way
        map.AISyncUnits(units);
        Assert.Empty(map.AICautionMarks(units, 0));
        // The tank itself has not moved, so only the supplier's leaving can tell the cache that
        // the remembered empty area no longer holds.
        units[1].SetPos(new MapData.HexPos(0, 0), units);
        map.AISyncUnits(units);
        Assert.Equal(map.AICautionPlain(units, 0), map.AICautionMarks(units, 0));
    }

    /// <summary>
    /// Play stops at the given turn or when one active army is left; 5000 steps is the limit if
    /// neither comes. Commands are cleared each step because nothing here replays them. Buildings,
    /// disabled units and carried units are left out of the comparison.
    /// </summary>
    private static void CompareDangerAreas(GameData gd, int turns)
    {
        // Play some turns so that units stand mixed; then compare every unit's area.
        for (var i = 0; i < 5000 && gd.crntTurn < turns && gd.m_armys.Count(a => a.active) > 1; i++)
        {
            gd.m_armys[gd.crntSide].ThinkAI();
            gd.m_command.Clear();
        }
        var units = gd.m_units;
        foreach (var u in units.Where(u => u.enable && !u.info.building && u.parentId < 0))
            Assert.Equal(gd.m_map.AICautionPlain(units, u.id), gd.m_map.AICautionFast(units, u.id));
    }
}
