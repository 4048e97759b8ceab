using Kiro.Utility;

/// <summary>The difficulty level of a computer army: the normal level plays exactly as it always has,
/// the level travels with the battle, and the headless runner can set it per side.</summary>
public class AILevelTests
{
    // Command stream hashes of all-normal battles taken before the hard level existed: any change to
    // the normal opponent's decisions shows here.
    [Theory]
    [InlineData(0, "43f5a731c25e58a9")]
    [InlineData(3, "c400ac411f4b0b51")]
    [InlineData(7, "0ce5295cb7d0ba63")]
    [InlineData(12, "4fa264de9b31445d")]
    public void NormalLevelBattlesKeepTheirHashes(int map, string hash)
    {
        AIWorld.UseMaster();
        var rep = BattleRunner.Run(AISoakMaps.Make(map), new BattleOptions { turns = 40 }, out var err);
        Assert.True(rep != null, err);
        Assert.Equal(hash, rep.HashText);
    }

    [Theory]
    [InlineData(101, "9e0ca2234922d68d")]
    [InlineData(212, "757fbd1673969f1e")]
    public void NormalLevelGeneratedBattlesKeepTheirHashes(int seed, string hash)
    {
        AIWorld.UseGameMaster();
        var gen = new MapGenerator();
        Assert.True(gen.GeneratePlayableMap(seed));
        var rep = BattleRunner.Run(gen.GetTotalMapDictionary(), new BattleOptions { turns = 60 }, out var err);
        Assert.True(rep != null, err);
        Assert.Equal(hash, rep.HashText);
    }
}
