using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Marlo.Engine;

/// <summary>
/// Grows the process's table of open files ahead of need. On Linux the kernel grows that table by doubling
/// when a new descriptor does not fit, and while it does so every thread that opens a file or a socket
/// waits for a grace period of the kernel (tens of milliseconds on a busy machine). Growing it once, early and
/// on a worker, keeps that wait out of a burst of downloads that would cross the next size.
/// </summary>
public static class DescriptorTable
{
    private const int DuplicateAtLeast = 0; // F_DUPFD

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int Fcntl(SafeFileHandle fd, int command, int lowest);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    /// <summary>
    /// Makes room for descriptors up to <paramref name="descriptors"/> - 1 (a duplicate of a descriptor of its
    /// own is made at that number or above, then closed). Does nothing where the table does not grow this way
    /// or the process may not open that many. Never fails.
    /// </summary>
    public static void Reserve(int descriptors)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsAndroid())
        {
            return;
        }
        try
        {
            using var any = File.OpenHandle("/dev/null", FileMode.Open, FileAccess.Read);
            var duplicate = Fcntl(any, DuplicateAtLeast, descriptors - 1);
            if (duplicate >= 0)
            {
                Close(duplicate);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
