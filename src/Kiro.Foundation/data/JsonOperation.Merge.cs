namespace Kiro.Utility;

// Deep copy and merge of trees.
public static partial class JsonOperation
{
    public static object? copyObject(object? src)
    {
        switch (src)
        {
            case JsonDict d:
            {
                var copy = new JsonDict(d.Count);
                foreach (var (k, v) in d) copy[k] = copyObject(v);
                return copy;
            }
            case List<object?> list:
            {
                var copy = new List<object?>(list.Count);
                foreach (var v in list) copy.Add(copyObject(v));
                return copy;
            }
            default:
                return src;
        }
    }

    /// <summary>Element i of src replaces element i of dst (or is appended); dst keeps its longer tail.</summary>
    public static void margeList(List<object?>? dst, List<object?>? src)
    {
        if (dst == null || src == null) return;
        for (var i = 0; i < src.Count; i++)
        {
            var copy = copyObject(src[i]);
            if (i < dst.Count) dst[i] = copy;
            else dst.Add(copy);
        }
    }

    public static void margeDictionary(JsonDict? dst, JsonDict? src)
    {
        // A tree merged into itself stays as it is.
        if (dst == null || src == null || ReferenceEquals(dst, src)) return;
        foreach (var (key, value) in src) MergeEntry(dst, key, value);
    }

    private static void MergeEntry(JsonDict dst, string key, object? value)
    {
        switch (value)
        {
            case JsonDict d:
                if (!(dst.TryGetValue(key, out var existing) && existing is JsonDict target))
                {
                    target = new JsonDict();
                    dst[key] = target;
                }
                margeDictionary(target, d);
                break;
            case List<object?> list:
                if (!(dst.TryGetValue(key, out var existingList) && existingList is List<object?> targetList))
                {
                    targetList = new List<object?>();
                    dst[key] = targetList;
                }
                margeList(targetList, list);
                break;
            default:
                dst[key] = value;
                break;
        }
    }

    /// <summary>
    /// Merges src into dst, except that entries whose key alias names are stored (themselves, not
    /// copies) at the path or paths alias gives for that key.
    /// </summary>
    public static void margeDictionaryWithAlias(JsonDict? dst, JsonDict? src, JsonDict? alias)
    {
        if (alias == null)
        {
            margeDictionary(dst, src);
            return;
        }
        if (dst == null || src == null) return;
        // Merged into itself the plain entries stay as they are; the aliased ones are still stored.
        var aliased = new List<(object? Target, object? Value)>();
        foreach (var (key, value) in src)
        {
            if (alias.TryGetValue(key, out var target)) aliased.Add((target, value));
            else if (!ReferenceEquals(dst, src)) MergeEntry(dst, key, value);
        }
        // Stored from a snapshot: a set may change src when it lies inside dst.
        foreach (var (target, value) in aliased)
        {
            if (target is string path)
                set(dst, path, value);
            else if (target is List<object?> paths)
                foreach (var p in paths)
                    set(dst, InnerText(p), value);
        }
    }

    /// <summary>dic2 merged into dic1 (changed in place); dic2 itself when dic1 is absent.</summary>
    public static JsonDict? joinDictionary(JsonDict? dic1, JsonDict? dic2)
    {
        if (dic1 == null) return dic2;
        if (dic2 != null) margeDictionary(dic1, dic2);
        return dic1;
    }
}
