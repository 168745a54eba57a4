namespace CharacterLevel;

/// <summary>A character the player must protect; its face is switched by its situation.</summary>
public class Resident : Character
{
    private ResidentEmotions? _residentEmotions;

    /// <summary>The resident's face.</summary>
    public ResidentEmotions Emotions
    {
        get => _residentEmotions ?? throw new InvalidOperationException($"Resident '{Name}' has no face.");
        set => _residentEmotions = value;
    }
}
