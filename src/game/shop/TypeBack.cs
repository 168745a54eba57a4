namespace UI.Shop;

/// <summary>The colour scheme of a panel's item buttons; the value indexes the buttons' frame and background pictures.</summary>
public enum TypeBack
{
    Blue = 0,
    Pink = 1,
}
