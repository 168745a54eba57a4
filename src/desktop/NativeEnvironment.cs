using System.Runtime.InteropServices;

namespace Fletch.Desktop;

/// <summary>
/// Sets variables in the process's native environment, where SDL and Mesa read them; <see cref="Environment.SetEnvironmentVariable(string, string)"/>
/// only changes .NET's own copy on Linux.
/// </summary>
internal static class NativeEnvironment
{
    /// <summary>Sets <paramref name="name"/> unless the user already did, in both environments; false where there is no C library to ask.</summary>
    public static bool SetIfUnset(string name, string value)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name)))
        {
            return true;
        }

        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return false;
        }

        try
        {
            return SetEnv(name, value, 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // A plain import: the generated kind needs unsafe code in the project for one call made once at start-up.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
