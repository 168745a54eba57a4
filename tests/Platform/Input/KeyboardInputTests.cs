/*
 * Checks key and text input frame by frame through a scripted source. Each test queues its actions
 * first and then runs frames, because the script is played out as frames begin. Traces use one
 * letter per frame: D for down, H for held, U for up.
 */
using Fletch.Platform.Input;

namespace Fletch.Tests.Platform.Input;

public class KeyboardInputTests
{
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.A)]
    [InlineData(Key.Period)]
    [InlineData(Key.F12)]
    public void TapIsDownOneFrameAndUpTheNext(Key key)
    {
        var rig = new InputRig();
        rig.Script.TapKey(key).Wait(1);

        var trace = rig.Trace(3, s => InputRig.Edge(s.GetKeyDown(key), s.GetKey(key), s.GetKeyUp(key)));

        Assert.Equal("DU.", trace);
    }

    [Fact]
    public void HeldKeysAreIndependent()
    {
        var rig = new InputRig();
        rig.Script.KeyDown(Key.LeftShift).KeyDown(Key.W).Wait(1).KeyUp(Key.LeftShift).KeyUp(Key.W);

        // The trace fits one frame per scripted step: shift goes down, W goes down, one wait,
        // shift comes up, W comes up. Shift thus stays held while W is pressed.
        var shift = rig.Trace(5, s => InputRig.Edge(s.GetKeyDown(Key.LeftShift), s.GetKey(Key.LeftShift), s.GetKeyUp(Key.LeftShift)));

        Assert.Equal("DHHU.", shift);
        Assert.False(rig.State.GetKey(Key.RightShift));
    }

    [Fact]
    public void NoKeyIsNeverHeld()
    {
        var rig = new InputRig();
        // Tries both ways of pressing a key, set directly and queued in the script.
        rig.Script.SetKey(Key.None, true);
        rig.Script.KeyDown(Key.None);

        rig.Frame();

        Assert.False(rig.State.GetKeyDown(Key.None));
        Assert.False(rig.State.GetKey(Key.None));
    }

    [Fact]
    public void TypedTextLastsOneFrame()
    {
        var rig = new InputRig();
        rig.Script.Type("Fé!").Wait(1);

        rig.Frame();
        Assert.Equal("Fé!", rig.State.TextInput);
        Assert.Equal("Fé!", rig.State.TextInputChars.ToString());
        // Reading twice must return the same string object, so repeated reads in a frame build no
        // new text.
        Assert.Same(rig.State.TextInput, rig.State.TextInput);

        rig.Frame();
        Assert.Same(string.Empty, rig.State.TextInput);
        Assert.True(rig.State.TextInputChars.IsEmpty);
    }
}
