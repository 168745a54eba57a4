/*
 * Compares the cost of the engine's full frame with a plain replay of that frame's mesh draws. The
 * parent side starts this same executable once per level with a child verb, and each child answers
 * with one line holding two times, which the parent parses and turns into ratios. Inside the
 * child, a MonoGame loop steps the engine to a settled frame, records its draws while the renderer
 * produces them, then times alternating blocks of rendered and replayed frames on one device and
 * one clock. Recording must come before the first replay, and the frame counter enforces that
 * order.
 */
using System.Diagnostics;
using System.Globalization;
using Fletch.Desktop;
using Fletch.Platform;
using Fletch.Platform.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fletch.Bench;

/// <summary>
/// The game's whole frame (scene, shadows, effects, UI, and wherever the frame goes before the window) against a bare MonoGame
/// loop that replays the same recorded mesh draws through one <see cref="BasicEffect"/> straight to the back buffer: levels 1, 4
/// and 10, each in a fresh process of this program, the engine held still on one frame so both draw the same thing. Prints the
/// worst of the three ratios. Run under xvfb-run (without a display the offscreen driver is used).
/// </summary>
public static class RenderBareBenchmark
{
    private const string ChildVerb = "render-bare-child";
    private static readonly string[] Levels = ["Level 1", "Level 4", "Level 10"];

    public static string Run(string[] args)
    {
        // Measure passes "render-bare" ahead of this verb, so the caller must have removed that
        // word before Run sees the arguments. The returned line has to reach standard output,
        // where the parent looks for it.
        if (args.Length >= 2 && args[0] == ChildVerb)
        {
            return RunChild(args[1]);
        }

        var worst = 0.0;
        var parts = new List<string>();
        foreach (var level in Levels)
        {
            var (game, bare) = Measure(level);
            // Above 1 the game's frame costs more than the bare one: 3.00 ms against 1.50 ms gives
            // 2.00.
            var ratio = game / bare;
            worst = System.Math.Max(worst, ratio);
            // The space is taken out of the level name so that each level stays one
            // space-separated field, such as Level1=2.00(3.00/1.50ms).
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{level.Replace(" ", string.Empty, StringComparison.Ordinal)}={ratio:0.00}({game:0.00}/{bare:0.00}ms)"));
        }

        return string.Create(CultureInfo.InvariantCulture, $"render-bare: ratio={worst:0.00} {string.Join(' ', parts)}");
    }

    private static (double Game, double Bare) Measure(string level)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so "Level 10" arrives whole despite its
        // space.
        foreach (var arg in new[] { "render-bare", ChildVerb, level })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            // Other output may surround the result, so only a line of exactly three fields such as
            // "child: 3.1234 1.5617" is accepted.
            if (parts.Length == 3 && parts[0] == "child:")
            {
                return (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture));
            }
        }

        // The exit code is not consulted: a missing result line is the sign of failure, and both
        // streams go into the message to show why.
        throw new InvalidOperationException($"The render run of '{level}' printed no times:\n{output}\n{error}");
    }

    private static string RunChild(string level)
    {
        var offscreen = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (offscreen)
        {
            Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
        }

        // The process id keeps the data of children running at the same time apart.
        var data = Path.Combine(Path.GetTempPath(), "fletch-bench-bare-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var game = new BareComparison(new DesktopOptions { Level = level, NoAds = true, DataDirectory = data, Offscreen = offscreen }, data);
        // Blocks until Draw calls Exit after the last round; the two times are final only then.
        game.Run();
        try
        {
            // A folder that cannot be removed because of an I/O error must not cost the finished
            // measurement.
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        // Game time first, bare time second: Measure reads the fields by position.
        return string.Create(CultureInfo.InvariantCulture, $"child: {game.GameMs:0.0000} {game.BareMs:0.0000}");
    }

    /// <summary>Plays the level for a few seconds, records one frame's draws, then alternates blocks of game frames and bare replays.</summary>
    private sealed class BareComparison : Game
    {
        /// <summary>
        /// At 1/60 s a step this is about two seconds of game time.
        /// </summary>
        private const int SettleFrames = 120;
        private const int BlockFrames = 40;
        /// <summary>
        /// A round is one game block and one bare block, so 8 rounds time 2 × 8 × 40 = 640 frames.
        /// </summary>
        private const int Rounds = 8;
        private readonly DesktopOptions _options;
        private readonly string _data;
        private readonly Stopwatch _clock = new();
        private Fletch.Platform.Engine? _engine;
        private FrameRenderer? _renderer;
        private FrameOutput? _output;
        private GameRun? _run;
        private BasicEffect? _bare;
        private AlphaTestEffect? _bareAlphaTest;
        /// <summary>
        /// Kept here after the renderer lets go of it, so every replay reads the same list of
        /// draws.
        /// </summary>
        private DrawRecording? _recording;
        private int _frame;
        private int _round;
        private int _inBlock;
        private bool _bareBlock;

        public BareComparison(DesktopOptions options, string data)
        {
            _options = options;
            _data = data;
            // The manager registers itself with the game, so no reference is kept. Vertical sync
            // is off here and the fixed time step below, because either wait would pull both sides
            // towards the same frame time and hide the difference.
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = options.Width,
                PreferredBackBufferHeight = options.Height,
                GraphicsProfile = GraphicsProfile.HiDef,
                PreferMultiSampling = false,
                PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
                SynchronizeWithVerticalRetrace = false,
            };
            IsFixedTimeStep = false;
        }

        /// <summary>
        /// Holds the lowest block mean so far; starting at the maximum lets the first block replace
        /// it.
        /// </summary>
        public double GameMs { get; private set; } = double.MaxValue;

        public double BareMs { get; private set; } = double.MaxValue;

        protected override void Initialize()
        {
            base.Initialize();
            _engine = new Fletch.Platform.Engine(new EngineOptions { Log = Log.Silent(), DataDirectory = _data });
            // The device does not exist yet in the constructor, so everything that needs it is
            // built here.
            _renderer = new FrameRenderer(GraphicsDevice, _engine, _options);
            _output = new FrameOutput(GraphicsDevice);
            _bare = new BasicEffect(GraphicsDevice) { PreferPerPixelLighting = true };
            // BasicEffect has no alpha test, so cut-out draws need this second effect; a pixel
            // passes when its alpha reaches the draw's reference.
            _bareAlphaTest = new AlphaTestEffect(GraphicsDevice) { AlphaFunction = CompareFunction.GreaterEqual, FogEnabled = false };
            _run = GameRun.Start(_engine, _options, _engine.Log) ?? throw new InvalidOperationException("The run did not start.");
        }

        protected override void Update(GameTime gameTime)
        {
            // The engine runs until the level stands ready, then holds still: both sides draw the same frame.
            if (_frame < SettleFrames)
            {
                _renderer!.SetScreenSize(_options.Width, _options.Height);
                // A fixed step makes the game time played independent of how fast the machine
                // draws.
                _engine!.RunFrame(1f / 60f);
            }

            base.Update(gameTime);
        }

        protected override void Draw(GameTime gameTime)
        {
            _frame++;
            // The recording is attached just before the settled frame is drawn, so it catches that
            // one frame from its start.
            if (_frame == SettleFrames)
            {
                _recording = new DrawRecording();
                _renderer!.Scene.Recording = _recording;
            }

            if (_frame <= SettleFrames + 30 || !_bareBlock)
            {
                _output!.Draw(_renderer!, _options.Width, _options.Height, offscreenTarget: _options.ScreenshotPath != null);
                // Detached straight after the draw, so later game frames neither add to the
                // recording nor pay for it.
                _renderer!.Scene.Recording = null;
            }
            else
            {
                Replay();
            }

            base.Draw(gameTime);
            // Restarting on each of the first 150 frames leaves the clock running from the end of
            // frame 150. Frames 151 to 190 then form the first game block and 191 to 230 the first
            // bare one.
            if (_frame <= SettleFrames + 30)
            {
                _clock.Restart();
                return;
            }

            // Frame to frame, present included: the same measure a player's frame rate is.
            if (++_inBlock == BlockFrames)
            {
                // 40 frames in 120 ms give 3 ms a frame.
                var ms = _clock.Elapsed.TotalMilliseconds / BlockFrames;
                if (_bareBlock)
                {
                    // Interference from other work mostly adds time, so the fastest block is the
                    // steadiest figure.
                    BareMs = System.Math.Min(BareMs, ms);
                    // Counted after bare blocks only, so both sides have run equally often when
                    // the loop ends.
                    _round++;
                }
                else
                {
                    GameMs = System.Math.Min(GameMs, ms);
                }

                _bareBlock = !_bareBlock;
                _inBlock = 0;
                if (_round == Rounds)
                {
                    Exit();
                }

                _clock.Restart();
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // Device resources go before the base call, which disposes the device; the null
                // checks cover an Initialize that failed halfway.
                _bare?.Dispose();
                _bareAlphaTest?.Dispose();
                _output?.Dispose();
                _renderer?.Dispose();
                _run?.Dispose();
            }

            base.Dispose(disposing);
        }

        private void Replay()
        {
            var device = GraphicsDevice;
            var effect = _bare!;
            var alphaTest = _bareAlphaTest!;
            var recording = _recording!;
            // Selecting the back buffer also resets the viewport, so it must precede the viewports
            // set per view.
            device.SetRenderTarget(null);
            for (var v = 0; v < recording.Views.Count; v++)
            {
                var view = recording.Views[v];
                // A view owns the draws up to the next view's first: with first draws 0 and 12 and
                // 20 draws in total, the ranges are 0–11 and 12–19. A view without draws still
                // clears.
                var end = v + 1 < recording.Views.Count ? recording.Views[v + 1].FirstDraw : recording.Draws.Count;
                device.Viewport = view.Viewport;
                if (view.Clear != 0)
                {
                    device.Clear(view.Clear, view.ClearColor, 1f, 0);
                }

                effect.View = view.ViewMatrix;
                effect.Projection = view.Projection;
                alphaTest.View = view.ViewMatrix;
                alphaTest.Projection = view.Projection;
                effect.AmbientLightColor = view.Ambient;
                effect.FogEnabled = view.Fog;
                effect.FogColor = view.FogColor;
                effect.FogStart = view.FogStart;
                effect.FogEnd = view.FogEnd;
                SetLight(effect.DirectionalLight0, view.Light0);
                SetLight(effect.DirectionalLight1, view.Light1);
                SetLight(effect.DirectionalLight2, view.Light2);
                for (var i = view.FirstDraw; i < end; i++)
                {
                    var draw = recording.Draws[i];
                    device.SamplerStates[0] = draw.Sampler;
                    device.RasterizerState = draw.Rasterizer;
                    device.BlendState = draw.Blend;
                    device.DepthStencilState = draw.Depth;
                    device.SetVertexBuffer(draw.Vertices);
                    device.Indices = draw.Indices;
                    // A negative reference marks a draw without alpha test; zero still takes this
                    // branch.
                    if (draw.AlphaTestReference >= 0)
                    {
                        alphaTest.World = draw.World;
                        alphaTest.DiffuseColor = draw.Diffuse;
                        alphaTest.Alpha = draw.Alpha;
                        alphaTest.VertexColorEnabled = draw.VertexColors;
                        alphaTest.Texture = draw.Texture;
                        alphaTest.ReferenceAlpha = draw.AlphaTestReference;
                        // Apply sends the values set above to the device, so it must follow them
                        // and precede the draw.
                        alphaTest.CurrentTechnique.Passes[0].Apply();
                        device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, draw.Start, draw.Primitives);
                        continue;
                    }

                    // One effect serves all these draws, so each value is set again; otherwise the
                    // previous draw's would carry over.
                    effect.World = draw.World;
                    effect.DiffuseColor = draw.Diffuse;
                    effect.Alpha = draw.Alpha;
                    effect.EmissiveColor = draw.Emissive;
                    effect.SpecularColor = draw.Specular;
                    effect.SpecularPower = draw.SpecularPower;
                    effect.LightingEnabled = draw.Lighting;
                    effect.VertexColorEnabled = draw.VertexColors;
                    effect.TextureEnabled = draw.Texture != null;
                    effect.Texture = draw.Texture;
                    effect.CurrentTechnique.Passes[0].Apply();
                    device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, draw.Start, draw.Primitives);
                }
            }
        }

        private static void SetLight(DirectionalLight slot, DrawRecording.Light light)
        {
            // Disabled lights are copied too, or a light from the previous view would stay on.
            slot.Enabled = light.Enabled;
            slot.Direction = light.Direction;
            slot.DiffuseColor = light.Diffuse;
            slot.SpecularColor = light.Specular;
        }
    }
}
