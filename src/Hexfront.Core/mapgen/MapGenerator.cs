using System.Numerics;
using Kiro;

/// <summary>
/// Builds a complete arcade map from one seed. Every decision is drawn from one xorshift source
/// in a fixed order, so a seed gives the same map on every machine; the passes below must keep
/// their order and their draws exactly.
/// </summary>
public sealed partial class MapGenerator
{
    public const string FewBuildingsMessage = "mapgen: too few buildings for two armies, seed ";
    public const string SharedHeadquartersMessage = "mapgen: two armies share one headquarters, seed ";

    /// <summary>Neighbour offsets (dx, dy) by column parity, directions 0 to 5.</summary>
    public static readonly (int dx, int dy)[][] hexofs =
    [
        [(0, -1), (1, -1), (1, 0), (0, 1), (-1, 0), (-1, -1)],
        [(0, -1), (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0)],
    ];

    public int Seed;
    public int Width = 30;
    public int Height = 30;
    public float Scale = 1;
    public int[,] map = new int[0, 0];
    public int[,] hmap = new int[0, 0];
    public int[,] gmap = new int[0, 0];
    public int[,] wmap = new int[0, 0];
    public int[,] rmap = new int[0, 0];
    public int[,] dmap = new int[0, 0];
    public int[] bldnum = new int[(int)Building.Type.MAX];
    public readonly List<Army> armys = new();
    public readonly List<Building> buildings = new();
    public readonly List<LinkInfo> links = new();
    public readonly List<IslandInfo> islands = new();
    public readonly List<SeaInfo> seas = new();
    public readonly List<int> border = new();
    public readonly int[] gndmove = [-1, 3, 1, 1, 1, 2, 3, 3, -1];
    public readonly int[] htmove = [1, 1, 1, 1, 1, 1, 1, 1, 1];
    public readonly Vector4[] colmap =
    [
        new(0, 0.2f, 0.64f, 1), new(0, 0.64f, 1, 1), new(0, 0, 0, 1), new(1, 1, 1, 1), new(1, 1, 1, 1),
        new(0, 0.71f, 0, 1), new(0, 0.35f, 0, 1), new(1, 0.64f, 0.21f, 1), new(0.64f, 0.21f, 0, 1),
    ];

    /// <summary>
    /// False when the last map cannot be played: fewer than two buildings, or two armies drawn onto
    /// one headquarters. Callers then move on to another seed (<see cref="GeneratePlayableMap"/>).
    /// </summary>
    public bool IsPlayable { get; private set; }

    /// <summary>Land hexes counted by the height pass; sizes the city scatter.</summary>
    public int LandCount { get; private set; }

    /// <summary>Clock behind a seed below 1; replaceable so tests stay deterministic.</summary>
    internal static Func<long> Clock = () => DateTime.UtcNow.Ticks;

    private float[,] fht = new float[0, 0];
    private float fhtMax;
    private int[] fillStack = [];

    /// <summary>Generates the map of this seed (a seed below 1 takes one from the clock). Answers <see cref="IsPlayable"/>.</summary>
    public bool GenerateMap(int seed)
    {
        if (seed < 1) seed = ClockSeed();
        Seed = seed == 0 ? 1 : seed;
        var r = new RandomizerXorshift(Seed);

        Width = r.Range(16, 32);
        Height = r.Range(16, 32);
        Scale = ((float)r.Value() + 0.2f) * 0.2f;
        var falloff = r.Value() < 0.5 ? 0 : Math.Min(Width, Height) / 4;
        var s0 = r.Value();
        var sea = (float)s0 * 0.6f - 0.3f;

        CreateGrids();
        var offX = (float)r.Value() * 1000;
        var offY = (float)r.Value() * 1000;
        var mix = (float)r.Range(0.5, 1.0);

        MakeHeightField(falloff, sea, offX, offY, mix);
        RandomFillMap(r);
        SmoothMap(r);
        CleanShore();
        MakeHeights(r);
        ReachSecurity();
        FillSeaAndIslandIndex();

        var bmap = new int[Width, Height];
        ClearMap(bmap, -1);
        PlaceCities(r, bmap);
        if (buildings.Count < 2)
        {
            Log.Warning(FewBuildingsMessage + Seed);
            IsPlayable = false;
            return false;
        }

        var armyCount = ChooseHeadquarters(r);
        IsPlayable = HeadquartersAreDistinct();
        if (!IsPlayable) Log.Warning(SharedHeadquartersMessage + Seed);
        PlaceBuildingsAroundHeadquarters(r, bmap);
        PlacePorts(r, bmap);
        LinkNearest();
        JoinGroups();
        MarkGroundLinks();
        PlaceAirAndFactories(r, armyCount);
        for (var aid = 0; aid < armys.Count; aid++)
            MakeRoute(aid, r.Range(0, Math.Min(Width, Height) / 5));
        AddExtraBridges(r);
        return IsPlayable;
    }

    /// <summary>
    /// Generates the first playable map from this seed on, trying seed + 1, seed + 2, ... (wrapping
    /// past the largest seed to 1); <paramref name="accept"/> can refuse further maps (the arcade
    /// passes <see cref="ArcadeMapCheck.HeadquartersConnected"/>). Answers false, leaving the last
    /// attempt in place, only when none of <paramref name="attempts"/> seeds gives one.
    /// </summary>
    public bool GeneratePlayableMap(int seed, Func<MapGenerator, bool>? accept = null, int attempts = 1000)
    {
        for (var i = 0; i < attempts; i++)
        {
            var next = i == 0 ? seed : Seed == int.MaxValue ? 1 : Seed + 1;
            if (GenerateMap(next) && (accept == null || accept(this))) return true;
        }
        return false;
    }

    private static int ClockSeed()
    {
        var s = (int)(Clock() & int.MaxValue);
        return s == 0 ? 1 : s;
    }

    private void CreateGrids()
    {
        map = new int[Width, Height];
        hmap = new int[Width, Height];
        gmap = new int[Width, Height];
        wmap = new int[Width, Height];
        rmap = new int[Width, Height];
        dmap = new int[Width, Height];
        bldnum = new int[(int)Building.Type.MAX];
        fht = new float[Width, Height];
        if (fillStack.Length < Width * Height) fillStack = new int[Width * Height];
        buildings.Clear();
        links.Clear();
        armys.Clear();
        islands.Clear();
        seas.Clear();
        border.Clear();
        IsPlayable = false;
        LandCount = 0;
    }

    /// <summary>Starts from given terrain classes and heights instead of generating them (tests of single passes).</summary>
    internal void LoadTerrain(int[,] classes, int[,] heights)
    {
        Width = classes.GetLength(0);
        Height = classes.GetLength(1);
        CreateGrids();
        Array.Copy(classes, map, classes.Length);
        Array.Copy(heights, hmap, heights.Length);
    }

    private bool HeadquartersAreDistinct()
    {
        for (var i = 0; i < armys.Count; i++)
            for (var j = i + 1; j < armys.Count; j++)
                if (armys[i].hqid == armys[j].hqid) return false;
        return true;
    }

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public static void ClearMap(int[,] grid, int v)
    {
        var w = grid.GetLength(0);
        var h = grid.GetLength(1);
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                grid[x, y] = v;
    }

    /// <summary>Hex distance on the offset grid (odd columns half a hex lower).</summary>
    public static int CalcHexLen(int a, int y1, int b, int z2)
    {
        var c = Math.Abs(a - b);
        var dw = Math.Abs(2 * y1 + (a & 1) - (2 * z2 + (b & 1)));
        return c + Math.Max(0, dw - c) / 2;
    }

    private int Dist(Building p, Building q) => CalcHexLen(p.x, p.y, q.x, q.y);

    public int BuildingCount(int bt) => bldnum[bt];

    /// <summary>Index of the building with the largest route distance above 0 (first on ties), -1 if none.</summary>
    public int FindMaxBuildingCalclen()
    {
        var best = -1;
        var bestLen = 0f;
        for (var i = 0; i < buildings.Count; i++)
        {
            if (buildings[i].calclen > bestLen)
            {
                best = i;
                bestLen = buildings[i].calclen;
            }
        }
        return best;
    }

    /// <summary>Facing index 0 to 5 from hex (a, z1) toward (b, z2); 3 for the same hex.</summary>
    public static int GetLookAtDegIdx(int a, int z1, int b, int z2)
    {
        if (a == b && z1 == z2) return 3;
        var deg = Math.Atan2(b - a, 2 * z1 + (a & 1) - (2 * z2 + (b & 1))) * (180 / Math.PI);
        var idx = (int)Math.Round(deg / 60);
        return idx < 0 ? idx + 6 : idx;
    }

    /// <summary>Radical inverse of i in base basev (bases below 3 count as 2).</summary>
    public static float halton(int i, int basev) => RadicalInverse(i, basev < 3 ? 2 : basev);

    private static float RadicalInverse(int c, int b)
    {
        var inv = 1f / b;
        var f = inv;
        var res = 0f;
        while (c > 0)
        {
            res += c % b * f;
            c /= b;
            f *= inv;
        }
        return res;
    }
}
