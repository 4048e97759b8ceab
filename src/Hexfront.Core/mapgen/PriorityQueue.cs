public sealed partial class MapGenerator
{
    /// <summary>
    /// A list kept sorted by a halving search on insert. Equal priorities land wherever the search
    /// meets them, and the path search's result depends on exactly that placement.
    /// </summary>
    public sealed class PriorityQueue<T>
    {
        public readonly List<T> list = new();
        public readonly IComparer<T> comp;

        public PriorityQueue(Comparison<T> comparison) => comp = Comparer<T>.Create(comparison);

        public int Count => list.Count;

        public T this[int index] => list[index];

        public void Enqueue(T item)
        {
            var lo = 0;
            var hi = list.Count - 1;
            while (lo <= hi)
            {
                var mid = lo + (hi - lo) / 2;
                var c = comp.Compare(list[mid], item);
                if (c == 0)
                {
                    list.Insert(mid, item);
                    return;
                }
                if (c < 0) lo = mid + 1;
                else hi = mid - 1;
            }
            list.Insert(lo, item);
        }

        public T Dequeue()
        {
            var first = list[0];
            list.RemoveAt(0);
            return first;
        }

        public T Peek() => list[0];

        public void Clear() => list.Clear();
    }
}
