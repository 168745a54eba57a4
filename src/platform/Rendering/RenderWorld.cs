namespace Fletch.Platform.Rendering;

/// <summary>
/// Everything an engine has to draw this frame, kept up to date by the components themselves as they are enabled, disabled,
/// deactivated and destroyed, so the window walks these lists and never searches the scene graph. One per engine, bound in
/// its process-wide container on first use (<see cref="For"/>).
/// <para>
/// The lists change only inside the engine's frame (component hooks); read them between frames. <see cref="Renderers"/> is in
/// no particular order (removal swaps the last one in); <see cref="Cameras"/> is sorted by <see cref="Camera.Depth"/>;
/// <see cref="Lights"/> is in enabling order. Reading allocates nothing. Main thread only.
/// </para>
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> _renderers = new(256);
    private readonly List<Camera> _cameras = new(4);
    private readonly List<Light> _lights = new(4);
    private bool _camerasUnsorted;

    private RenderWorld()
    {
    }

    /// <summary>The engine's render world, created and bound in <see cref="Engine.Container"/> on first request.</summary>
    public static RenderWorld For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var world = engine.Container.TryResolve<RenderWorld>();
        if (world == null)
        {
            world = new RenderWorld();
            engine.Container.BindInstance(world);
        }

        return world;
    }

    /// <summary>Every visible renderer (enabled, active, in a live scene).</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Every enabled camera, by ascending <see cref="Camera.Depth"/>; equal depths in enabling order.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (_camerasUnsorted)
            {
                SortCameras();
            }

            return _cameras;
        }
    }

    /// <summary>Every enabled light, in enabling order.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Ambient light, fog and sky colour.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>The window's drawable width in pixels; the host keeps it current (1280 headless).</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>The window's drawable height in pixels; the host keeps it current (720 headless).</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Bumped whenever a renderer, camera or light joins or leaves.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The camera game code aims through: the first enabled camera (by depth) tagged <see cref="Camera.MainCameraTag"/>, else the
    /// first one drawing to the window; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            var cameras = Cameras;
            Camera? fallback = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (camera.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return camera;
                }

                if (fallback == null && camera.TargetTexture == null)
                {
                    fallback = camera;
                }
            }

            return fallback;
        }
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.WorldIndex >= 0)
        {
            return;
        }

        renderer.WorldIndex = _renderers.Count;
        _renderers.Add(renderer);
        Version++;
    }

    internal void Remove(Renderer renderer)
    {
        var index = renderer.WorldIndex;
        if (index < 0)
        {
            return;
        }

        var last = _renderers.Count - 1;
        if (index != last)
        {
            var moved = _renderers[last];
            _renderers[index] = moved;
            moved.WorldIndex = index;
        }

        _renderers.RemoveAt(last);
        renderer.WorldIndex = -1;
        Version++;
    }

    internal void Add(Camera camera)
    {
        if (_cameras.Contains(camera))
        {
            return;
        }

        _cameras.Add(camera);
        _camerasUnsorted = true;
        Version++;
    }

    internal void Remove(Camera camera)
    {
        if (_cameras.Remove(camera))
        {
            Version++;
        }
    }

    internal void Add(Light light)
    {
        if (!_lights.Contains(light))
        {
            _lights.Add(light);
            Version++;
        }
    }

    internal void Remove(Light light)
    {
        if (_lights.Remove(light))
        {
            Version++;
        }
    }

    internal void CameraOrderChanged() => _camerasUnsorted = true;

    private void SortCameras()
    {
        // Insertion sort: stable (equal depths keep enabling order) and allocation-free for a handful of cameras.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > camera.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = camera;
        }

        _camerasUnsorted = false;
    }
}
