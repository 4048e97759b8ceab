/*
 * Builds a battle map from a seed, the same map for the same seed. Make draws its choices from one
 * Rng in a fixed order, so an added or moved draw changes what follows it. Terrain letters are
 * laid first, water goes over them, and units come last through Put, which replaces the ground
 * under each. The grid then becomes row strings, and AIWorld.Map joins rows, gold and units into
 * the dictionary.
 */
using System.Text;
using Kiro.Utility;

/// <summary>Varied small battle maps from a seed: land with woods, hills and roads, sometimes a lake,
/// a channel or islands; two or three armies with a headquarters, a factory, cities and a few units.</summary>
internal static class AISoakMaps
{
    private sealed class Rng
    {
        private ulong s;
        public Rng(int seed) { s = (ulong)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL; }
        public int Next(int n)
        {
            // One xorshift step moves the state on; the remainder then gives 0 to n - 1, so n must
            // be above 0.
            s ^= s << 13; s ^= s >> 7; s ^= s << 17;
            return (int)(s % (ulong)n);
        }
    }

    public static JsonDict Make(int seed)
    {
        var r = new Rng(seed);
        var w = 10 + r.Next(9);
        var h = 8 + r.Next(6);
        var t = new char[h, w];
        for (var z = 0; z < h; z++)
            for (var x = 0; x < w; x++)
            {
                var k = r.Next(100);
                t[z, x] = k < 14 ? 'G' : k < 20 ? 'M' : k < 26 ? 'R' : 'P';
            }
        var water = r.Next(4); // 0 none, 1 lake, 2 channel with a ford, 3 sea between coasts
        if (water == 1)
        {
            int cx = w / 2, cz = h / 2, rad = 1 + r.Next(2);
            for (var z = 0; z < h; z++)
                for (var x = 0; x < w; x++)
                {
                    var d = MapData.CalcLen(cx, cz, x, z);
                    if (d <= rad) t[z, x] = 'W';
                    else if (d == rad + 1) t[z, x] = 'S';
                }
        }
        else if (water >= 2)
        {
            // With w = 10, c0 is 4: columns 3 and 6 become shore, 4 and 5 water. A ford of -1
            // matches no row, so the sea gets no crossing.
            var c0 = w / 2 - 1;
            var ford = water == 2 ? r.Next(h) : -1;
            for (var z = 0; z < h; z++)
                for (var x = c0 - 1; x <= c0 + 2; x++)
                    t[z, x] = x == c0 - 1 || x == c0 + 2 ? 'S' : z == ford ? 'S' : 'W';
        }

        var units = new List<object?>();
        var taken = new HashSet<(int, int)>();
        void Put(string kind, int side, int x, int z, char ground = 'P')
        {
            // A hex off the map or already taken drops the unit silently, so an army can end up
            // with fewer units than drawn. The bounds are tested first, which keeps off-map hexes
            // out of the set.
            if (x < 0 || z < 0 || x >= w || z >= h || !taken.Add((x, z))) return;
            t[z, x] = ground;
            units.Add(AIWorld.Unit(kind, side, x, z));
        }

        var armies = 2 + (r.Next(3) == 0 ? 1 : 0);
        var bases = new[] { (1, h / 2), (w - 2, h / 2), (w / 2, armies == 3 ? 0 : h - 1) };
        for (var s = 1; s <= armies; s++)
        {
            var (bx, bz) = bases[s - 1];
            Put("HQ", s, bx, bz);
            Put("FC", s, bx, Math.Clamp(bz + (bz < h / 2 ? 2 : -2), 0, h - 1));
            Put("CT", s, Math.Clamp(bx + (bx < w / 2 ? 2 : -2), 0, w - 1), bz);
            // The column must match the shore laid above: with w = 10 it is 3 on the left and 6 on
            // the right, while LND below goes on the water at 4 or 5.
            if (water == 3)
                Put("WF", s, bx < w / 2 ? w / 2 - 2 : w / 2 + 1, Math.Clamp(bz + 1, 0, h - 1), 'S');
            var n = 2 + r.Next(3);
            for (var i = 0; i < n; i++)
            {
                var kind = (r.Next(5)) switch { 0 => "TNK", 1 => "ART", 2 => "SUP", _ => "INF" };
                Put(kind, s, Math.Clamp(bx + r.Next(5) - 2, 0, w - 1), Math.Clamp(bz + r.Next(5) - 2, 0, h - 1));
            }
            if (water == 3 && r.Next(2) == 0)
                Put("LND", s, bx < w / 2 ? w / 2 - 1 : w / 2, Math.Clamp(bz - 1, 0, h - 1), 'W');
        }
        var neutral = 1 + r.Next(4);
        for (var i = 0; i < neutral; i++) Put("CT", 0, 2 + r.Next(w - 4), r.Next(h));

        var rows = new string[h];
        for (var z = 0; z < h; z++)
        {
            var sb = new StringBuilder();
            for (var x = 0; x < w; x++) sb.Append(t[z, x]);
            rows[z] = sb.ToString();
        }
        var gold = Enumerable.Range(0, armies).Select(_ => 300 + 100 * r.Next(10)).ToArray();
        return AIWorld.Map(rows, gold, units.Cast<JsonDict>().ToArray());
    }
}
