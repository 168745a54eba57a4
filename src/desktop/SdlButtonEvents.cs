using System.Runtime.InteropServices;

namespace Fletch.Desktop;

/// <summary>
/// Mouse button presses and releases as SDL reports them, counted between two polls. MonoGame only reads the held state
/// once a frame, so a click shorter than a frame (a touchpad tap, a fast click) never showed; an event watch sees every
/// edge. The watch runs where SDL queues events, which for our window is the main thread inside MonoGame's event pump;
/// the lock keeps it sound on a backend that pumps elsewhere.
/// </summary>
internal sealed class SdlButtonEvents : IDisposable
{
    private const uint MouseButtonDownEvent = 0x401;
    private const uint MouseButtonUpEvent = 0x402;
    private const int ButtonOffset = 16;

    private readonly object _gate = new();
    private readonly int[] _presses = new int[3];
    private readonly int[] _releases = new int[3];
    private readonly EventFilter? _filter;
    private readonly IntPtr _filterPointer;
    private readonly DelEventWatchFn? _delEventWatch;

    private SdlButtonEvents(IntPtr library)
    {
        if (library == IntPtr.Zero
            || !NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add)
            || !NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out var del))
        {
            return;
        }

        _filter = OnEvent;
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
        _delEventWatch = Marshal.GetDelegateForFunctionPointer<DelEventWatchFn>(del);
        Marshal.GetDelegateForFunctionPointer<AddEventWatchFn>(add)(_filterPointer, IntPtr.Zero);
        IsWatching = true;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFn(IntPtr filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DelEventWatchFn(IntPtr filter, IntPtr userData);

    /// <summary>False when SDL could not be reached; then only the polled state is seen, as before.</summary>
    public bool IsWatching { get; }

    /// <summary>Starts watching SDL's event stream; never throws (a missing library leaves <see cref="IsWatching"/> false).</summary>
    public static SdlButtonEvents Start()
    {
        try
        {
            return new SdlButtonEvents(SdlNative.Library);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            return new SdlButtonEvents(IntPtr.Zero);
        }
    }

    /// <summary>Hands over the edges seen since the last call (button 0 left, 1 right, 2 middle) and forgets them.</summary>
    public void Take(Span<int> presses, Span<int> releases)
    {
        lock (_gate)
        {
            _presses.CopyTo(presses);
            _releases.CopyTo(releases);
            Array.Clear(_presses);
            Array.Clear(_releases);
        }
    }

    /// <summary>Forgets edges seen while the game did not want them (the window out of focus).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            Array.Clear(_presses);
            Array.Clear(_releases);
        }
    }

    public void Dispose()
    {
        if (IsWatching)
        {
            _delEventWatch!(_filterPointer, IntPtr.Zero);
        }
    }

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var type = (uint)Marshal.ReadInt32(sdlEvent);
        if (type is MouseButtonDownEvent or MouseButtonUpEvent)
        {
            // SDL numbers buttons left 1, middle 2, right 3; ours are left 0, right 1, middle 2.
            var index = Marshal.ReadByte(sdlEvent, ButtonOffset) switch
            {
                1 => 0,
                2 => 2,
                3 => 1,
                _ => -1,
            };
            if (index >= 0)
            {
                lock (_gate)
                {
                    if (type == MouseButtonDownEvent)
                    {
                        _presses[index]++;
                    }
                    else
                    {
                        _releases[index]++;
                    }
                }
            }
        }

        return 1;
    }
}
