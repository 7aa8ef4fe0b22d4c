using System.Runtime.InteropServices;

namespace Quillbloom.Platform.Storage;

/// <summary>What <see cref="NativeFiles.MoveNoReplace"/> did.</summary>
internal enum NoReplaceMove { Moved, NameTaken, Unsupported }

/// <summary>The few file-system calls .NET does not offer: a file's type, syncing a folder, a move that never replaces.</summary>
internal static class NativeFiles
{
    /// <summary>
    /// Whether <paramref name="path"/> is a regular file (following links): false for a FIFO, a
    /// socket, a device or a folder; null where the type cannot be asked for.
    /// </summary>
    public static bool? IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // statx's layout is the same on every architecture, unlike struct stat's.
            var buffer = new byte[256];
            if (Linux.statx(Linux.AtFdCwd, path, 0, Linux.StatxType, buffer) != 0) return null;
            var mode = BitConverter.ToUInt16(buffer, Linux.StatxModeOffset);
            return (mode & Linux.TypeMask) == Linux.RegularFile;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Forces a folder's entries to disk, so a rename inside it survives a power cut. Done on Linux; elsewhere,
    /// and where the file system refuses, nothing happens.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Linux.Sync(folder);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// Gives <paramref name="source"/> the name <paramref name="destination"/> in one step, only
    /// if no file has that name (.NET's own move checks first and renames after, so two movers
    /// can both "win"). On Linux a hard link, then the old name goes; Unsupported where hard links
    /// are not to be had (another system, a file system without them).
    /// </summary>
    public static NoReplaceMove MoveNoReplace(string source, string destination)
    {
        if (!OperatingSystem.IsLinux()) return NoReplaceMove.Unsupported;
        try
        {
            if (Linux.link(source, destination) != 0)
                return Marshal.GetLastPInvokeError() == Linux.AlreadyExists ? NoReplaceMove.NameTaken : NoReplaceMove.Unsupported;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return NoReplaceMove.Unsupported;
        }
        // The file has both names now; the temporary one goes (should that fail, the start's sweep takes it).
        try { File.Delete(source); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return NoReplaceMove.Moved;
    }

    private static class Linux
    {
        public const int AlreadyExists = 17;

        [DllImport(Library, SetLastError = true)]
        public static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);

        public const int AtFdCwd = -100;
        public const uint StatxType = 0x1;
        public const int StatxModeOffset = 28;
        public const int TypeMask = 0xF000;
        public const int RegularFile = 0x8000;
        private const string Library = "libc.so.6";

        [DllImport(Library, SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport(Library, SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport(Library, SetLastError = true)]
        private static extern int fsync(int fd);

        [DllImport(Library, SetLastError = true)]
        private static extern int close(int fd);

        public static void Sync(string folder)
        {
            var fd = open(folder, 0);
            if (fd < 0) return;
            _ = fsync(fd);
            _ = close(fd);
        }
    }
}
