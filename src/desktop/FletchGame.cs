using System.Diagnostics;
using Fletch.Platform;
using Fletch.Platform.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Key = Fletch.Platform.Input.Key;

namespace Fletch.Desktop;

/// <summary>
/// The window host: MonoGame's loop drives the engine with the real frame delta (the engine keeps its own fixed-step
/// accumulator), then the frame is drawn straight into the back buffer and shown; a run that saves a screenshot draws into
/// an off-screen target first, which makes screenshots full-size and identical with or without a display (see <see cref="FrameOutput"/>).
/// </summary>
internal sealed class FletchGame : Game, Fletch.Platform.Hosting.IHostWindow
{
    private readonly DesktopOptions _options;
    private readonly EngineOptions _engineOptions;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Stopwatch _frameClock = new();
    private Engine? _engine;
    private MonoGameInput? _input;
    private FrameRenderer? _renderer;
    private FrameOutput? _output;
    private readonly Stopwatch _runClock = new();
    private int _framesDrawn;
    private int _timedFrames;
    private double _timedStart;
    private bool _started;
    private GameRun? _run;
    private MonoGameAudio? _audio;

    public FletchGame(DesktopOptions options, EngineOptions engineOptions)
    {
        _options = options;
        _engineOptions = engineOptions;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            IsFullScreen = options.Fullscreen,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
            // The frame is drawn straight into the back buffer, and the scene clears stencil with depth.
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            // The engine paces itself from its target frame rate; vsync under a virtual display only adds stalls.
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Fletch";
        if (!options.Fullscreen && !options.Offscreen)
        {
            SdlNative.SizeWindow(Window.Handle, options.Width, options.Height);
        }
    }

    /// <summary>Frames before this many are not timed: the first ones pay for loading, uploads and JIT.</summary>
    public const int UntimedFrames = 60;

    /// <summary>Real seconds per frame given to the engine when the run has a set number of frames.</summary>
    public const float FixedAutomationDelta = 1f / 60f;

    public int ExitCode { get; private set; }

    /// <summary>Mean real time between drawn frames after the first <see cref="UntimedFrames"/>, in milliseconds; 0 before then.</summary>
    public double MeanFrameMilliseconds => _timedFrames > 0 ? (_runClock.Elapsed.TotalMilliseconds - _timedStart) / _timedFrames : 0;

    public Engine Engine => _engine ?? throw new InvalidOperationException("The game has not started yet.");

    public bool IsFullScreen
    {
        get => _graphics.IsFullScreen;
        set
        {
            // An offscreen surface has no screen to fill.
            if (value != _graphics.IsFullScreen && !_options.Offscreen)
            {
                _graphics.ToggleFullScreen();
            }
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        _input = new MonoGameInput(this);
        _engine = new Engine(new EngineOptions
        {
            Log = _engineOptions.Log,
            DataDirectory = _engineOptions.DataDirectory,
            InputSource = _input,
            RandomSeed = _engineOptions.RandomSeed,
        });
        _input.State = _engine.Input;
        // Saves are written on a thread of their own so that the frame that saves never waits for the disk; disposing the engine
        // on quit drains them.
        if (_engine.Store != null)
        {
            _engine.Store.BackgroundWrites = true;
        }
        _engine.HostWindow = this;
        _engine.Audio.Muted = _options.Mute;
        _audio = MonoGameAudio.TryOpen(_engine.Audio, _engine.Log);
        _renderer = new FrameRenderer(GraphicsDevice, _engine, _options);
        _output = new FrameOutput(GraphicsDevice);
        _run = GameRun.Start(_engine, _options, _engine.Log);
        if (_run == null)
        {
            ExitCode = 2;
            Exit();
            return;
        }

        _started = true;
        _frameClock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        // After a quit request the frame that asked is drawn and the window closes; no further frame runs.
        if (!_started || _engine == null || _engine.IsQuitRequested)
        {
            return;
        }

        // A run with a set number of frames is automation: a fixed step makes it repeatable (the same screenshot every time).
        var delta = _options.Frames != null ? FixedAutomationDelta : (float)gameTime.ElapsedGameTime.TotalSeconds;
        var (width, height) = BackBufferSize();
        _renderer!.SetScreenSize(width, height);
        _engine.RunFrame(delta);
        _audio?.Pump();
        HandleWindowKeys(_engine.Input);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!_started || _engine == null)
        {
            return;
        }

        var (width, height) = BackBufferSize();
        // Bodies that interpolate are drawn between their last two physics steps for just this draw.
        _engine.BeginDraw();
        try
        {
            _output!.Draw(_renderer!, width, height, offscreenTarget: _options.ScreenshotPath != null);
        }
        finally
        {
            _engine.EndDraw();
        }

        base.Draw(gameTime);
        _framesDrawn++;
        if (_framesDrawn == UntimedFrames)
        {
            _runClock.Start();
            _timedStart = _runClock.Elapsed.TotalMilliseconds;
        }
        else if (_framesDrawn > UntimedFrames)
        {
            _timedFrames++;
        }

        if ((_options.Frames is { } frames && _framesDrawn >= frames) || _run?.IsFinished == true || _engine.IsQuitRequested)
        {
            Finish();
        }

        PaceFrame();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _renderer?.Dispose();
            _output?.Dispose();
            _run?.Dispose();
            _input?.Dispose();
            _audio?.Dispose();
            _engine?.Dispose();
        }

        base.Dispose(disposing);
    }

    private void Finish()
    {
        if (_options.ScreenshotPath != null && _output?.Target is { } frameTarget)
        {
            try
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(_options.ScreenshotPath));
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                using var stream = File.Create(_options.ScreenshotPath);
                using var still = StillOfFrame(frameTarget);
                still.SaveAsPng(stream, still.Width, still.Height);
                Engine.Log.Info($"Screenshot saved to {_options.ScreenshotPath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Error($"Could not save the screenshot to '{_options.ScreenshotPath}': {e.Message}");
                ExitCode = 2;
            }
        }

        Engine.Log.Info(MeanFrameMilliseconds > 0
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Stopped after {_framesDrawn} frames; frame_ms={MeanFrameMilliseconds:0.000} draw_calls={_renderer!.DrawCalls}")
            : $"Stopped after {_framesDrawn} frames");
        Exit();
    }

    // Mesa's software rasteriser draws in 64-pixel tiles, and on a busy machine a read of the frame target sometimes
    // still held tiles of an earlier frame. Wait for the drawing to finish and read until two reads agree, then save a copy
    // of what was read, so the picture is exactly the frame it claims.
    private Texture2D StillOfFrame(RenderTarget2D target)
    {
        var pixels = new Color[target.Width * target.Height];
        var check = new Color[pixels.Length];
        SdlNative.FinishGl();
        target.GetData(pixels);
        for (var attempt = 0; attempt < 8; attempt++)
        {
            SdlNative.FinishGl();
            target.GetData(check);
            if (System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(check.AsSpan())))
            {
                break;
            }

            Engine.Log.Warning($"Screenshot read {attempt + 1} did not match the one before; reading again");
            (pixels, check) = (check, pixels);
        }

        var still = new Texture2D(GraphicsDevice, target.Width, target.Height, false, SurfaceFormat.Color);
        still.SetData(pixels);
        return still;
    }

    private (int Width, int Height) BackBufferSize()
    {
        if (_options.Offscreen)
        {
            // The offscreen surface keeps its own size; the frame is drawn at the size the player asked for.
            return (_options.Width, _options.Height);
        }

        var pp = GraphicsDevice.PresentationParameters;
        return (System.Math.Max(pp.BackBufferWidth, 64), System.Math.Max(pp.BackBufferHeight, 64));
    }

    private void HandleWindowKeys(InputState input)
    {
        var altEnter = input.GetKeyDown(Key.Enter) && (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt));
        if ((input.GetKeyDown(Key.F11) || altEnter) && !_options.Offscreen)
        {
            _graphics.ToggleFullScreen();
        }
    }

    private void PaceFrame()
    {
        var target = _engine!.Time.TargetFrameRate;
        if (target <= 0 || _options.Frames != null)
        {
            _frameClock.Restart();
            return;
        }

        var budget = 1.0 / target;
        var remaining = budget - _frameClock.Elapsed.TotalSeconds;
        if (remaining > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        }

        while (_frameClock.Elapsed.TotalSeconds < budget)
        {
            Thread.SpinWait(50);
        }

        _frameClock.Restart();
    }
}
