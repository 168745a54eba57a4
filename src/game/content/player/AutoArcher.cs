using System.Numerics;
using Fletch.Platform.Input;
using Fletch.Platform.Scene;

namespace Content;

/// <summary>
/// Plays the range by itself: takes over the input and draws for a second, releases and waits, over and over, turning a
/// little between shots. Only for looking at the weapon without a player.
/// </summary>
public sealed class AutoArcher : Component
{
    private ScriptedInput? _script;
    private int _shot;

    protected override void Start()
    {
        _script = new ScriptedInput();
        Input.Source = _script;
        _script.SetPointer(Centre, false);
        _script.Wait(10);
    }

    protected override void Update()
    {
        if (_script is not { IsIdle: true })
        {
            return;
        }

        // Small drags between shots spread the arrows over the wall.
        var side = (_shot % 3 - 1) * 60f;
        _shot++;
        _script.PressAt(Centre).Hold(50).Release().Wait(30).PressAt(Centre).DragTo(Centre + new Vector2(side, 0f), 10).Release().Wait(5);
    }

    private Vector2 Centre => new(Fletch.Platform.Rendering.RenderWorld.For(Engine).ScreenWidth * 0.4f, Fletch.Platform.Rendering.RenderWorld.For(Engine).ScreenHeight * 0.55f);
}
