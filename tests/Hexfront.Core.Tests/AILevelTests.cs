/*
 * Checks how an army's level is read, saved, chosen and played. Small two-army maps cover the "l"
 * entry of an army, the stored choice and the runner's per-side levels, while whole battles are
 * compared by hash, against fixed values for the normal level and against a second run for the
 * hard one. Each test that loads or plays a map first picks the master data through AIWorld, since
 * the outcome depends on it.
 */
using Kiro;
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
    [InlineData(101, "38ac3b8e58cef4d1")]
    [InlineData(212, "5ecb0147064fa470")]
    public void NormalLevelGeneratedBattlesKeepTheirHashes(int seed, string hash)
    {
        AIWorld.UseGameMaster();
        // The map comes from the seed alone, so a change in the generator's output can alter these
        // hashes just as a change in the opponent's decisions can.
        var gen = new MapGenerator();
        Assert.True(gen.GeneratePlayableMap(seed));
        var rep = BattleRunner.Run(gen.GetTotalMapDictionary(), new BattleOptions { turns = 60 }, out var err);
        Assert.True(rep != null, err);
        Assert.Equal(hash, rep.HashText);
    }

    /// <summary>
    /// Each call builds a new dictionary, so a test may edit the armies in its copy without
    /// touching another test's.
    /// </summary>
    private static JsonDict TwoArmies() => AIWorld.Map(Enumerable.Repeat("PPPPPPPP", 4).ToArray(), new[] { 500, 500 },
        ("HQ", 1, 0, 0), ("INF", 1, 1, 1), ("HQ", 2, 7, 3), ("INF", 2, 6, 2));

    [Fact]
    public void TheLevelIsSavedWithTheBattleAndRestored()
    {
        AIWorld.UseMaster();
        var gd = new GameData();
        Assert.True(gd.Load(TwoArmies(), false, 1));
        gd.m_armys[2].aiLevel = AILevel.Hard;
        // Going through text and back checks what a file would really hold, not just the objects
        // in memory.
        var text = JsonOperation.objectToJson(gd.CreateContinueData());
        var saved = (JsonDict)JsonReader.Parse(text)!;
        // The saved list counts armies from 0 while m_armys counts from 1, so army.1 here is
        // m_armys[2].
        Assert.Equal("hard", JsonOperation.getString(saved, "army.1.l", null));
        // The normal level writes nothing: files of normal battles stay as they were.
        Assert.Null(JsonOperation.get(saved, "army.0.l"));

        var resumed = new GameData();
        Assert.True(resumed.Load(saved, true, 1));
        Assert.Equal((AILevel.Normal, AILevel.Hard), (resumed.m_armys[1].aiLevel, resumed.m_armys[2].aiLevel));
    }

    [Theory]
    [InlineData(null)]      // a file from before the levels
    [InlineData("expert")]  // a level this build does not know
    [InlineData(3L)]        // not a name at all
    public void FilesWithoutAKnownLevelPlayNormal(object? stored)
    {
        AIWorld.UseMaster();
        var map = TwoArmies();
        // A null case leaves the key out altogether instead of storing a null; index 1 is the
        // second army, read below as m_armys[2].
        if (stored != null) ((JsonDict)JsonOperation.getList(map, "army")![1]!)["l"] = stored;
        var gd = new GameData();
        Assert.True(gd.Load(map, false, 1));
        Assert.Equal(AILevel.Normal, gd.m_armys[2].aiLevel);
    }

    [Theory]
    [InlineData("normal", true, AILevel.Normal)]
    [InlineData("hard", true, AILevel.Hard)]
    [InlineData("Hard", false, AILevel.Normal)]
    [InlineData("", false, AILevel.Normal)]
    [InlineData(null, false, AILevel.Normal)]
    public void LevelNames(string? name, bool known, AILevel level)
    {
        // Names are matched with case, so "Hard" is refused. A refused name still sets the out
        // value to Normal, which lets callers use it without looking at the result.
        Assert.Equal(known, AILevels.TryParse(name, out var l));
        Assert.Equal(level, l);
        if (known) Assert.Equal(name, AILevels.Name(l));
    }

    [Fact]
    public void TheStoredChoiceGivesNewBattlesTheirLevel()
    {
        AIWorld.UseMaster();
        var gd = new GameData();
        Assert.True(gd.Load(TwoArmies(), false, 1));
        // Needs the key to be absent at this point: with no stored choice the level is Normal. The
        // finally block deletes the key for the same reason, as stored options are shared by all
        // tests.
        Assert.Equal(AILevel.Normal, AILevels.Stored());
        StoredOptions.SetString(AILevels.StoredKey, "hard");
        try
        {
            AILevels.ApplyStored(gd);
            // The player's own army is not the computer's to play.
            Assert.Equal((AILevel.Normal, AILevel.Hard), (gd.m_armys[1].aiLevel, gd.m_armys[2].aiLevel));
            // An unknown stored name falls back to Normal instead of throwing.
            StoredOptions.SetString(AILevels.StoredKey, "bogus");
            Assert.Equal(AILevel.Normal, AILevels.Stored());
        }
        finally { StoredOptions.DeleteKey(AILevels.StoredKey); }
    }

    [Fact]
    public void TheRunnerSetsOnlyTheLevelsItIsGiven()
    {
        AIWorld.UseMaster();
        var map = TwoArmies();
        ((JsonDict)JsonOperation.getList(map, "army")![0]!)["l"] = "hard";
        // Only side 2 is named in the options, so side 1 must keep the "hard" written in its map
        // entry. Were unnamed sides reset to normal, the first reported level would differ.
        var rep = BattleRunner.Run(map, new BattleOptions { turns = 3, levels = { [2] = AILevel.Hard } }, out var err);
        Assert.True(rep != null, err);
        Assert.Equal(new[] { "hard", "hard" }, rep.armies.Select(a => a.level));
    }

    [Fact]
    public void HardBattlesKeepTheInvariantsAndReplayExactly()
    {
        AIWorld.UseGameMaster();
        // Six seeds from 301 to 506 in steps of 41. ToList makes each map once, before the first
        // battle is played.
        var maps = Enumerable.Range(0, 6).Select(i =>
        {
            var gen = new MapGenerator();
            Assert.True(gen.GeneratePlayableMap(301 + 41 * i));
            return gen.GetTotalMapDictionary();
        }).ToList();
        foreach (var map in maps)
        {
            var opt = new BattleOptions { turns = 40, check = true };
            // Odd sides play hard and even sides normal, so both levels meet in the same battle.
            for (var s = 1; s <= JsonOperation.getList(map, "army")!.Count; s++) opt.levels[s] = s % 2 == 1 ? AILevel.Hard : AILevel.Normal;
            var a = BattleRunner.Run(map, opt, out var err);
            // The second run gets the same map and options objects, so the hashes also differ if
            // the first run leaves a change in either that affects play.
            var b = BattleRunner.Run(map, opt, out _);
            Assert.True(a != null, err);
            Assert.True(a.aborted == null, a.aborted);
            Assert.True(a.violations.Count == 0, string.Join("; ", a.violations));
            Assert.Equal(a.HashText, b!.HashText);
        }
    }

    [Fact]
    public void UnitsTheBattleEndedBeforeAreNotCountedAsIdle()
    {
        // The infantry beside the last enemy unit finishes it first; the far one never gets its step.
        var weak = AIWorld.Unit("INF", 2, 6, 2);
        weak["h"] = 1L;
        // The weak unit at (6, 2) stands next to the infantry at (5, 2), and both sides start with
        // no money. Apart from the headquarters it is all that side 2 has.
        var map = AIWorld.Map(Enumerable.Repeat("PPPPPPPPPPPP", 5).ToArray(), new[] { 0, 0 },
            new[] { AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("INF", 1, 5, 2), AIWorld.Unit("INF", 1, 0, 4), AIWorld.Unit("HQ", 2, 11, 4), weak });
        AIWorld.UseGameMaster();
        var rep = BattleRunner.Run(map, new BattleOptions { turns = 5, levels = { [1] = AILevel.Hard, [2] = AILevel.Hard } }, out var err);
        Assert.True(rep != null, err);
        Assert.Equal(1, rep.winner);
        // Side 1 is entry 0 of the report. Its near infantry makes the single unit turn; the far
        // one, still waiting when the battle ends, counts neither as a turn nor as idle, and the
        // headquarters isn't counted either.
        Assert.Equal((1, 0), (rep.armies[0].unitTurns, rep.armies[0].idleUnitTurns));
    }
}
