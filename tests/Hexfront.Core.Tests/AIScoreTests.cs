/// <summary>The kind-against-kind estimates that drive targets and purchases.</summary>
public class AIScoreTests
{
    [Theory]
    [InlineData("TNK", 10, "TNK", 10, 150f)]  // 210 destroyed, 60 lost to the answer
    [InlineData("ART", 10, "INF", 10, -20f)]  // cheap target, costly answer
    [InlineData("TNK", 10, "INF", 7, 85f)]    // exact kill: half the value plus the kill bonus
    [InlineData("TNK", 10, "INF", 3, 35f)]    // overkill: no bonus, no answer
    [InlineData("SUP", 10, "TNK", 10, -105f)]  // unarmed: only the answer counts
    public void AttackEstimateBetweenKinds(string a, int atkhp, string d, int defhp, float expected)
    {
        AIWorld.UseMaster();
        Assert.Equal(expected, UnitInfo.CalcAttackScore(UnitInfo.GetInfo(a), atkhp, UnitInfo.GetInfo(d), defhp), 3);
    }

    [Theory]
    [InlineData("TNK", "TNK", 147f)]     // 420 gained, answered at full weight
    [InlineData("ART", "TNK", 298.75f)]  // ranged: a quarter of the answer
    [InlineData("INF", "HQ", 180f)]      // nothing answers: doubled
    [InlineData("LND", "TNK", -210f)]    // only suffers
    public void BuyValueAgainstAnEnemy(string kind, string enemy, float expected)
    {
        var gd = AIWorld.Start(AIWorld.Map(new[] { "PPP" }, new[] { 0, 0 }, (enemy, 2, 1, 0), ("INF", 1, 0, 0)));
        Assert.Equal(expected, UnitInfo.GetInfo(kind).CalcBuyScore(gd.m_units[0]), 3);
    }

    [Theory]
    [InlineData(new float[] { }, 5f, 5f)]
    [InlineData(new float[] { 5f }, 5f, 4.999f)]
    [InlineData(new float[] { 5f, 4.999f }, 5f, 4.998f)]
    [InlineData(new float[] { 1e5f }, 1e5f, 99999f)]          // 0.001 is below the float's step there
    [InlineData(new float[] { 1e9f }, 1e9f, 999999936f)]      // so is 1: the next float down
    public void EqualPurchaseScoresAreNudgedApart(float[] taken, float score, float expected)
    {
        var order = taken.Select((s, i) => (s, i)).ToList();
        Assert.Equal(expected, Army.FreePurchaseScore(order, score));
    }
}
