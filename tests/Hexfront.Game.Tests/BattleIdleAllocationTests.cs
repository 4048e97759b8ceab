using Kiro;

/// <summary>An idle battle (the player's turn, nothing left to play) allocates nothing frame after frame.</summary>
[Collection(MenuScreensTests.Collection)]
public class BattleIdleAllocationTests : BattleScreenTest
{
    [Fact]
    public void An_idle_battle_allocates_nothing_per_frame()
    {
        var s = Open(Mission("m10"));
        Settle(s);
        Headless.RunFor(6f); // banner, floating texts and effects have run out
        Assert.True(s.ready);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Headless.Frames(300);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0;
        Assert.True(perFrame < 1, $"{perFrame:0.0} bytes a frame");
    }
}
