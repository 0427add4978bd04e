using System.Runtime.InteropServices;

namespace Qorv.Bench.Shared;

/// <summary>
/// Sets an environment variable for native code in this process too (SDL, X11 read the C
/// environment; .NET's own setter changes only its managed copy on Unix).
/// </summary>
internal static partial class NativeEnvironment
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows()) SetEnv(name, value, 1);
    }
}
