using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Kiro.Utility;

/// <summary>
/// The dictionary node of a JSON value tree: string keys, entries kept in the order of first
/// insertion; replacing a value keeps the entry's place. Removing is allowed and closes the gap.
/// Values are the tree's leaves and nodes: null, bool, long, double, string, List&lt;object?&gt;,
/// JsonDict, and in program-built trees int, float, vectors, quaternions, colours and enums.
/// </summary>
public sealed class JsonDict : IDictionary<string, object?>, IReadOnlyDictionary<string, object?>
{
    private readonly Dictionary<string, int> _index;
    private readonly List<KeyValuePair<string, object?>> _entries;

    public JsonDict()
    {
        _index = new Dictionary<string, int>(StringComparer.Ordinal);
        _entries = new List<KeyValuePair<string, object?>>();
    }

    public JsonDict(int capacity)
    {
        _index = new Dictionary<string, int>(capacity, StringComparer.Ordinal);
        _entries = new List<KeyValuePair<string, object?>>(capacity);
    }

    public int Count => _entries.Count;
    public bool IsReadOnly => false;

    public object? this[string key]
    {
        get => _index.TryGetValue(key, out var i) ? _entries[i].Value : throw new KeyNotFoundException(key);
        set
        {
            if (_index.TryGetValue(key, out var i))
                _entries[i] = new KeyValuePair<string, object?>(key, value);
            else
            {
                _index[key] = _entries.Count;
                _entries.Add(new KeyValuePair<string, object?>(key, value));
            }
        }
    }

    /// <summary>Entry by position in insertion order.</summary>
    public KeyValuePair<string, object?> EntryAt(int position) => _entries[position];

    public IEnumerable<string> Keys => _entries.Select(e => e.Key);
    public IEnumerable<object?> Values => _entries.Select(e => e.Value);
    ICollection<string> IDictionary<string, object?>.Keys => _entries.Select(e => e.Key).ToList();
    ICollection<object?> IDictionary<string, object?>.Values => _entries.Select(e => e.Value).ToList();

    public void Add(string key, object? value)
    {
        if (_index.ContainsKey(key)) throw new ArgumentException("duplicate key: " + key, nameof(key));
        this[key] = value;
    }

    public void Add(KeyValuePair<string, object?> item) => Add(item.Key, item.Value);

    public bool ContainsKey(string key) => _index.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out object? value)
    {
        if (_index.TryGetValue(key, out var i)) { value = _entries[i].Value; return true; }
        value = null;
        return false;
    }

    public bool Remove(string key)
    {
        if (!_index.TryGetValue(key, out var i)) return false;
        _entries.RemoveAt(i);
        _index.Remove(key);
        for (var j = i; j < _entries.Count; j++) _index[_entries[j].Key] = j;
        return true;
    }

    public bool Remove(KeyValuePair<string, object?> item) =>
        TryGetValue(item.Key, out var v) && Equals(v, item.Value) && Remove(item.Key);

    public bool Contains(KeyValuePair<string, object?> item) =>
        TryGetValue(item.Key, out var v) && Equals(v, item.Value);

    public void Clear() { _index.Clear(); _entries.Clear(); }

    public void CopyTo(KeyValuePair<string, object?>[] array, int arrayIndex) => _entries.CopyTo(array, arrayIndex);

    /// <summary>Allocation-free enumeration in insertion order.</summary>
    public List<KeyValuePair<string, object?>>.Enumerator GetEnumerator() => _entries.GetEnumerator();
    IEnumerator<KeyValuePair<string, object?>> IEnumerable<KeyValuePair<string, object?>>.GetEnumerator() => _entries.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _entries.GetEnumerator();
}
