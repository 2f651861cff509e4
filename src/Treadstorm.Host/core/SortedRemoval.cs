using System.Runtime.InteropServices;

namespace Treadstorm.Host;

/// <summary>
/// Takes a known handful of items out of a long list kept in order of a unique key, keeping the
/// order of the rest: each is found by halving rather than by looking at every item of the list,
/// and the rest close up by block copies. A frame that destroys a few shells on a road strewn with
/// thousands of marks then costs a few dozen looks, not one per mark.
/// </summary>
internal static class SortedRemoval
{
    /// <summary>
    /// Removes every item of <paramref name="gone"/> from <paramref name="list"/> (sorted by
    /// <paramref name="key"/>, each key once). Returns how many were found and removed; an item not
    /// in the list is passed over.
    /// </summary>
    public static int Remove<T>(List<T> list, List<T> gone, Func<T, long> key, List<int> scratch) where T : class
    {
        scratch.Clear();
        var items = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < gone.Count; i++)
        {
            var g = gone[i];
            long k = key(g);
            int lo = 0, hi = items.Length - 1;
            while (lo <= hi)
            {
                int mid = lo + ((hi - lo) >> 1);
                long m = key(items[mid]);
                if (m < k) lo = mid + 1;
                else if (m > k) hi = mid - 1;
                else
                {
                    if (ReferenceEquals(items[mid], g)) scratch.Add(mid);
                    break;
                }
            }
        }
        if (scratch.Count == 0) return 0;
        var at = CollectionsMarshal.AsSpan(scratch);
        at.Sort();
        int write = at[0];
        int removed = 0;
        for (int i = 0; i < at.Length; i++)
        {
            if (i > 0 && at[i] == at[i - 1]) continue;
            removed++;
            int from = at[i] + 1;
            int to = i + 1 < at.Length ? at[i + 1] : items.Length;
            if (to > from)
            {
                items.Slice(from, to - from).CopyTo(items.Slice(write));
                write += to - from;
            }
        }
        list.RemoveRange(list.Count - removed, removed);
        return removed;
    }

    /// <summary>
    /// Closes up <paramref name="list"/> after the items in <paramref name="gone"/> died: a few are
    /// found by their keys; when they are many, or not every one was found that way, one pass over
    /// the whole list with <paramref name="isGone"/>. Clears <paramref name="gone"/>.
    /// </summary>
    public static void Compact<T>(List<T> list, List<T> gone, Func<T, long> key, Predicate<T> isGone, List<int> scratch) where T : class
    {
        if (gone.Count == 0) return;
        bool few = gone.Count * 16 <= list.Count;
        int left = gone.Count - (few ? Remove(list, gone, key, scratch) : 0);
        if (left > 0) list.RemoveAll(isGone);
        gone.Clear();
    }
}
