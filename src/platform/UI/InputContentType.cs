namespace Fletch.Platform.UI;

/// <summary>What an <see cref="InputField"/> accepts, checked for every typed character (and for text set from code).</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>As <see cref="Standard"/> (there is no autocorrection on desktop).</summary>
    Autocorrected,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
    /// <summary>Digits, one leading minus sign and one decimal point ('.'; a typed ',' becomes '.').</summary>
    DecimalNumber,
    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
    /// <summary>Letters, single spaces and one apostrophe; each word starts upper case and goes on lower case.</summary>
    Name,
    /// <summary>ASCII letters and digits, one '@', the e-mail punctuation !#$%&amp;'*+-/=?^_`{|}~ and non-consecutive dots.</summary>
    EmailAddress,
    /// <summary>Any printable character, shown masked.</summary>
    Password,
    /// <summary>Digits only, shown masked.</summary>
    Pin,
    /// <summary>As <see cref="Standard"/>; for callers that validate on their own.</summary>
    Custom,
}
