using System.Diagnostics;
using Fletch.Platform.Logging;

namespace Fletch.Platform.Addresses;

/// <summary>
/// Opens checked web addresses with the system's handler (xdg-open on Linux, open on macOS, the shell's URL handler on
/// Windows through rundll32), passing the address as a single argument and never through a shell, so nothing in it can
/// become a command or an option. Refused addresses are logged and not opened.
/// </summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    private readonly Log _log;

    /// <summary>An opener that reports refusals and failures to <paramref name="log"/>.</summary>
    public SystemAddressOpener(Log log)
    {
        _log = log;
    }

    /// <inheritdoc />
    public bool Open(string address)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            _log.Warning($"Refused to open '{address}': only absolute http and https addresses are opened.");
            return false;
        }

        var start = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }

        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }
}
