namespace CharacterLevel;

/// <summary>A resident's face: whatever its situation asks for, and the death face when it dies.</summary>
public class ResidentEmotions : EmotionCharacter
{
    private Emotion _simpleEmotion;
    private Emotion _joyEmotion;
    private Emotion _fearEmotion;
    private Emotion _sadEmotion;

    /// <summary>Heard with the faces (a cheer with joy, a scream with fear); set when the resident is built.</summary>
    public CharacterVoice? Voice { get; set; }

    /// <summary>The calm face.</summary>
    public Emotion SimpleEmotion
    {
        get => _simpleEmotion;
        set => _simpleEmotion = value;
    }

    /// <summary>The rescued face.</summary>
    public Emotion JoyEmotion
    {
        get => _joyEmotion;
        set => _joyEmotion = value;
    }

    /// <summary>The threatened face.</summary>
    public Emotion FearEmotion
    {
        get => _fearEmotion;
        set => _fearEmotion = value;
    }

    /// <summary>The sad face.</summary>
    public Emotion SadEmotion
    {
        get => _sadEmotion;
        set => _sadEmotion = value;
    }

    /// <summary>Shows the rescued face.</summary>
    public void ShowJoyEmotion() => SetEmotion(_joyEmotion);

    /// <summary>Shows the threatened face.</summary>
    public void ShowFearEmotion() => SetEmotion(_fearEmotion);

    /// <summary>Shows the calm face.</summary>
    public void ShowSimpleEmotion() => SetEmotion(_simpleEmotion);

    /// <summary>Shows the sad face.</summary>
    public void ShoeSadEmotion() => SetEmotion(_sadEmotion);
}
