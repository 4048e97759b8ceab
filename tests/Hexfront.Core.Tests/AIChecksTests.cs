/// <summary>The battle runner's invariant checks notice broken states and commands.</summary>
public class AIChecksTests
{
    /// <summary>
    /// Each case names one fault to plant in a valid battle and a piece of the message it must
    /// cause.
    /// </summary>
    [Theory]
    [InlineData("stack", "share hex")]
    [InlineData("fuel", "fuel 99 outside")]
    [InlineData("ammo", "ammo -1 outside")]
    [InlineData("hp", "hp 11 above")]
    [InlineData("gold", "gold -5 below")]
    [InlineData("carried", "not on its carrier's hex")]
    public void BrokenStatesAreReported(string breakIt, string expected)
    {
        var gd = AIWorld.Start(AIWorld.Map(new[] { "WWPPPP" }, new[] { 0, 0 },
            ("TNK", 1, 2, 0), ("INF", 1, 4, 0), ("LND", 1, 1, 0), ("INF", 2, 5, 0)));
        var problems = new List<string>();
        // The intact state must pass first; otherwise a report caused by the setup could be taken
        // for the planted fault.
        BattleChecks.CheckState(gd, problems);
        Assert.Empty(problems);
        var tank = gd.m_units[0];
        switch (breakIt)
        {
            // Infantry 1 already stands at x 4, so the two units now share a hex.
            case "stack": tank.x = 4; break;
            case "fuel": tank.fuel = 99; break;
            case "ammo": tank.ammo = -1; break;
            case "hp": tank.hp = 11; break;
            case "gold": gd.m_armys[1].gold = -5; break;
            // Infantry 1 is declared aboard craft 2 but stays at x 4 while the craft is at x 1.
            case "carried": gd.m_units[1].parentId = 2; break;
        }
        BattleChecks.CheckState(gd, problems);
        Assert.Contains(problems, p => p.Contains(expected));
    }

    /// <summary>
    /// The map has hexes 0 to 2 and the army lists give units 0 and 1. The first command is valid
    /// and must add nothing; the second differs from it only in naming hex 3, one past the end. The
    /// two bad commands together must leave two reports.
    /// </summary>
    [Fact]
    public void CommandsNamingMissingUnitsOrHexesAreReported()
    {
        var gd = AIWorld.Start(AIWorld.Map(new[] { "PPP" }, new[] { 0, 0 }, ("INF", 1, 0, 0), ("INF", 2, 2, 0)));
        var problems = new List<string>();
        BattleChecks.CheckCommand(gd, new GameData.Command(GameData.Command.Cmd.MoveStep, 0, 1, 1, 0), problems);
        Assert.Empty(problems);
        BattleChecks.CheckCommand(gd, new GameData.Command(GameData.Command.Cmd.MoveStep, 0, 3, 1, 0), problems);
        BattleChecks.CheckCommand(gd, new GameData.Command(GameData.Command.Cmd.Attack, 10, 2, 0, 7), problems);
        Assert.Equal(2, problems.Count);
    }
}

/// <summary>
/// Writes a report with ToJson, parses it back and compares the fields by dotted path, where a
/// number picks a list entry, as in violations.0.
/// </summary>
public class BattleReportJsonTests
{
    // Violation texts name units and hexes and may carry any character; the report must stay valid JSON.
    [Fact]
    public void ReportTextsSurviveTheRoundTrip()
    {
        // Quotes, a tab, a control character and line ends all need escaping inside a JSON string.
        // The time has five decimals because the report rounds to three: 1.23456 comes back as
        // 1.235.
        var rep = new BattleReport { winner = 2, turns = 7, stepMaxMs = 1.23456, aborted = "turn 7: \"stuck\"\tat\u0001 hex\n" };
        rep.armies.Add(new ArmyReport { side = 1, bought = 3, lost = 1, gold = -5 });
        rep.violations.Add("unit 3 \\ on \"hex\" 12\r\n");
        // The cast gives null if the text does not parse to an object, which the next assertion
        // catches before any field is read.
        var back = Kiro.Utility.JsonReader.Parse(rep.ToJson(true)) as Kiro.Utility.JsonDict;
        Assert.NotNull(back);
        Assert.Equal(rep.aborted, Kiro.Utility.JsonOperation.getString(back, "aborted", null));
        Assert.Equal(rep.violations[0], Kiro.Utility.JsonOperation.getString(back, "violations.0", null));
        Assert.Equal(-5, Kiro.Utility.JsonOperation.getInt(back, "armies.0.gold", 0));
        Assert.Equal(1.235f, Kiro.Utility.JsonOperation.getFloat(back, "stepMaxMs", 0));
        Assert.Equal(rep.HashText, Kiro.Utility.JsonOperation.getString(back, "commandHash", null));
    }
}
