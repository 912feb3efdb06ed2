using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace AirtimeRush.Engine;

/// <summary>A regular file too large, of the wrong kind or unreadable; the message says which.</summary>
public sealed class BoundedFileException(string message) : IOException(message);

/// <summary>
/// Reads data files that anybody may have replaced: only regular files are read (a pipe would
/// block the start, a device may never end), and never more than a given number of bytes.
/// </summary>
public static partial class BoundedFile
{
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new BoundedFileException("is a folder, not a file");
        using var stream = OpenRegular(path);
        if (stream.Length > maxBytes)
            throw new BoundedFileException($"is {Size(stream.Length)}; at most {Size(maxBytes)} is read");
        // The length may grow while reading; never take more than the cap.
        var buffer = new byte[Math.Min(maxBytes, (int)stream.Length) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw new BoundedFileException($"is larger than {Size(maxBytes)}");
                Array.Resize(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new BoundedFileException($"is larger than {Size(maxBytes)}");
        Array.Resize(ref buffer, total);
        return buffer;
    }

    private static FileStream OpenRegular(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);

        // Opened without blocking, so a pipe with no writer answers at once instead of waiting.
        int flags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 : 0x4 | 0x1000000; // O_NONBLOCK | O_CLOEXEC
        int fd = open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new BoundedFileException(errno == 2 ? (File.Exists(path) || new FileInfo(path).LinkTarget != null ? "is a link to nothing" : "does not exist") : $"cannot be opened (error {errno})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Read, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            handle.Dispose();
            throw new BoundedFileException("is not a regular file");
        }
        // Pipes and sockets cannot seek; a regular file always can.
        if (!stream.CanSeek || handle.IsAsync)
        {
            stream.Dispose();
            throw new BoundedFileException("is not a regular file (a pipe or a device)");
        }
        return stream;
    }

    private static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MB" : $"{bytes} bytes";

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
