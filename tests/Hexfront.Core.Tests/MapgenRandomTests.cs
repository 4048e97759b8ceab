/// <summary>
/// Checks the random sources through their Value and Range calls: RandomizerXorshift against fixed
/// draws, RandomizerLinear against its recurrence recomputed in the test, and both of them and
/// Randomizer for equal sequences from equal seeds. Tests build their own sources and share no
/// state. Within a test a draw depends on the ones before it, so an added or reordered call shifts
/// the later values.
/// </summary>
public class MapgenRandomTests
{
    // Expected draws come from an independent transcription of xorshift128 and its warm-up.
    [Theory]
    [InlineData(1, new uint[] { 295012204, 528412249, 1263282147, 3391920339 })]
    [InlineData(12345, new uint[] { 3326077644, 2195474569, 1589716281, 1222186806 })]
    [InlineData(0, new uint[] { 1222190863, 295142700, 524201561, 1263300523 })]
    [InlineData(-7, new uint[] { 3072729334, 291148117, 3732477887, 1951088613 })]
    public void XorshiftSeedingAndDrawsMatchTheReferenceSequence(int seed, uint[] draws)
    {
        var r = new RandomizerXorshift(seed);
        foreach (var expected in draws)
        {
            var before = r.State.w;
            // The divisor is the largest uint plus 0.1, so even a draw of 4294967295 gives a value
            // just below 1.
            Assert.Equal(expected / 4294967295.1, r.Value());
            Assert.NotEqual(before, r.State.w);
        }
    }

    [Fact]
    public void XorshiftDrawsStayInRangeAndEmptyRangesDoNotStep()
    {
        var r = new RandomizerXorshift(99);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.Range(16, 32);
            Assert.InRange(v, 16, 31);
            seen.Add(v);
            Assert.InRange(r.Value(), 0.0, 0.9999999999);
            Assert.InRange(r.Range(0.5, 1.0), 0.5, 0.9999999999);
        }
        // The upper bound is exclusive, so 16 to 32 has 16 possible results, and all must have
        // turned up.
        Assert.Equal(16, seen.Count);

        var state = r.State;
        Assert.Equal(0, r.Range(0, 0));
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(9, r.Range(9, 3));
        // An empty or reversed range returns its lower bound without using a draw, so the state
        // must be unchanged.
        Assert.Equal(state, r.State);
    }

    [Fact]
    public void XorshiftWideRangeNeitherWrapsNorCollapses()
    {
        var r = new RandomizerXorshift(3);
        var any = false;
        for (var i = 0; i < 50; i++)
        {
            // This span is 4294967295, which does not fit an int; in int arithmetic it would wrap
            // to -1.
            var v = r.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            any |= v != int.MinValue;
        }
        Assert.True(any);
    }

    [Fact]
    public void UpperBoundMinusOneNeverPicksTheLastElement()
    {
        var r = new RandomizerXorshift(7);
        for (var i = 0; i < 500; i++) Assert.InRange(r.Range(0, 3 - 1), 0, 1);
    }

    [Fact]
    public void LinearSourceFollowsItsCongruence()
    {
        var r = new RandomizerLinear(1);
        uint x = 1;
        for (var i = 0; i < 5; i++)
        {
            // The state keeps all 32 bits and wraps; only the output drops the top bit. Seed 1
            // steps to 1103527590.
            x = unchecked(x * 1103515245u + 12345u);
            Assert.Equal((x & 2147483647u) / 2147483647.1, r.Value());
        }
        for (var i = 0; i < 1000; i++) Assert.InRange(r.Range(-3, 4), -3, 3);
        Assert.Equal(8, r.Range(8, 2));
    }

    [Fact]
    public void SameSeedSameSequenceForEverySource()
    {
        IRandomizer[][] pairs =
        [
            [new RandomizerXorshift(42), new RandomizerXorshift(42)],
            [new RandomizerLinear(42), new RandomizerLinear(42)],
            [new Randomizer(42), new Randomizer(42)],
        ];
        foreach (var p in pairs)
        {
            for (var i = 0; i < 100; i++)
            {
                Assert.Equal(p[0].Range(0, 1000), p[1].Range(0, 1000));
                Assert.Equal(p[0].Range(-2.0, 2.0), p[1].Range(-2.0, 2.0));
            }
        }
        Assert.Equal(4, new Randomizer(1).Range(4, 4));
        Assert.Equal(4, new Randomizer(1).Range(4, 1));
    }
}
