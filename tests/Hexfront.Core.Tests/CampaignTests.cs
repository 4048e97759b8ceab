using Kiro;
using Kiro.Utility;

// Three stars must be within a good player's reach: the computer, playing army 1 against the
// computer, wins every mission within its two-star limit. After a change of the rules, the
// opponent or the roster, tools/balance/stars.py shows the figures and tools/missions/tune.py
// sets gold and limits again.
public class CampaignTests
{
    [Theory]
    [MemberData(nameof(ContentTests.Missions), MemberType = typeof(ContentTests))]
    public void ArmyOneWinsWithinTheTwoStarLimit(string id)
    {
        AIWorld.UseGameMaster();
        var map = JsonReader.Parse(TextResource.Load("Data/" + id)) as JsonDict;
        Assert.NotNull(map);
        var twoStars = JsonOperation.getInt(map, "army.0.d.1", 20);
        var rep = BattleRunner.Run(map!, new BattleOptions { check = true }, out var error);
        Assert.True(rep != null, error);
        Assert.Empty(rep!.violations);
        Assert.True(rep.winner == 1, $"{id}: army {rep.winner} wins after {rep.turns} turns (0: none by the cap)");
        Assert.True(rep.turns <= twoStars, $"{id}: army 1 needs {rep.turns} turns, the two-star limit is {twoStars}");
    }
}
