namespace CharacterLevel;

/// <summary>The kind of a hit zone. Values are stored in level data, so they never change.</summary>
public enum TypePartOfBody
{
    /// <summary>A bow arrow in a living head earns the short slow motion.</summary>
    Head = 0,

    /// <summary>Upper arms, forearms and hands.</summary>
    Arm = 1,

    /// <summary>Pelvis, spine and chest: the zones an explosion pushes.</summary>
    Spine = 2,

    /// <summary>Thighs and shins.</summary>
    Leg = 3,
}
