using static Fixture;
using Cmd = GameData.Command.Cmd;
using Phase = GameData.Phase;

public class SelectionTests
{
    public SelectionTests() => UseMaster();

    private static void Tap(GameData gd, int x, int z) => gd.ClickHex(gd.map.GetHexId(x, z));

    [Fact]
    public void TappingTheOwnHexTwiceEndsTheTurnInPlaceAndCaptures()
    {
        var gd = Battle(Map(Flat(3, 1), Armies(2), U("INF", 1, 1, 0), U("CT", 2, 1, 0), U("HQ", 2, 2, 0), U("HQ", 2, 0, 0)), start: true);
        Drain(gd);
        Tap(gd, 1, 0);
        Drain(gd);
        Tap(gd, 1, 0);
        Assert.Equal(Phase.AttackSelectOrMoveConfirm, gd.phase);
        Assert.StartsWith("ShowUnitMoved", Kinds(Drain(gd)));
        Tap(gd, 1, 0);
        Assert.Equal((1, true), (gd.units[1].side, gd.units[0].end));
        Assert.Contains(Drain(gd), c => c.cmd == Cmd.Capture);
    }

    [Fact]
    public void TappingAThirdHexCancelsThePreviewAndSelectsAnew()
    {
        var gd = Battle(Map(Flat(5, 1), Armies(2), U("TNK", 1, 0, 0), U("INF", 1, 4, 0), U("HQ", 2, 3, 0)), start: true);
        Tap(gd, 0, 0);
        Tap(gd, 2, 0);
        Drain(gd);
        Tap(gd, 4, 0);
        Assert.Equal(Phase.MoveSelect, gd.phase);
        Assert.Equal(1, gd.selectUid);
        Assert.Equal("Confirm UnitPos HexSelect ShowUnit HexSelect", Kinds(Drain(gd))); // the tank model goes back
        Assert.Equal((0, 0), (gd.units[0].x, gd.units[0].z));
    }

    [Fact]
    public void IndirectFireCannotMoveAndShootInOneTurn()
    {
        var gd = Battle(Map(Flat(6, 1), Armies(2), U("ART", 1, 0, 0), U("INF", 2, 3, 0), U("HQ", 2, 5, 0)), start: true);
        Tap(gd, 0, 0);
        Assert.Equal(Phase.MoveOrAttackSelect, gd.phase);
        Assert.NotEqual(0, gd.fillMap[3] & 2);
        Tap(gd, 1, 0); // moving instead drops the attack marks
        Assert.Equal(Phase.AttackSelectOrMoveConfirm, gd.phase);
        Assert.All(gd.fillMap, b => Assert.Equal(0, b & 2));
        Tap(gd, 3, 0); // not attackable now: starts over on the enemy
        Assert.Equal(Phase.ShowDangerMarking, gd.phase);
        Drain(gd);
        Tap(gd, 0, 0);
        Tap(gd, 3, 0);
        Assert.Equal(Phase.AttackConfirm, gd.phase);
        Tap(gd, 3, 0);
        Assert.Equal((0, 0), (gd.units[0].x, gd.units[0].z)); // fired without moving
        Assert.Equal(100 - 50, gd.units[1].hp);
    }

    // Infantry attacks a tank from where it stands; at 10 hp the tank's answer destroys it.
    [Theory]
    [InlineData(100, "UnitPos Attack AttackHit Level UnitPos Attack AttackHit UnitDone AttackEnd Ready")]
    [InlineData(10, "UnitPos Attack AttackHit UnitPos Attack AttackHit Destroy AttackEnd UnitDone Ready")]
    public void ConfirmedAttackMarksTheAttackerDoneEvenWhenTheAnswerDestroysIt(int hp, string battle)
    {
        var gd = Battle(Map(Flat(4, 1), Armies(2), U("INF", 1, 0, 0, ("h", hp)), U("TNK", 2, 1, 0), U("HQ", 1, 3, 0), U("HQ", 2, 2, 0)), start: true);
        Tap(gd, 0, 0);
        Tap(gd, 0, 0);
        Tap(gd, 1, 0);
        Assert.Equal(Phase.AttackConfirm, gd.phase);
        Drain(gd);
        Tap(gd, 1, 0);
        Assert.Equal("Confirm HexSelect Confirm " + battle, Kinds(Drain(gd)));
        Assert.True(gd.units[0].end);
    }

    [Fact]
    public void EmptyAmmunitionIsNotified()
    {
        var gd = Battle(Map(Flat(4, 1), Armies(2), U("ART", 1, 0, 0, ("a", 0)), U("TNK", 1, 1, 0, ("a", 0)), U("HQ", 2, 3, 0)), start: true);
        Drain(gd);
        Tap(gd, 0, 0);
        Assert.Equal(Phase.MoveSelect, gd.phase);
        Assert.Contains(Drain(gd), c => c.cmd == Cmd.Notify && c.IsAmmoEmpty && c.uid == 0);
        Tap(gd, 1, 0);
        Assert.DoesNotContain(Drain(gd), c => c.cmd == Cmd.Notify);
        Tap(gd, 2, 0); // preview of the tank's move
        Assert.Contains(Drain(gd), c => c.cmd == Cmd.Notify && c.IsAmmoEmpty && c.uid == 1);
    }

    [Fact]
    public void FactoryTapsOpenThePurchaseOnlyWhenFreeAndReady()
    {
        var gd = Battle(Map(Flat(3, 1), Armies(2), U("FC", 1, 0, 0), U("FC", 1, 1, 0), U("INF", 1, 1, 0), U("HQ", 2, 2, 0)), start: true);
        Drain(gd);
        Tap(gd, 1, 0);
        Assert.Equal((Phase.MoveSelect, 2), (gd.phase, gd.selectUid));
        gd.ClickHex(-1);
        Tap(gd, 0, 0);
        Assert.Contains(Drain(gd), c => c.cmd == Cmd.BuySelect && c.uid == 0);
        gd.BuyUnit(0, 0);
        Drain(gd);
        Tap(gd, 0, 0); // the bought unit stands on it now and has acted
        Assert.DoesNotContain(Drain(gd), c => c.cmd == Cmd.BuySelect);
    }

    [Fact]
    public void CancellingAnUnloadPutsTheCargoBackAboard()
    {
        var gd = Battle(Map(Flat(4, 2), Armies(2), U("APC", 1, 0, 0), U("INF", 1, 0, 0, ("p", 0)), U("HQ", 2, 3, 1)), start: true);
        Tap(gd, 0, 0);
        Tap(gd, 1, 0);
        Assert.Equal(GameData.Phase.EjectSelectOrMoveConfirm, gd.phase);
        Tap(gd, 2, 0);
        Assert.Equal((GameData.Phase.EjectConfirm, 1), (gd.phase, gd.ejectUid));
        Drain(gd);
        gd.ClickHex(-1);
        Assert.Equal("Into Confirm UnitPos HexSelect", Kinds(Drain(gd)));
        Assert.Equal((0, 0, 0), (gd.units[1].parentId, gd.units[0].x, gd.units[1].x));
    }

    [Fact]
    public void SellingPaysAQuarter()
    {
        var gd = Battle(Map(Flat(3, 1), Armies(2, 0), U("TNK", 1, 0, 0), U("HQ", 2, 2, 0), U("HQ", 1, 1, 0)));
        gd.crntSide = 1;
        gd.SellUnitConfirm(0);
        Assert.Equal(Phase.SellConfirm, gd.phase);
        Tap(gd, 0, 0);
        Assert.Equal((175, false), (gd.armys[1].gold, gd.units[0].enable));
    }

#if DEBUG
    private static readonly bool IsDebugBuild = true;
#else
    private static readonly bool IsDebugBuild = false;
#endif

    [Fact]
    public void HiddenGestureDestroysAnEnemyAfterExactlyTheTapCount()
    {
        var n = GameData.DebugTapCount;
        Assert.Equal(IsDebugBuild, n > 0); // release builds leave the gesture out
        if (n == 0) return;
        foreach (var taps in new[] { n - 1, n, n + 1 })
        {
            var gd = Battle(Map(Flat(4, 2), Armies(2), U("TNK", 2, 3, 1), U("INF", 2, 3, 0), U("HQ", 1, 1, 1), U("HQ", 2, 2, 1)), start: true);
            for (var i = 0; i < taps; i++) gd.ClickHex(0);
            Tap(gd, 3, 1);
            Assert.Equal(taps == n, !gd.units[0].enable);
            Assert.Equal(taps == n ? n : 0, gd.debugClickCount);
        }
        var g2 = Battle(Map(Flat(4, 2), Armies(2), U("TNK", 2, 3, 1), U("INF", 2, 3, 0), U("HQ", 1, 1, 1), U("HQ", 2, 2, 1)), start: true);
        for (var i = 0; i < n - 1; i++) g2.ClickHex(0);
        Tap(g2, 2, 0); // empty hex in between resets the count
        g2.ClickHex(0);
        Tap(g2, 3, 1);
        Assert.True(g2.units[0].enable);
    }
}
