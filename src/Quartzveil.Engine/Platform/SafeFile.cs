using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Quartzveil.Engine;

/// <summary>
/// The one way the game opens a file that someone else may have put there (a save, the log, settings, art,
/// sounds, scenarios). The last part of the path is never followed as a link, opening never waits (a named
/// pipe in a file's place would otherwise hang the start), the handle that is read from is the one checked
/// to be a regular file, and nothing bigger than the caller's limit is read or allocated, whatever the file
/// claims. Everything it refuses is a <see cref="FileRefusedException"/>, an <see cref="IOException"/>, so
/// callers that already treat a failed read as a bad file need nothing new.
/// </summary>
public static class SafeFile
{
    /// <summary>Reads a whole regular file of at most <paramref name="limit"/> bytes.</summary>
    public static byte[] ReadAllBytes(string path, long limit)
    {
        using var stream = OpenRead(path, limit);
        return ReadUpTo(stream, path, limit);
    }

    /// <summary>
    /// Reads what is left of a stream from <see cref="OpenRead"/>, at most <paramref name="limit"/> bytes: for a caller
    /// that asks the same handle something else too (when it was written, say).
    /// </summary>
    public static byte[] ReadToEnd(FileStream stream, long limit) => ReadUpTo(stream, stream.Name, limit);

    /// <summary>Reads a whole regular file as UTF-8, a leading byte-order mark dropped; bad bytes become U+FFFD.</summary>
    public static string ReadAllText(string path, long limit) => DecodeUtf8(ReadAllBytes(path, limit));

    /// <summary>UTF-8 text without its byte-order mark, as editors may write one.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes[BomLength(bytes)..]);

    /// <summary>How many bytes of UTF-8's byte-order mark the text begins with (some editors write one): 3 or 0.</summary>
    public static int BomLength(ReadOnlySpan<byte> bytes) => bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;

    /// <summary>Opens a regular file for reading; refused when it is bigger than <paramref name="limit"/> bytes now.</summary>
    public static FileStream OpenRead(string path, long limit)
    {
        var stream = Open(path, OpenFor.Read);
        try
        {
            if (stream.Length > limit) throw new FileRefusedException($"{path} is {stream.Length} bytes, more than the {limit} it may have");
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens a regular file to append to, making it when it does not exist. A new file is made exclusively, so a
    /// link or file planted in its place by someone else makes this fail rather than write where they chose.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return Open(path, OpenFor.Append);
            }
            catch (FileNotFoundException) when (attempt < 3)
            {
                try
                {
                    // Owner-only: the log says what the player did, which is nobody else's business.
                    var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.ReadWrite };
                    if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                    return new FileStream(path, options);
                }
                catch (IOException) when (File.Exists(path) || IsLink(path))
                {
                    // Made by another process between the two tries: open what is there now, with the same checks.
                }
            }
        }
    }

    /// <summary>
    /// Puts the bytes at the path in one step, for a file the game alone writes and reads back (a cache): they go
    /// to a new owner-only file of a name nobody can guess beside it, made exclusively, then renamed over the
    /// path. A reader sees the old file or the whole new one, never part of either, and a link in the file's
    /// place is replaced, never written through.
    /// </summary>
    public static void WriteReplacing(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temporary, options)) stream.Write(bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }

            throw;
        }
    }

    /// <summary>What stands at the path, links not followed: for messages that say what is in a file's place.</summary>
    public static string Describe(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is { } target)
            {
                var resolved = Path.IsPathRooted(target) ? target : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? "", target);
                var exists = File.Exists(resolved) || Directory.Exists(resolved);
                return $"a symbolic link to {target}{(exists ? "" : ", which does not exist")}";
            }

            if (Directory.Exists(path)) return "a folder";
            if (!info.Exists) return "missing";
            return "a file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "something that cannot be looked at";
        }
    }

    /// <summary>True when the path itself is a symbolic link, dangling or not.</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null || new DirectoryInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// True when the path is a folder (not a link to one) that belongs to this user and that nobody else may
    /// enter or write: a file made in it cannot have been planted there, nor be swapped, by another user.
    /// </summary>
    public static bool IsPrivateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) return Directory.Exists(path) && !IsLink(path);
        var fd = Native.open(path, Flags.Folder);
        if (fd < 0) return false;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        return Native.Stat(fd) is { Kind: FileKind.Folder } stat && stat.Owner == Native.geteuid() && (stat.Mode & 0x3F) == 0;
    }

    private enum OpenFor { Read, Append }

    private static FileStream Open(string path, OpenFor mode)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("no path given", nameof(path));
        return OperatingSystem.IsWindows() ? OpenWindows(path, mode) : OpenUnix(path, mode);
    }

    private static byte[] ReadUpTo(FileStream stream, string path, long limit)
    {
        // The length is only a hint (the file may grow while it is read): never trust it past the limit.
        var buffer = new byte[(int)Math.Min(Math.Max(stream.Length, 0), limit) + 1];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > limit) throw new FileRefusedException($"{path} is more than the {limit} bytes it may have");
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, limit + 1));
            }

            var n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }

        if (filled > limit) throw new FileRefusedException($"{path} is more than the {limit} bytes it may have");
        Array.Resize(ref buffer, filled);
        return buffer;
    }

    private static FileStream OpenUnix(string path, OpenFor mode)
    {
        var flags = Flags.For(mode);
        int fd;
        do fd = Native.open(path, flags);
        while (fd < 0 && Marshal.GetLastPInvokeError() == Errno.EINTR);

        if (fd < 0) throw OpenFailed(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var kind = Native.Stat(fd)?.Kind ?? FileKind.Unknown;
            if (kind != FileKind.Regular) throw new FileRefusedException($"{path} is {Name(kind)}, not a regular file");
            return new FileStream(handle, mode == OpenFor.Read ? FileAccess.Read : FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static FileStream OpenWindows(string path, OpenFor mode)
    {
        if (IsLink(path)) throw new FileRefusedException($"{path} is {Describe(path)}, not a regular file");
        var handle = mode == OpenFor.Read
            ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete)
            : File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        try
        {
            if (Native.GetFileType(handle) != 1) throw new FileRefusedException($"{path} is not a regular file");
            var stream = new FileStream(handle, mode == OpenFor.Read ? FileAccess.Read : FileAccess.Write, bufferSize: 0);
            if (mode == OpenFor.Append) stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception OpenFailed(string path, int errno)
    {
        if (errno == Errno.ENOENT) return new FileNotFoundException($"{path} does not exist", path);
        if (errno == Errno.ELOOP) return new FileRefusedException($"{path} is {Describe(path)}, not a regular file");
        if (errno == Errno.ENXIO) return new FileRefusedException($"{path} is a named pipe or a device, not a regular file");
        if (errno == Errno.EISDIR) return new FileRefusedException($"{path} is a folder, not a regular file");
        if (errno is Errno.EACCES or Errno.EPERM) return new UnauthorizedAccessException($"{path}: permission denied");
        if (errno == Errno.ENOTDIR) return new DirectoryNotFoundException($"a part of {path} is not a folder");
        return new IOException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})", errno);
    }

    private static string Name(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.Link => "a symbolic link",
        _ => "something",
    };

    private enum FileKind { Regular, Folder, Pipe, Device, Socket, Link, Unknown }

    private static class Errno
    {
        public const int EPERM = 1, ENOENT = 2, EINTR = 4, ENXIO = 6, EACCES = 13, ENOTDIR = 20, EISDIR = 21;
        public static readonly int ELOOP = OperatingSystem.IsLinux() ? 40 : 62;
    }

    // The values of open(2)'s flags differ between Linux's architectures and macOS.
    private static class Flags
    {
        private static readonly bool Mac = OperatingSystem.IsMacOS();
        private static readonly bool Arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;
        private static readonly int NonBlock = Mac ? 0x4 : 0x800;
        private static readonly int NoFollow = Mac ? 0x100 : Arm ? 0x8000 : 0x20000;
        private static readonly int CloseOnExec = Mac ? 0x1000000 : 0x80000;
        private static readonly int Append = Mac ? 0x8 : 0x400;
        private static readonly int Directory = Mac ? 0x100000 : Arm ? 0x4000 : 0x10000;
        private const int WriteOnly = 1;

        public static int For(OpenFor mode) =>
            NonBlock | NoFollow | CloseOnExec | (mode == OpenFor.Append ? WriteOnly | Append : 0);

        /// <summary>A folder opened only to be looked at, never through a link.</summary>
        public static int Folder => Directory | NoFollow | CloseOnExec;
    }

    private static class Native
    {
        // Only ever called without O_CREAT, so the variadic mode argument is never needed (nor passed wrongly on Apple's arm64).
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int fstat(int fd, byte[] buffer);

        [DllImport("libc", SetLastError = true, EntryPoint = "__fxstat")]
        private static extern int fxstat(int version, int fd, byte[] buffer);

        [DllImport("kernel32", SetLastError = true)]
        public static extern int GetFileType(SafeFileHandle handle);

        [DllImport("libc")]
        public static extern uint geteuid();

        public static FileStat? Stat(int fd)
        {
            var buffer = new byte[512];
            int result;
            try
            {
                result = fstat(fd, buffer);
            }
            catch (EntryPointNotFoundException)
            {
                // glibc before 2.33 exports stat only under its versioned name.
                result = fxstat(RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 1 : 0, fd, buffer);
            }

            if (result != 0) return null;
            // st_mode and st_uid sit at different places in each platform's struct stat.
            var x64 = RuntimeInformation.ProcessArchitecture == Architecture.X64;
            var mode = OperatingSystem.IsMacOS()
                ? BitConverter.ToUInt16(buffer, 4)
                : BitConverter.ToUInt32(buffer, x64 ? 24 : 16);
            var owner = BitConverter.ToUInt32(buffer, OperatingSystem.IsMacOS() ? 16 : x64 ? 28 : 24);
            return new FileStat(KindOf(mode), mode & 0xFFF, owner);
        }

        private static FileKind KindOf(uint mode) =>
            (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Folder,
                0x1000 => FileKind.Pipe,
                0x2000 or 0x6000 => FileKind.Device,
                0xC000 => FileKind.Socket,
                0xA000 => FileKind.Link,
                _ => FileKind.Unknown,
            };
    }

    private readonly record struct FileStat(FileKind Kind, uint Mode, uint Owner);
}

/// <summary>A file that is not opened or read because of what it is or how big it is; the message says which.</summary>
public sealed class FileRefusedException(string message) : IOException(message);
