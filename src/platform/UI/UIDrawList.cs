using System.Numerics;
using Fletch.Platform.Math;

namespace Fletch.Platform.UI;

/// <summary>
/// The UI of one frame as an ordered list of commands, back to front: canvases in sort order, each tree parent before children
/// and siblings in order. Built by <see cref="UISystem.BuildDrawList"/> into reused buffers (no allocation once they are big
/// enough). Quads and text lines entirely outside the clip in force are left out. Read it on the main thread, before the next build.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _commands = new UIDrawCommand[256];
    private UIRect[] _clips = new UIRect[16];
    private int _count;
    private int _clipDepth;
    private UIRect _screen;

    /// <summary>Number of commands.</summary>
    public int Count => _count;

    /// <summary>The commands in drawing order.</summary>
    public ReadOnlySpan<UIDrawCommand> Commands => _commands.AsSpan(0, _count);

    /// <summary>The command at <paramref name="index"/>.</summary>
    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref _commands[index];
        }
    }

    /// <summary>Screen size the list was built for, in pixels.</summary>
    public Vector2 ScreenSize => _screen.Size;

    /// <summary>Frame number (<see cref="Time.EngineTime.FrameCount"/>) of the last build.</summary>
    public int BuiltFrame { get; internal set; } = -1;

    internal UIRect CurrentClip => _clipDepth == 0 ? _screen : _clips[_clipDepth - 1];

    internal void Begin(int screenWidth, int screenHeight)
    {
        _count = 0;
        _clipDepth = 0;
        _screen = new UIRect(0f, 0f, screenWidth, screenHeight);
    }

    internal void AddQuad(UIRect rect, Color color, UISprite? sprite, Vector4 uv, Graphic source)
    {
        if (!rect.Overlaps(CurrentClip))
        {
            return;
        }

        Add(new UIDrawCommand(UIDrawKind.Quad, rect, color, sprite, uv, null, 0f, TextAnchor.UpperLeft, source));
    }

    internal void AddText(UIRect rect, string text, float fontSize, Color color, TextAnchor alignment, Graphic source)
    {
        if (!rect.Overlaps(CurrentClip))
        {
            return;
        }

        Add(new UIDrawCommand(UIDrawKind.Text, rect, color, null, default, text, fontSize, alignment, source));
    }

    internal void PushClip(UIRect rect)
    {
        var clip = rect.Intersect(CurrentClip);
        if (_clipDepth == _clips.Length)
        {
            Array.Resize(ref _clips, _clips.Length * 2);
        }

        _clips[_clipDepth++] = clip;
        Add(new UIDrawCommand(UIDrawKind.PushClip, clip, default, null, default, null, 0f, TextAnchor.UpperLeft, null));
    }

    internal void PopClip()
    {
        _clipDepth--;
        Add(new UIDrawCommand(UIDrawKind.PopClip, CurrentClip, default, null, default, null, 0f, TextAnchor.UpperLeft, null));
    }

    private void Add(in UIDrawCommand command)
    {
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[_count++] = command;
    }
}
