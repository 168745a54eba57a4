using Fletch.Platform.Rendering;

namespace CharacterLevel;

/// <summary>A face: the eye and mouth textures. A missing half leaves that part of the face as it was.</summary>
public readonly record struct Emotion(TextureData? Eyes, TextureData? Mouth);
