namespace Data;

/// <summary>Sums for the progress's counts, which stop at the 32-bit limits instead of wrapping round to the other sign.</summary>
public static class Saturating
{
    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held within the range of a 32-bit int.</summary>
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
