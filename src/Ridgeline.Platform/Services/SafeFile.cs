using System;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;

namespace Ridgeline.Platform;

/// <summary>
/// Reading the game's data files defensively: only regular files (never a named pipe, a device or a
/// folder, also not through a link) and only up to a size cap, so a strange file can neither block the
/// game nor fill its memory. Also the folder sync that makes a rename durable.
/// </summary>
public static class SafeFile
{
    /// <summary>The problem text of a file that does not exist.</summary>
    public const string Missing = "it does not exist";

    /// <summary>
    /// The bytes of <paramref name="path"/>, or null with <paramref name="problem"/> saying why not
    /// (<see cref="Missing"/>, not a regular file, larger than <paramref name="maxBytes"/>, a read error).
    /// </summary>
    public static byte[]? ReadBytes(string path, long maxBytes, out string? problem)
    {
        problem = Check(path, maxBytes, out long length);
        if (problem is not null) return null;
        if (length == 0) return Array.Empty<byte>();
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            // the size may have changed since it was looked at: read one byte past the cap at most
            var buffer = new byte[Math.Min(length, maxBytes) + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes)
            {
                problem = $"it is larger than {maxBytes} bytes";
                return null;
            }
            return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The text of <paramref name="path"/> (UTF-8, a byte-order mark skipped), or null as <see cref="ReadBytes"/>.</summary>
    public static string? ReadText(string path, long maxBytes, out string? problem)
    {
        var bytes = ReadBytes(path, maxBytes, out problem);
        if (bytes is null) return null;
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>Why <paramref name="path"/> may not be read (null: it may), and its size.</summary>
    public static string? Check(string path, long maxBytes, out long length)
    {
        length = 0;
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists) return Directory.Exists(path) ? "it is a folder" : Missing;
            length = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
        string? kind = NonRegularKind(path);
        if (kind is not null) return $"it is not a regular file but {kind}";
        if (length > maxBytes) return $"it is larger than {maxBytes} bytes ({length} bytes)";
        return null;
    }

    /// <summary>
    /// Flushes <paramref name="folder"/>'s entries to disk, so a file renamed into it stays renamed after a
    /// power cut. Best effort: where the system has no such call it does nothing.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Native.open(folder, 0);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // a system without these calls; the rename itself is still atomic
        }
    }

    // ---- the kind of file ----

    private const uint KindMask = 0xF000;
    private const uint Regular = 0x8000;

    /// <summary>
    /// "a named pipe", "a device"... for a file that is not regular; null for a regular file or when it
    /// cannot be told. Where it cannot be told, pipes and devices still report no size, and a file of no
    /// size is never opened (<see cref="ReadBytes"/>), so it cannot block.
    /// </summary>
    private static string? NonRegularKind(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        int modeOffset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 or Architecture.LoongArch64 or Architecture.RiscV64 => 16,
            _ => -1,
        };
        if (modeOffset < 0) return null;
        try
        {
            var buffer = new byte[256];
            if (Native.stat(path, buffer) != 0) return null; // gone meanwhile: the read reports it
            uint mode = BitConverter.ToUInt32(buffer, modeOffset) & KindMask;
            return mode switch
            {
                Regular => null,
                0x1000 => "a named pipe",
                0x2000 => "a character device",
                0x6000 => "a block device",
                0x4000 => "a folder",
                0xC000 => "a socket",
                _ => "a special file",
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static class Native
    {
        private const string Lib = "libc";

        [DllImport(Lib, EntryPoint = "stat", SetLastError = true)]
        public static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

        [DllImport(Lib, EntryPoint = "open", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport(Lib, EntryPoint = "fsync", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport(Lib, EntryPoint = "close", SetLastError = true)]
        public static extern int close(int fd);
    }
}
