namespace Fletch.Platform.Addresses;

/// <summary>Opens a web address with whatever the system uses for it (the browser). Main thread; never blocks on the handler.</summary>
public interface IAddressOpener
{
    /// <summary>Hands <paramref name="address"/> to the system; false (after a log line) when it was refused or could not be started.</summary>
    bool Open(string address);
}
