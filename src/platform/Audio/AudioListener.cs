using Fletch.Platform.Scene;

namespace Fletch.Platform.Audio;

/// <summary>
/// Puts the engine's listener where this object is (put it on the player's camera): placed sounds are panned and quietened
/// from here. Moved after every frame's animation; with several listeners the last enabled wins.
/// </summary>
public sealed class AudioListener : Component
{
    /// <inheritdoc />
    protected internal override void OnEnable() => Place();

    /// <inheritdoc />
    protected internal override void LateUpdate() => Place();

    private void Place() => Engine.Audio.SetListener(Transform.Position, Transform.Right);
}
