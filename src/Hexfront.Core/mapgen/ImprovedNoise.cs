/// <summary>
/// 2D improved gradient noise in single precision. Generated maps depend on every bit of it,
/// so it must not be swapped for a library noise.
/// </summary>
public static class ImprovedNoise
{
    // The reference permutation of Ken Perlin's improved noise ("Improving Noise", SIGGRAPH 2002),
    // published by its author as reference data; only the 256 numbers are reproduced here.
    private static readonly int[] Permutation =
    [
        151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225, 140, 36, 103, 30, 69,
        142, 8, 99, 37, 240, 21, 10, 23, 190, 6, 148, 247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219,
        203, 117, 35, 11, 32, 57, 177, 33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175,
        74, 165, 71, 134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122, 60, 211, 133, 230,
        220, 105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54, 65, 25, 63, 161, 1, 216, 80, 73, 209, 76,
        132, 187, 208, 89, 18, 169, 200, 196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173,
        186, 3, 64, 52, 217, 226, 250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212, 207, 206,
        59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213, 119, 248, 152, 2, 44, 154, 163,
        70, 221, 153, 101, 155, 167, 43, 172, 9, 129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232,
        178, 185, 112, 104, 218, 246, 97, 228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162,
        241, 81, 51, 145, 235, 249, 14, 239, 107, 49, 192, 214, 31, 181, 199, 106, 157, 184, 84, 204,
        176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93, 222, 114, 67, 29, 24, 72, 243, 141,
        128, 195, 78, 66, 215, 61, 156, 180
    ];

    // 257 entries: index 256 repeats index 0, so P[i + 1] needs no wrap.
    private static readonly int[] P = BuildTable();

    private static int[] BuildTable()
    {
        var p = new int[257];
        for (var i = 0; i < 256; i++) p[i] = Permutation[i];
        p[256] = Permutation[0];
        return p;
    }

    public static float Noise(float x, float y)
    {
        var fx0 = MathF.Floor(x);
        var fy0 = MathF.Floor(y);
        var xi = (int)fx0 & 255;
        var yi = (int)fy0;
        var fx = x - fx0;
        var fy = y - fy0;
        var u = Fade(fx);
        var v = Fade(fy);
        var a = (P[xi] + yi) & 255;
        var b = (P[xi + 1] + yi) & 255;
        return Lerp(v,
            Lerp(u, Grad(P[a], fx, fy), Grad(P[b], fx - 1, fy)),
            Lerp(u, Grad(P[a + 1], fx, fy - 1), Grad(P[b + 1], fx - 1, fy - 1)));
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float t, float a, float b) => a + t * (b - a);

    private static float Grad(int hash, float x, float y) =>
        ((hash & 1) == 0 ? x : -x) + ((hash & 2) == 0 ? y : -y);

    /// <summary>The reference permutation, for tests.</summary>
    internal static ReadOnlySpan<int> ReferencePermutation => Permutation;
}
