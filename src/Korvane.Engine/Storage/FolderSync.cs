using System.Runtime.InteropServices;
using System.Text;

namespace Korvane.Engine.Storage;

/// <summary>
/// Makes a folder's entries lasting, so a file renamed into it survives a power cut. .NET opens no
/// handle on a folder, so on Unix this asks libc directly; Windows has no such step and is skipped.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    // Same number on Linux and the BSDs: the file system cannot sync a folder, which is no error of ours.
    private const int InvalidArgument = 22;

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var descriptor = open(Encoding.UTF8.GetBytes(folder + "\0"), ReadOnly);
        if (descriptor < 0)
        {
            throw Failure("open", folder);
        }

        try
        {
            if (fsync(descriptor) != 0 && Marshal.GetLastPInvokeError() != InvalidArgument)
            {
                throw Failure("sync", folder);
            }
        }
        finally
        {
            _ = close(descriptor);
        }
    }

    private static IOException Failure(string step, string folder) =>
        new($"Cannot {step} the folder '{folder}' to make its files lasting: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}.");

#pragma warning disable SA1300, IDE1006 // libc's own names
    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int descriptor);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int descriptor);
#pragma warning restore SA1300, IDE1006
}
