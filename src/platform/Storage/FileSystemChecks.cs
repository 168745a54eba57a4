using System.Runtime.InteropServices;

namespace Fletch.Platform.Storage;

/// <summary>
/// The two file-system questions .NET cannot answer on its own: what kind of entry a path is before opening it (opening a
/// FIFO for reading blocks until someone writes to it), and flushing a folder so a rename inside it survives a power cut.
/// Linux only; elsewhere the answers are "unknown" and "not flushed", and callers carry on as before.
/// </summary>
internal static class FileSystemChecks
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int StatxBufferSize = 256;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int ReadOnly = 0;
    private const int CloseOnExec = 0x80000;

    private static bool _statxMissing;

    /// <summary>What a path is, by its own entry (links followed).</summary>
    internal enum EntryKind
    {
        Unknown,
        Missing,
        RegularFile,
        Other,
    }

    /// <summary>The kind of entry at <paramref name="path"/> and, for a regular file, its size in bytes.</summary>
    internal static EntryKind Inspect(string path, out long size)
    {
        size = 0;
        if (!OperatingSystem.IsLinux() || _statxMissing)
        {
            return EntryKind.Unknown;
        }

        var buffer = new byte[StatxBufferSize];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                // ENOENT and ENOTDIR: nothing there.
                return errno is 2 or 20 ? EntryKind.Missing : EntryKind.Unknown;
            }
        }
        catch (Exception exception) when (exception is EntryPointNotFoundException or DllNotFoundException)
        {
            _statxMissing = true;
            return EntryKind.Unknown;
        }

        var mode = BitConverter.ToUInt16(buffer, ModeOffset);
        if ((mode & TypeMask) != RegularFile)
        {
            return EntryKind.Other;
        }

        size = BitConverter.ToInt64(buffer, SizeOffset);
        return EntryKind.RegularFile;
    }

    /// <summary>Forces the folder's own entries (a rename just made in it) to disk. False when that could not be done.</summary>
    internal static bool FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var descriptor = Open(folder, ReadOnly | CloseOnExec);
            if (descriptor < 0)
            {
                return false;
            }

            var synced = Fsync(descriptor) == 0;
            return Close(descriptor) == 0 && synced;
        }
        catch (Exception exception) when (exception is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
