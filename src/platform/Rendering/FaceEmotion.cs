namespace Fletch.Platform.Rendering;

/// <summary>The faces <see cref="FaceTextures"/> can draw on a character's eye and mouth quads.</summary>
public enum FaceEmotion
{
    /// <summary>Calm: open eyes, a small smile.</summary>
    Simple,

    /// <summary>Happy: eyes closed in arcs, an open smile.</summary>
    Joy,

    /// <summary>Frightened: wide eyes with tiny pupils, raised brows, a round open mouth.</summary>
    Fear,

    /// <summary>Sad: brows up in the middle, eyes down, a tear, a frown.</summary>
    Sad,

    /// <summary>Angry: brows down in a V, gritted teeth.</summary>
    Angry,

    /// <summary>Dead: crosses for eyes, a flat mouth with the tongue out.</summary>
    Death,
}
