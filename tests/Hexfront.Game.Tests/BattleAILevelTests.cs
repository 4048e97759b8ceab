using Kiro;
using Kiro.Utility;

/// <summary>The computer's level as the battle screen sets it: from the settings for a battle not begun,
/// from the continue data for a resumed one.</summary>
public class BattleAILevelTests : BattleScreenTest
{
    [Theory]
    [InlineData("hard", AILevel.Hard)]
    [InlineData("normal", AILevel.Normal)]
    [InlineData("bogus", AILevel.Normal)]
    public void ANewBattleGivesTheComputerTheStoredLevel(string stored, AILevel expected)
    {
        StoredOptions.SetString(AILevels.StoredKey, stored);
        var s = Open(Mission("m02"));
        Assert.Equal((AILevel.Normal, expected), (s.gameData!.armys[1].aiLevel, s.gameData.armys[2].aiLevel));
    }

    [Fact]
    public void AResumedBattleKeepsItsOwnLevel()
    {
        var gd = new GameData();
        Assert.True(gd.Load(GameResource.LoadMap("m02")!, true, 1));
        var saved = (JsonDict)JsonReader.Parse(JsonOperation.objectToJson(gd.CreateContinueData()))!;
        StoredOptions.SetString(AILevels.StoredKey, "hard");
        var s = Open(new JsonDict { ["continue"] = saved });
        Assert.Equal(AILevel.Normal, s.gameData!.armys[2].aiLevel);
    }
}
