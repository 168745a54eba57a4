using Fletch.Platform;
using Fletch.Platform.Scene;

namespace Infrastructure;

/// <summary>
/// Calls <see cref="MonoCache.OnTick"/> on every enabled ticked component once per frame, in list order. The count is read
/// before every call, so components enabled during the pass tick in it and removals shift the walk. Keep exactly one active.
/// </summary>
public sealed class UpdateManager : Component
{
    private List<MonoCache> _all = null!;

    protected override void Awake() => _all = MonoCache.AllUpdate(Engine);

    protected override void Update()
    {
        var all = _all;
        var probe = Engine.FrameProbe;
        for (var i = 0; i < all.Count; i++)
        {
            var entry = all[i];
            var before = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0L;
            try
            {
                entry.OnTick();
                if (probe != null && GC.GetAllocatedBytesForCurrentThread() - before is var bytes and > 0)
                {
                    // An allocation hunt sees the ticked component itself, not only this dispatcher.
                    probe.Allocated(FramePhase.Ticks, entry, bytes);
                }
            }
            catch (Exception e)
            {
                // One broken tick must not cost every later component its frame.
                Log.Error($"OnTick of {entry.GetType().Name} on '{entry.Name}' threw", e);
            }
        }
    }
}
