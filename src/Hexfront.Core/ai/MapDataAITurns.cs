using System.Runtime.CompilerServices;

/// <summary>Turn-map searches of the computer: whole path costs in a bucket queue, and a search
/// that stops as soon as a near target is found.</summary>
public partial class MapData
{
    /// <summary>True when kind k needs at most `limit` turns (the turn map value) from hex `from` to
    /// hex `to`, found by a search that stops once it is decided; false when that cannot be told
    /// early (farther, unreachable, or a cached map answers it anyway).</summary>
    internal bool AIWithinTurns(UnitInfo k, int from, int to, float limit)
    {
        if (!AICacheEnabled || k.move <= 0) return false;
        if (CurrentCache().turns.ContainsKey((k, from))) return false;
        if (Cost(k, map[from].type) < 1) return false;
        var n = mapx * mapz;
        var top = 1;
        foreach (var m in k.mcost) top = Math.Max(top, m);
        if (aiDist.Length != n)
        {
            aiDist = new int[n];
            Array.Fill(aiDist, -1);
        }
        if (aiTurnBuckets.Length < top + 1)
        {
            aiTurnBuckets = new List<int>[top + 1];
            for (var i = 0; i <= top; i++) aiTurnBuckets[i] = new List<int>();
        }
        var found = false;
        aiDistSet.Clear();
        aiDist[from] = 0;
        aiDistSet.Add(from);
        aiTurnBuckets[0].Add(from);
        var pending = 1;
        for (var d = 0; pending > 0; d++)
        {
            var b = aiTurnBuckets[d % (top + 1)];
            if (b.Count > 0 && (0.5f + d) / k.move > limit) break;
            for (var i = 0; i < b.Count && !found; i++)
            {
                var h = b[i];
                pending--;
                if (aiDist[h] != d) continue;
                if (h == to) { found = true; break; }
                pending += RelaxTurnNeighbours(k, h, d, aiDist, aiTurnBuckets, top, aiDistSet);
            }
            b.Clear();
            if (found) break;
        }
        foreach (var bucket in aiTurnBuckets) bucket.Clear();
        foreach (var h in aiDistSet) aiDist[h] = -1;
        return found;
    }

    private int[] aiDist = Array.Empty<int>();
    private readonly List<int> aiDistSet = new();
    private List<int>[] aiTurnBuckets = Array.Empty<List<int>>();

    /// <summary>Offers each neighbour kind k can step to from hex h (reached at whole cost d) the cost
    /// through h; returns how many were queued. Hexes reached for the first time go to `reached`.</summary>
    // Inlined: both searches spend most of their time here.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int RelaxTurnNeighbours(UnitInfo k, int h, int d, int[] dist, List<int>[] buckets, int top, List<int>? reached)
    {
        var cost = Cost(k, map[h].type);
        int hx = h % mapx, hz = h / mapx, ht = map[h].height;
        var row = hexofs[hx & 1];
        var queued = 0;
        for (var dir = 0; dir < 6; dir++)
        {
            int nx = hx + row[dir].x, nz = hz + row[dir].z;
            if (nx < 0 || nz < 0 || nx >= mapx || nz >= mapz) continue;
            var nb = nx + nz * mapx;
            if (Cost(k, map[nb].type) <= 0 || Math.Abs(map[nb].height - ht) > k.moveht) continue;
            var nd = d + cost;
            if (dist[nb] < 0 || nd < dist[nb])
            {
                if (dist[nb] < 0) reached?.Add(nb);
                dist[nb] = nd;
                buckets[nd % (top + 1)].Add(nb);
                queued++;
            }
        }
        return queued;
    }

    /// <summary>GetMoveTurnMap's values by a bucket queue over whole path costs (all costs are small
    /// whole numbers, so 0.5 + the cost sum is exact in a float).</summary>
    private float[] TurnMapBuckets(UnitInfo k, int start)
    {
        if (Cost(k, map[start].type) < 1) return GetMoveTurnMap(k, start % mapx, start / mapx);
        var n = mapx * mapz;
        var top = 1;
        foreach (var m in k.mcost) top = Math.Max(top, m);
        var dist = new int[n];
        Array.Fill(dist, -1);
        var buckets = new List<int>[top + 1];
        for (var i = 0; i <= top; i++) buckets[i] = new List<int>();
        dist[start] = 0;
        buckets[0].Add(start);
        var pending = 1;
        for (var d = 0; pending > 0; d++)
        {
            var b = buckets[d % (top + 1)];
            for (var i = 0; i < b.Count; i++)
            {
                var h = b[i];
                pending--;
                if (dist[h] != d) continue;
                pending += RelaxTurnNeighbours(k, h, d, dist, buckets, top, null);
            }
            b.Clear();
        }
        var v = new float[n];
        for (var i = 0; i < n; i++)
            if (dist[i] >= 0) v[i] = k.move > 0 ? (0.5f + dist[i]) / k.move : 0.5f + dist[i];
        return v;
    }

    private int[] aiNeedStamp = Array.Empty<int>();
    private int aiNeedNow;

    /// <summary>The values the turn map of kind k from hex `from` has on the given hexes, written into
    /// `turns` at those hexes only (others are left as they are): a search that stops once every one of
    /// them that can be reached is settled, instead of covering the whole map.</summary>
    internal void AITurnsAt(UnitInfo k, int from, List<int> hexes, float[] turns)
    {
        if (!AICacheEnabled || k.move <= 0 || Cost(k, map[from].type) < 1 || CurrentCache().turns.ContainsKey((k, from)))
        {
            var full = AITurnMap(k, from);
            foreach (var h in hexes) turns[h] = full[h];
            return;
        }
        var n = mapx * mapz;
        if (aiNeedStamp.Length != n) aiNeedStamp = new int[n];
        var need = ++aiNeedNow;
        // Only hexes of the start's region can be reached (the labels use the same steps).
        var labels = GetMovableMap(k);
        var region = labels[from];
        var wanted = 0;
        foreach (var h in hexes)
        {
            turns[h] = 0;
            if (labels[h] == region && aiNeedStamp[h] != need) { aiNeedStamp[h] = need; wanted++; }
        }
        var top = 1;
        foreach (var m in k.mcost) top = Math.Max(top, m);
        if (aiDist.Length != n)
        {
            aiDist = new int[n];
            Array.Fill(aiDist, -1);
        }
        if (aiTurnBuckets.Length < top + 1)
        {
            aiTurnBuckets = new List<int>[top + 1];
            for (var i = 0; i <= top; i++) aiTurnBuckets[i] = new List<int>();
        }
        aiDistSet.Clear();
        aiDist[from] = 0;
        aiDistSet.Add(from);
        aiTurnBuckets[0].Add(from);
        var pending = 1;
        for (var d = 0; pending > 0 && wanted > 0; d++)
        {
            var b = aiTurnBuckets[d % (top + 1)];
            for (var i = 0; i < b.Count; i++)
            {
                var h = b[i];
                pending--;
                if (aiDist[h] != d) continue;
                if (aiNeedStamp[h] == need)
                {
                    aiNeedStamp[h] = 0;
                    turns[h] = (0.5f + d) / k.move;
                    wanted--;
                }
                pending += RelaxTurnNeighbours(k, h, d, aiDist, aiTurnBuckets, top, aiDistSet);
            }
            b.Clear();
        }
        foreach (var bucket in aiTurnBuckets) bucket.Clear();
        foreach (var h in aiDistSet) aiDist[h] = -1;
        aiDistSet.Clear();
    }
}
