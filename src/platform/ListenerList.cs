namespace Fletch.Platform;

/// <summary>
/// The handlers of one event, kept so that adding, removing and raising allocate nothing once the list has grown to its size: a
/// multicast delegate allocates a new delegate on every add and every removal from a list of more than one, which an event fired on
/// a play frame (a death whose handlers unsubscribe themselves) turns into a frame that allocates.
/// <para>
/// Raises behave as a multicast delegate's: a raise calls the handlers there were when it began, in the order they were added;
/// one added during a raise is first called by the next raise, one removed during a raise is still called by it. A change during
/// a raise writes to a second array the list keeps for that, so only a list growing past its capacity allocates. Removal takes the last matching handler, as delegate removal does. Main thread only, like the engine.
/// </para>
/// </summary>
/// <typeparam name="T">The handler's delegate type.</typeparam>
public sealed class ListenerList<T> : IReadOnlyList<T> where T : Delegate
{
    private T?[] _items;
    private T?[]? _spare;
    private int _count;
    private int _raising;
    private bool _itemsRaised;

    /// <summary>Makes an empty list with room for <paramref name="capacity"/> handlers, and its second array of that size.</summary>
    public ListenerList(int capacity = 4)
    {
        _items = new T?[System.Math.Max(1, capacity)];
        // Ready now, not at the first change during a raise: that change is often the one event in the list's life (a death).
        _spare = new T?[_items.Length];
    }

    /// <summary>How many handlers there are.</summary>
    public int Count => _count;

    /// <summary>The handler at <paramref name="index"/>, in the order they were added (to look at them; raise with <see cref="BeginRaise"/>).</summary>
    public T this[int index] => (uint)index < (uint)_count ? _items[index]! : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Walks the handlers there are now (allocates: for tests and tools, not for raising).</summary>
    public IEnumerator<T> GetEnumerator()
    {
        var copy = new T[_count];
        Array.Copy(_items, copy, _count);
        return ((IEnumerable<T>)copy).GetEnumerator();
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Adds <paramref name="handler"/> at the end; null is ignored, as an event ignores it.</summary>
    public void Add(T? handler)
    {
        if (handler == null)
        {
            return;
        }

        Writable(_count + 1);
        _items[_count++] = handler;
    }

    /// <summary>Removes the last handler equal to <paramref name="handler"/>; false when there was none.</summary>
    public bool Remove(T? handler)
    {
        if (handler == null)
        {
            return false;
        }

        for (var i = _count - 1; i >= 0; i--)
        {
            if (!handler.Equals(_items[i]))
            {
                continue;
            }

            Writable(_count);
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null;
            return true;
        }

        return false;
    }

    /// <summary>Removes every handler.</summary>
    public void Clear()
    {
        Writable(0);
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>
    /// Begins a raise: call every handler of the returned view (<c>for (var i = 0; i &lt; raise.Count; i++) raise[i](...)</c>) and
    /// dispose it when done, also when a handler throws (<c>using var raise = list.BeginRaise();</c>).
    /// </summary>
    public Raise BeginRaise()
    {
        _raising++;
        _itemsRaised = true;
        return new Raise(this, _items, _count);
    }

    private void EndRaise(T?[] raised)
    {
        _raising--;
        if (_raising == 0 && !ReferenceEquals(raised, _items) && (_spare == null || _spare.Length < raised.Length))
        {
            // The array that raise walked was replaced by a change during it: it is the next change's to write to.
            Array.Clear(raised);
            _spare = raised;
        }
    }

    private void Writable(int needed)
    {
        if (_raising > 0 && _itemsRaised)
        {
            var next = _spare != null && _spare.Length >= needed ? _spare : new T?[System.Math.Max(needed, _items.Length)];
            _spare = null;
            Array.Copy(_items, next, _count);
            _items = next;
            _itemsRaised = false;
            return;
        }

        if (needed > _items.Length)
        {
            Array.Resize(ref _items, System.Math.Max(needed, _items.Length * 2));
            // The second array grows with the list (a growth comes with an add, at load), not at the first change during a
            // raise (a play frame).
            if (_spare == null || _spare.Length < _items.Length)
            {
                _spare = new T?[_items.Length];
            }
        }
    }

    /// <summary>The handlers one raise calls; dispose it when the raise ends.</summary>
    public readonly ref struct Raise
    {
        private readonly ListenerList<T> _list;
        private readonly T?[] _items;

        internal Raise(ListenerList<T> list, T?[] items, int count)
        {
            _list = list;
            _items = items;
            Count = count;
        }

        /// <summary>How many handlers this raise calls.</summary>
        public int Count { get; }

        /// <summary>The handler at <paramref name="index"/>, from 0 to <see cref="Count"/> − 1.</summary>
        public T this[int index] => (uint)index < (uint)Count ? _items[index]! : throw new ArgumentOutOfRangeException(nameof(index));

        /// <summary>Ends the raise.</summary>
        public void Dispose() => _list.EndRaise(_items);
    }
}
