using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Trelka.Engine;

/// <summary>
/// Opens a file for reading only when it is an ordinary file. Opening a named pipe waits for a writer
/// that may never come, so a pipe given where a picture or a record is expected would stall the
/// program; here it is refused at once, as is anything else that cannot seek (a socket, a terminal).
/// </summary>
public static partial class RegularFile
{
    // Linux values: open for reading, without waiting on a pipe, not inherited by child processes.
    private const int ReadOnlyNoWait = 0x800 | 0x80000;

    /// <summary>
    /// A stream over the file. Throws <see cref="FileNotFoundException"/> when there is none,
    /// <see cref="UnauthorizedAccessException"/> when it may not be read, and <see cref="IOException"/>
    /// when it is not an ordinary file or cannot be opened.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux())
        {
            var plain = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return plain.CanSeek ? plain : Refuse(plain, path);
        }

        int fd = Open(Path.GetFullPath(path), ReadOnlyNoWait);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 or 20 => new FileNotFoundException($"No file {path}.", path),
                1 or 13 => new UnauthorizedAccessException($"{path} may not be read."),
                _ => new IOException($"{path} could not be opened (error {errno})."),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            handle.Dispose();
            throw new IOException($"{path} is not an ordinary file.", e);
        }
        return stream.CanSeek ? stream : Refuse(stream, path);
    }

    /// <summary>The whole file, refused with <see cref="IOException"/> before reading when it holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using FileStream stream = OpenRead(path);
        long length = stream.Length;
        if (length > maxBytes)
            throw new IOException($"{path} holds {length} bytes, more than the {maxBytes} it may hold.");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static FileStream Refuse(FileStream stream, string path)
    {
        stream.Dispose();
        throw new IOException($"{path} is not an ordinary file.");
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
