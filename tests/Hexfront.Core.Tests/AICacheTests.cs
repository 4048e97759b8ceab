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
        var master = JsonReader.Parse(TextResource.Load("Data/masterJson")) as JsonDict;
        Assert.True(GameData.SetMasterData(master), GameData.MasterError);
        var gen = new MapGenerator();
        Assert.True(gen.GeneratePlayableMap(seed));
        var gd = new GameData();
        Assert.True(gd.Load(gen.GetTotalMapDictionary(), false, 0), gd.LastError);
        var map = gd.m_map;
        foreach (var kind in UnitInfo.unitDB.Values.Where(k => k.move > 0))
            for (var h = kind.move; h < map.mapx * map.mapz; h += 13)
                Assert.Equal(map.GetMoveTurnMap(kind, h % map.mapx, h / map.mapx), map.AITurnMap(kind, h));
    }
}
