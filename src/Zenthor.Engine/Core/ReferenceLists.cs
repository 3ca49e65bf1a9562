namespace Zenthor.Engine;

/// <summary>
/// Finding and removing objects in lists by reference. List's own Contains and Remove make an
/// equality comparer for the item type the first time they run, which for most engine types would
/// be in the middle of play; these make nothing and skip the virtual Equals call.
/// </summary>
public static class ReferenceLists
{
    public static int IndexOfReference<T>(this List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    public static bool ContainsReference<T>(this List<T> list, T item)
        where T : class => list.IndexOfReference(item) >= 0;

    public static bool RemoveReference<T>(this List<T> list, T item)
        where T : class
    {
        var i = list.IndexOfReference(item);
        if (i < 0)
        {
            return false;
        }

        list.RemoveAt(i);
        return true;
    }

    /// <summary>
    /// Removes the item at <paramref name="index"/> in constant time by moving the last item into
    /// its place (the order is not kept). Returns the moved item, whose stored slot the caller
    /// updates, or null when the removed item was the last.
    /// </summary>
    public static T? RemoveBySwap<T>(this List<T> list, int index)
        where T : class
    {
        var last = list.Count - 1;
        var moved = index != last ? list[last] : null;
        if (moved is not null)
        {
            list[index] = moved;
        }

        list.RemoveAt(last);
        return moved;
    }
}
