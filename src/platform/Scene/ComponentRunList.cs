namespace Fletch.Platform.Scene;

/// <summary>
/// Components that receive one per-frame hook, in enabling order. Removal leaves a hole so a pass in progress is not
/// disturbed; holes are squeezed out after the pass. Each component remembers its slot, so removal is O(1).
/// </summary>
internal sealed class ComponentRunList
{
    private readonly HookSlot _slotKind;
    private Component?[] _items = new Component?[256];
    private int _count;
    private int _holes;
    private int _passDepth;

    public ComponentRunList(HookSlot slotKind)
    {
        _slotKind = slotKind;
    }

    public int Count => _count - _holes;

    public void Add(Component component)
    {
        if (GetSlot(component) >= 0)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        SetSlot(component, _count);
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        var slot = GetSlot(component);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        SetSlot(component, -1);
        _holes++;
        if (_passDepth == 0)
        {
            Compact();
        }
    }

    /// <summary>Calls <paramref name="engine"/>'s hook on every entry; entries added during the pass are reached in the same pass.</summary>
    public void Run(Engine engine, Hook hook)
    {
        _passDepth++;
        try
        {
            for (var i = 0; i < _count; i++)
            {
                var component = _items[i];
                if (component != null && component.Started)
                {
                    engine.Call(component, hook);
                }
            }
        }
        finally
        {
            _passDepth--;
        }

        if (_passDepth == 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var component = _items[read];
            if (component != null)
            {
                SetSlot(component, write);
                _items[write++] = component;
            }
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    private int GetSlot(Component c) => _slotKind switch
    {
        HookSlot.Update => c.UpdateSlot,
        HookSlot.LateUpdate => c.LateUpdateSlot,
        _ => c.FixedUpdateSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (_slotKind)
        {
            case HookSlot.Update:
                c.UpdateSlot = slot;
                break;
            case HookSlot.LateUpdate:
                c.LateUpdateSlot = slot;
                break;
            default:
                c.FixedUpdateSlot = slot;
                break;
        }
    }
}
