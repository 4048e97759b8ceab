/// <summary>
/// Checks the gradient noise at three levels: its table holds each of 0 to 255 once, sample values
/// match figures computed separately, and results are zero on whole coordinates and stay near the
/// range -1 to 1.
/// </summary>
public class MapgenNoiseTests
{
    [Fact]
    public void PermutationIsTheReferenceTable()
    {
        var p = ImprovedNoise.ReferencePermutation.ToArray();
        Assert.Equal(256, p.Length);
        Assert.Equal(Enumerable.Range(0, 256), p.OrderBy(v => v));
        Assert.Equal([151, 160, 137, 91, 90, 15], p[..6]);
        Assert.Equal([78, 66, 215, 61, 156, 180], p[^6..]);
    }

    // Expected values from an independent double-precision transcription of the same definition.
    [Theory]
    [InlineData(3.25f, 7.75f, -0.3857688903808594)]
    [InlineData(255.6f, 1.3f, -0.358742492159996)]
    [InlineData(256.6f, 1.3f, -0.16716486911999154)]
    [InlineData(100.125f, 900.875f, -0.26967879571020603)]
    public void NoiseMatchesAnIndependentTranscription(float x, float y, double expected)
    {
        // Four decimals leave room for float rounding against double figures. The samples 255.6
        // and 256.6 lie on either side of the table's wrap at 256.
        Assert.Equal(expected, ImprovedNoise.Noise(x, y), 4);
    }

    [Fact]
    public void NoiseIsZeroOnLatticePointsAndBounded()
    {
        Assert.Equal(0f, ImprovedNoise.Noise(17, 4));
        Assert.Equal(0f, ImprovedNoise.Noise(-3, 900));
        for (var i = 0; i < 2000; i++)
        {
            var v = ImprovedNoise.Noise(i * 0.37f, i * 0.91f - 300);
            Assert.InRange(v, -1.01f, 1.01f);
        }
    }
}
