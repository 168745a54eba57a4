namespace Fletch.Platform;

/// <summary>
/// Finds an object in a list or array by reference. <c>List.IndexOf</c>, <c>Contains</c>, <c>Remove</c> and
/// <c>Array.IndexOf</c> make the element type's equality comparer on their first use in the process, an allocation on whatever
/// frame that is; contact callbacks and other play-frame code search with these instead. Allocates nothing; safe from any thread
/// that may read the collection.
/// </summary>
public static class ReferenceSearch
{
    /// <summary>The index of the first element that is <paramref name="item"/> itself, or -1.</summary>
    public static int IndexOfReference<T>(this List<T> list, T item)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The index of the first element that is <paramref name="item"/> itself, or -1.</summary>
    public static int IndexOfReference<T>(this T[] array, T item)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(array);
        for (var i = 0; i < array.Length; i++)
        {
            if (ReferenceEquals(array[i], item))
            {
                return i;
            }
        }

        return -1;
    }
}
