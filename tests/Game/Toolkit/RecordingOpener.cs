using Fletch.Platform.Addresses;

namespace Fletch.Tests.Game.Toolkit;

/// <summary>Keeps the addresses it was asked to open, applying the same rule as the system opener.</summary>
internal sealed class RecordingOpener : IAddressOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string address)
    {
        if (!WebAddress.TryParse(address, out _))
        {
            return false;
        }

        Opened.Add(address);
        return true;
    }
}
