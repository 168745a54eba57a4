namespace Fletch.Platform.Input;

/// <summary>
/// Keyboard keys by physical position on a US layout. Layout-specific characters come through
/// <see cref="InputState.TextInput"/>, not through keys.
/// </summary>
public enum Key
{
    /// <summary>No key; never reported as held.</summary>
    None = 0,

    /// <summary>The A key.</summary>
    A,
    /// <summary>The B key.</summary>
    B,
    /// <summary>The C key.</summary>
    C,
    /// <summary>The D key.</summary>
    D,
    /// <summary>The E key.</summary>
    E,
    /// <summary>The F key.</summary>
    F,
    /// <summary>The G key.</summary>
    G,
    /// <summary>The H key.</summary>
    H,
    /// <summary>The I key.</summary>
    I,
    /// <summary>The J key.</summary>
    J,
    /// <summary>The K key.</summary>
    K,
    /// <summary>The L key.</summary>
    L,
    /// <summary>The M key.</summary>
    M,
    /// <summary>The N key.</summary>
    N,
    /// <summary>The O key.</summary>
    O,
    /// <summary>The P key.</summary>
    P,
    /// <summary>The Q key.</summary>
    Q,
    /// <summary>The R key.</summary>
    R,
    /// <summary>The S key.</summary>
    S,
    /// <summary>The T key.</summary>
    T,
    /// <summary>The U key.</summary>
    U,
    /// <summary>The V key.</summary>
    V,
    /// <summary>The W key.</summary>
    W,
    /// <summary>The X key.</summary>
    X,
    /// <summary>The Y key.</summary>
    Y,
    /// <summary>The Z key.</summary>
    Z,

    /// <summary>The 0 key on the main row.</summary>
    D0,
    /// <summary>The 1 key on the main row.</summary>
    D1,
    /// <summary>The 2 key on the main row.</summary>
    D2,
    /// <summary>The 3 key on the main row.</summary>
    D3,
    /// <summary>The 4 key on the main row.</summary>
    D4,
    /// <summary>The 5 key on the main row.</summary>
    D5,
    /// <summary>The 6 key on the main row.</summary>
    D6,
    /// <summary>The 7 key on the main row.</summary>
    D7,
    /// <summary>The 8 key on the main row.</summary>
    D8,
    /// <summary>The 9 key on the main row.</summary>
    D9,

    /// <summary>Function key F1.</summary>
    F1,
    /// <summary>Function key F2.</summary>
    F2,
    /// <summary>Function key F3.</summary>
    F3,
    /// <summary>Function key F4.</summary>
    F4,
    /// <summary>Function key F5.</summary>
    F5,
    /// <summary>Function key F6.</summary>
    F6,
    /// <summary>Function key F7.</summary>
    F7,
    /// <summary>Function key F8.</summary>
    F8,
    /// <summary>Function key F9.</summary>
    F9,
    /// <summary>Function key F10.</summary>
    F10,
    /// <summary>Function key F11.</summary>
    F11,
    /// <summary>Function key F12.</summary>
    F12,

    /// <summary>The space bar.</summary>
    Space,
    /// <summary>Enter (either the main or the keypad key).</summary>
    Enter,
    /// <summary>Escape.</summary>
    Escape,
    /// <summary>Tab.</summary>
    Tab,
    /// <summary>Backspace.</summary>
    Backspace,
    /// <summary>Delete (forward delete).</summary>
    Delete,

    /// <summary>Left arrow.</summary>
    LeftArrow,
    /// <summary>Right arrow.</summary>
    RightArrow,
    /// <summary>Up arrow.</summary>
    UpArrow,
    /// <summary>Down arrow.</summary>
    DownArrow,

    /// <summary>Left Shift.</summary>
    LeftShift,
    /// <summary>Right Shift.</summary>
    RightShift,
    /// <summary>Left Control.</summary>
    LeftControl,
    /// <summary>Right Control.</summary>
    RightControl,
    /// <summary>Left Alt (Option on a Mac).</summary>
    LeftAlt,
    /// <summary>Right Alt (AltGr on many layouts).</summary>
    RightAlt,

    /// <summary>The backquote / tilde key left of 1 (opens the developer console).</summary>
    Backquote,
    /// <summary>The minus / underscore key.</summary>
    Minus,
    /// <summary>The equals / plus key on the main row (not the keypad plus).</summary>
    Plus,
    /// <summary>The comma / less-than key.</summary>
    Comma,
    /// <summary>The period / greater-than key.</summary>
    Period,
}
