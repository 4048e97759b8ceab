using Kiro.Utility;

/// <summary>The hard level behind a narrow front: how the units queued behind it move.</summary>
public partial class AIHardBehaviourTests
{
    /// <summary>Infantry queued nose to tail in a one-hex corridor toward the enemy headquarters,
    /// the rearmost first in the army's order: each finds the hexes ahead taken when its turn comes.</summary>
    private static GameData Queue(int queued)
    {
        var rows = new[] { new string('W', 24), new string('P', 24), new string('W', 24) };
        var units = new List<JsonDict> { AIWorld.Unit("HQ", 1, 0, 1), AIWorld.Unit("HQ", 2, 23, 1), AIWorld.Unit("INF", 2, 22, 1) };
        for (var x = 1; x <= queued; x++) units.Add(AIWorld.Unit("INF", 1, x, 1));
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, units.ToArray()));
        gd.m_armys[2].mode = 1;
        return gd;
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void AQueueBehindTheFrontClosesUpInTheTurnTheFrontMoves(int queued)
    {
        var gd = Queue(queued);
        AIWorld.PlayTurn(gd);
        var xs = gd.m_units.Skip(3).Take(queued).Select(u => u.x).ToArray();
        // The head marches its full move; every unit behind takes the hexes the one ahead left,
        // keeping its place in the queue, none left standing where it stood.
        Assert.Equal(queued + 3, xs[^1]);
        for (var i = 0; i < queued; i++) Assert.True(xs[i] > i + 1, $"unit {i} stayed at {xs[i]}");
        for (var i = 1; i < queued; i++) Assert.True(xs[i] > xs[i - 1]);
    }

    [Fact]
    public void AQueueThatOnlyClosesUpBehindItsHeadStillCountsAsStandingInAJam()
    {
        // The units that moved up only into the hexes the head left could not go on by themselves:
        // for the jam tally (which stops purchases and starts the ways round) they stood still.
        var gd = Queue(7);
        AIWorld.PlayTurn(gd);
        var army = gd.m_armys[1];
        var queue = gd.m_units.Skip(3).Take(7).ToList();
        Assert.All(queue, u => Assert.True(u.x > 1));
        // The front three pass through the friends ahead on their own turn; the rear four find
        // every hex in their move taken until then.
        Assert.All(queue.Skip(4), u => Assert.DoesNotContain("still=", army.HardPlanNote(u.id)));
        Assert.All(queue.Take(4), u => Assert.Contains("still=1", army.HardPlanNote(u.id)));
    }
}
