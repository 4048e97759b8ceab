using System.Text;
using Kiro;
using Kiro.Utility;
using static Fixture;

public class GameResourceTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hexfront-rules-" + Guid.NewGuid().ToString("N"));

    public GameResourceTests()
    {
        UseMaster();
        Directory.CreateDirectory(dir);
        LocalFile.SetBasePath(dir);
        GameResource.missionResult = null;
        GameResource.missionList = JsonOperation.getList(Json("master.json"), "Mission"); // m00, m01, m02
    }

    public void Dispose()
    {
        LocalFile.SetBasePath(null);
        // LoadMaster read the language from this folder's settings: forget them with it.
        StoredOptions.Reload();
        TextData.Reset();
        GameResource.missionList = null;
        GameResource.missionResult = null;
        Directory.Delete(dir, true);
        UseMaster();
    }

    private string MissionFile => Path.Combine(dir, "mission");

    private static GameData Finished(int playerSide = 1)
    {
        var gd = Battle(Map(Flat(3, 1), Armies(2), U("HQ", 1, 0, 0), U("TNK", 1, 1, 0), U("INF", 2, 2, 0), U("HQ", 2, 2, 0)), player: playerSide);
        gd.DestroyUnit(2);
        return gd;
    }

    [Fact]
    public void TheGamesOwnMasterDataAndEveryMissionLoad()
    {
        var master = JsonReader.Parse(TextResource.Load("Data/masterJson")) as JsonDict;
        Assert.True(GameData.SetMasterData(master), GameData.MasterError);
        GameResource.missionList = JsonOperation.getList(master, "Mission");
        Assert.True(GameResource.NumberOfMaps() > 0);
        for (var i = 0; i < GameResource.NumberOfMaps(); i++)
        {
            var id = GameResource.GetMissionId(i)!;
            var map = GameResource.LoadMap(id);
            Assert.NotNull(map);
            var gd = new GameData();
            Assert.True(gd.Load(map, true, 1), id + ": " + gd.LastError);
            Assert.Equal(GameResource.GetMissionArmyNum(i), gd.armys.Length - 1);
        }
    }

    [Fact]
    public void DefeatsWinsAndFewerTurns()
    {
        var gd = Finished();
        GameResource.SetMissionResult("m01", 0, 9, gd);
        Assert.Equal("{\"m01\":{\"stars\":0,\"turn\":9}}", File.ReadAllText(MissionFile));
        File.Delete(MissionFile);
        GameResource.SetMissionResult("m01", 0, 5, gd); // a second defeat changes nothing and writes nothing
        Assert.False(File.Exists(MissionFile));

        GameResource.SetMissionResult("m01", 3, 15, gd);
        GameResource.SetMissionResult("m01", 2, 12, gd);
        Assert.Equal((2, 12), (GameResource.GetMissionResultStars("m01"), GameResource.GetMissionResultTurn("m01")));
        Assert.Equal("{\"c\":1,\"g\":1000,\"unit\":{\"HQ\":1,\"TNK\":1},\"loss\":{}}",
            JsonOperation.objectToJson(JsonOperation.get(GameResource.missionResult, "m01.armys.0")));
        Assert.Equal(1, JsonOperation.getInt(GameResource.missionResult, "m01.armys.1.loss.INF", 0));

        Assert.True(GameResource.GetMissionResultArmyInfo("m01", 1, out var color, out var gold, out var total, out var loss));
        Assert.Equal((2, 1000), (color, gold));
        Assert.Equal(new[] { 1, 1, 0, 0 }, total); // HQ (building) alive, infantry lost
        Assert.Equal(new[] { 0, 1, 0, 0 }, loss);
        Assert.False(GameResource.GetMissionResultArmyInfo("m01", 5, out color, out gold, out _, out _));
        Assert.Equal((0, 0), (color, gold));
        Assert.True(GameResource.GetMissionResultTotalInfo("m01", out total, out _));
        Assert.Equal(new[] { 2, 2, 0, 0 }, total);

        // Reloaded from the file, the progress is the same.
        GameResource.missionResult = (JsonDict)JsonReader.Parse(File.ReadAllText(MissionFile))!;
        Assert.Equal(2, GameResource.GetMissionResultStars("m01"));
    }

    [Fact]
    public void LossesAlreadyCountedByTheContinueDataAreNotCountedTwice()
    {
        var gd = Finished();
        gd.CreateContinueData();
        GameResource.SetMissionResult("m01", 1, 4, gd);
        Assert.Equal(1, JsonOperation.getInt(GameResource.missionResult, "m01.armys.1.loss.INF", 0));
    }

    [Fact]
    public void UnlockingAndExData()
    {
        Assert.Equal((0, 0, 0), (GameResource.GetNextMissionIndex(), GameResource.GetPlayMissionIndex(), GameResource.GetClearMissionIndex()));
        var gd = Finished();
        GameResource.SetMissionResult("m00", 0, 3, gd);
        Assert.Equal((1, 0), (GameResource.GetPlayMissionIndex(), GameResource.GetClearMissionIndex()));
        GameResource.SetMissionResult("m01", 1, 3, gd);
        Assert.Equal(2, GameResource.GetNextMissionIndex());
        Assert.False(GameResource.IsAllPlayMission());

        GameResource.SetMissionResult("m02", 2, 7, gd); // the last mission: ex data begins with the next result
        Assert.True(GameResource.IsAllPlayMission());
        Assert.False(GameResource.IsExistExData());

        // Played as army 2: only the ex data changes.
        var asTwo = Finished(playerSide: 2);
        File.Delete(MissionFile);
        GameResource.SetMissionResult("m01", 3, 2, asTwo);
        Assert.Equal(2, GameResource.GetExDataStar("m02", 1));
        Assert.Equal(2, JsonOperation.getInt(GameResource.missionResult, "_ex_.m02.1.star", 0));
        Assert.False(JsonOperation.contains(GameResource.missionResult, "_ex_.m00"));
        Assert.Equal((1, 3, 2), (GameResource.GetMissionResultStars("m01"), GameResource.GetExDataStar("m01", 2), GameResource.GetExDataTurn("m01", 2)));
        Assert.True(File.Exists(MissionFile));
        File.Delete(MissionFile);
        GameResource.SetMissionResult("m01", 1, 9, asTwo); // no better: nothing written
        Assert.False(File.Exists(MissionFile));
        Assert.False(GameResource.IsAllClearMission(2)); // m02 has a third army and is not won as army 2
        Assert.Equal(2, GameResource.GetNextMissionIndex());
        GameResource.CreateExData();
        Assert.Equal(-1, GameResource.GetExDataStar("m01", 2));
    }

    [Theory]
    [InlineData("../m01")]
    [InlineData("m01.stars")]
    [InlineData("a/b")]
    [InlineData("")]
    public void MissionIdsThatCouldLeaveTheResourcesAreRefused(string id)
    {
        Log.SetSink((_, _) => { });
        try
        {
            Assert.Null(GameResource.LoadMap(id));
            GameResource.SetMissionResult(id, 3, 1, Finished());
            Assert.Null(GameResource.missionResult);
            if (id.Length > 0)
            {
                GameResource.SaveContinueFile(Finished(), id);
                Assert.False(File.Exists(Path.Combine(dir, "continue")));
            }
        }
        finally { Log.SetSink(null); }
    }

    [Fact]
    public void ContinueFileRoundTripAndBadFiles()
    {
        Assert.Null(GameResource.LoadContinueFile());
        GameResource.SaveContinueFile(Finished(), "m01");
        var data = GameResource.LoadContinueFile();
        Assert.Equal("m01", JsonOperation.getString(data, "src"));
        var gd = new GameData();
        Assert.True(gd.Load(data, true, 1), gd.LastError);
        Assert.Equal(3, gd.units.Count);

        Log.SetSink((_, _) => { });
        try
        {
            File.WriteAllText(Path.Combine(dir, "continue"), "{\"src\":\"../../secret\",\"map\":[]}");
            Assert.Null(GameResource.LoadContinueFile());
            File.WriteAllText(Path.Combine(dir, "continue"), "{ broken");
            Assert.Null(GameResource.LoadContinueFile());
            Assert.False(File.Exists(Path.Combine(dir, "continue")));
        }
        finally { Log.SetSink(null); }
    }

    [Fact]
    public void LoadMasterReadsMasterDataMissionsAndProgressOnce()
    {
        File.WriteAllBytes(MissionFile, Encoding.UTF8.GetBytes("{\"m01\":{\"stars\":2,\"turn\":6}}"));
        GameResource.isLoadMaster = false;
        GameResource.LoadMaster();
        Assert.True(GameResource.isLoadMaster);
        Assert.Equal(2, GameResource.GetMissionResultStars("m01"));
        Assert.True(UnitInfo.FindInfo("CVN") != null);
        File.WriteAllText(MissionFile, "not json");
        GameResource.LoadMaster(); // once only
        Assert.Equal(2, GameResource.GetMissionResultStars("m01"));
        GameResource.isLoadMaster = false;
        using (Log.Capture()) GameResource.LoadMaster();
        Assert.Null(GameResource.missionResult); // a broken progress file is kept aside, progress starts afresh
        Assert.Equal("not json", File.ReadAllText(MissionFile + ".damaged"));
        GameResource.isLoadMaster = false;
    }

    public static TheoryData<string, byte[]> DamagedProgress => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"m01\":{\"stars\":2,\"tu") },
        { "NUL bytes", new byte[] { 0, 0, 0, 0, 0, 0 } },
        { "empty", Array.Empty<byte>() },
        { "a list", Encoding.UTF8.GetBytes("[{\"m01\":{\"stars\":2}}]") },
        { "a text", Encoding.UTF8.GetBytes("\"m01\"") },
        { "not UTF-8", Encoding.UTF8.GetBytes("{\"m01\":{\"stars\":2,\"turn\":6},\"note\":\"caf").Concat(new byte[] { 0xE9, 0x22, 0x7D }).ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedProgress))]
    public void ADamagedProgressFileIsKeptAsideAndReportedOnce(string kind, byte[] bytes)
    {
        File.WriteAllBytes(MissionFile, bytes);
        GameResource.isLoadMaster = false;
        using (var log = Log.Capture())
        {
            GameResource.LoadMaster();
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("kept as mission.damaged"));
        }
        Assert.True(GameResource.damagedProgressNotice, kind);
        Assert.Equal("mission.damaged", GameResource.damagedProgressFile);
        Assert.Null(GameResource.missionResult);
        Assert.Equal(bytes, File.ReadAllBytes(MissionFile + ".damaged"));
        GameResource.DamagedProgressShown();
        Assert.False(GameResource.damagedProgressNotice);

        // the next result starts a new file and leaves the damaged one alone
        Assert.True(GameResource.SetMissionResult("m01", 1, 8, Finished()));
        Assert.Equal(1, JsonOperation.getInt(JsonReader.Parse(File.ReadAllText(MissionFile)), "m01.stars", -1));
        Assert.Equal(bytes, File.ReadAllBytes(MissionFile + ".damaged"));

        // a second damage later is kept beside the first
        File.WriteAllBytes(MissionFile, bytes);
        GameResource.isLoadMaster = false;
        using (Log.Capture()) GameResource.LoadMaster();
        Assert.Equal("mission.damaged.2", GameResource.damagedProgressFile);
        Assert.Equal(bytes, File.ReadAllBytes(MissionFile + ".damaged.2"));
        GameResource.isLoadMaster = false;
    }

    [Fact]
    public void ASoundProgressFileRaisesNoNotice()
    {
        File.WriteAllText(MissionFile, "{\"m01\":{\"stars\":2,\"turn\":6}}");
        GameResource.isLoadMaster = false;
        GameResource.LoadMaster();
        Assert.False(GameResource.damagedProgressNotice);
        Assert.Null(GameResource.damagedProgressFile);
        Assert.Equal(2, GameResource.GetMissionResultStars("m01"));
        Assert.False(File.Exists(MissionFile + ".damaged"));
        GameResource.isLoadMaster = false;
    }

    [Fact]
    public void SaveResultsTellWhetherTheFileWasWritten()
    {
        var gd = Finished();
        Assert.True(GameResource.SetMissionResult("m01", 0, 9, gd));
        Assert.True(GameResource.SetMissionResult("m01", 0, 9, gd)); // nothing new: nothing to write, nothing failed
        File.Delete(MissionFile);
        Directory.CreateDirectory(MissionFile); // the file cannot be replaced
        using var log = Log.Capture();
        Assert.False(GameResource.SetMissionResult("m01", 2, 9, gd));
        Assert.Equal(2, GameResource.GetMissionResultStars("m01")); // still known for this run
        Assert.Contains(log.Messages, m => m.StartsWith("Save IO Error : mission ("));
    }

    [Theory]
    [InlineData("\"side\":99,\"turn\":1")]
    [InlineData("\"side\":-1,\"turn\":1")]
    [InlineData("\"turn\":-3")]
    public void AContinueFileWhoseBattleCannotResumeIsRefused(string state)
    {
        GameResource.SaveContinueFile(Finished(), "m01");
        var path = Path.Combine(dir, "continue");
        var text = File.ReadAllText(path);
        File.WriteAllText(path, text[..^1] + "," + state + "}");
        using var log = Log.Capture();
        Assert.Null(GameResource.LoadContinueFile());
        Assert.Contains(log.Messages, m => m.StartsWith("continue file refused: "));
    }

    [Fact]
    public void AContinueFileThatIsNotUtf8IsRemovedLikeAnyUnreadableOne()
    {
        GameResource.SaveContinueFile(Finished(), "m01");
        var path = Path.Combine(dir, "continue");
        var bytes = File.ReadAllBytes(path);
        var at = Array.IndexOf(bytes, (byte)'m'); // inside the "map" key
        bytes[at] = 0xFF;
        File.WriteAllBytes(path, bytes);
        using var log = Log.Capture();
        Assert.Null(GameResource.LoadContinueFile());
        Assert.False(File.Exists(path));
    }
}
