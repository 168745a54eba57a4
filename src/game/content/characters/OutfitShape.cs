namespace Content;

/// <summary>What a look adds to or takes from the plain body; the bones, colliders and hit zones stay the same for all.</summary>
public sealed record OutfitShape
{
    public Headwear Headwear { get; init; } = Headwear.ShortHair;

    /// <summary>Short sleeves: the upper arms show skin below the shoulder.</summary>
    public bool BareArms { get; init; }

    /// <summary>Shorts: the shins show skin.</summary>
    public bool Shorts { get; init; }

    /// <summary>A skirt flaring from the hips.</summary>
    public bool Skirt { get; init; }

    /// <summary>Boots instead of low shoes.</summary>
    public bool Boots { get; init; }

    /// <summary>Breast pockets.</summary>
    public bool Pockets { get; init; }

    /// <summary>Pockets on the thighs.</summary>
    public bool CargoPockets { get; init; }

    public bool Collar { get; init; }

    public bool Tie { get; init; }

    public bool Scarf { get; init; }

    public bool Vest { get; init; }

    public bool Beard { get; init; }

    /// <summary>Stripes down the sleeves and trouser legs.</summary>
    public bool Stripes { get; init; }

    /// <summary>Braces over the shoulders down to the trousers (dungarees).</summary>
    public bool Straps { get; init; }
}
