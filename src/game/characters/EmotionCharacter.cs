using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace CharacterLevel;

/// <summary>A character's face, switched by swapping the textures of the eye and mouth quads; shows the death face on death.</summary>
public class EmotionCharacter : Component
{
    private Renderer? _eyes;
    private Renderer? _mouth;
    private CharacterRagdoll? _characterRagdoll;
    private Emotion _deathEmotion;

    /// <summary>The eyes quad.</summary>
    public Renderer? Eyes
    {
        get => _eyes;
        set => _eyes = value;
    }

    /// <summary>The mouth quad.</summary>
    public Renderer? Mouth
    {
        get => _mouth;
        set => _mouth = value;
    }

    /// <summary>The character whose death shows <see cref="DeathEmotion"/>. Set before the object goes live.</summary>
    public CharacterRagdoll? CharacterRagdoll
    {
        get => _characterRagdoll;
        set => _characterRagdoll = value;
    }

    /// <summary>The face shown on death.</summary>
    public Emotion DeathEmotion
    {
        get => _deathEmotion;
        set => _deathEmotion = value;
    }

    /// <summary>Puts each present half of <paramref name="emotion"/> on this renderer's own material copy.</summary>
    protected void SetEmotion(Emotion emotion)
    {
        if (emotion.Eyes != null && _eyes?.Material is { } eyes)
        {
            eyes.MainTexture = emotion.Eyes;
        }

        if (emotion.Mouth != null && _mouth?.Material is { } mouth)
        {
            mouth.MainTexture = emotion.Mouth;
        }
    }

    protected override void Awake()
    {
        if (_characterRagdoll is { } ragdoll)
        {
            Subscriptions.Add(h => ragdoll.CharacterDied += h, h => ragdoll.CharacterDied -= h, ShowDeathEmotion);
        }
    }

    private void ShowDeathEmotion(CharacterRagdoll ragdoll) => SetEmotion(_deathEmotion);
}
