using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kestor.Platform.Services;

/// <summary>
/// The few C library calls .NET does not offer: opening a file without blocking on a pipe or device,
/// asking what kind of file a handle is, and flushing a folder's entries to the disk. Linux only, on
/// the processors whose open flags are the common ones.
/// </summary>
internal static class Posix
{
    public const int ReadOnly = 0x0;
    public const int WriteOnly = 0x1;
    public const int CreateFlag = 0x40;
    public const int Exclusive = 0x80;
    public const int NoControllingTerminal = 0x100;
    public const int Truncate = 0x200;
    public const int AppendFlag = 0x400;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int WouldBlock = 11;
    private const int NotPermitted = 1;
    private const int PermissionDenied = 13;
    private const int EmptyPath = 0x1000;
    private const int LinkItself = 0x100;
    private const int CurrentFolder = -100;
    private const uint StatType = 0x1;
    private const uint StatSize = 0x200;
    private const uint StatOwner = 0x8;
    private const int StatBufferBytes = 256;
    private const int StatOwnerOffset = 20;
    private const int StatModeOffset = 28;
    private const int StatSizeOffset = 40;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    /// <summary>Whether these calls are available here.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() &&
        RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    /// <summary>Opens <paramref name="path"/> with the given flags; throws IOException naming the cause.</summary>
    public static SafeFileHandle Open(string path, int flags, int mode = 0x1B6)
    {
        int fd = open(path, flags | CloseOnExec | NoControllingTerminal, mode);
        if (fd < 0)
            throw Failure(path);
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>The kind of file an open handle is, and its size.</summary>
    public static (bool regular, bool directory, long size, uint owner) Kind(SafeFileHandle handle, string path)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Stat((int)handle.DangerousGetHandle(), "", EmptyPath, path);
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    /// <summary>The kind of file at a path (after links, or of the link itself), or none when nothing is there.</summary>
    public static (bool regular, bool directory, long size, uint owner)? KindAt(string path, bool followLinks = true)
    {
        try
        {
            return Stat(CurrentFolder, path, followLinks ? 0 : LinkItself, path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static (bool regular, bool directory, long size, uint owner) Stat(int folder, string path, int flags, string shownPath)
    {
        var buffer = new byte[StatBufferBytes];
        if (statx(folder, path, flags, StatType | StatSize | StatOwner, buffer) != 0)
            throw Failure(shownPath);
        int type = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(StatModeOffset)) & TypeMask;
        long size = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(StatSizeOffset));
        uint owner = BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(StatOwnerOffset));
        return (type == RegularType, type == DirectoryType, size, owner);
    }

    /// <summary>Flushes a folder's entries, so that a file renamed into it is still there after a power cut.</summary>
    public static void SyncFolder(string folder)
    {
        using var handle = Open(folder, ReadOnly);
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (fsync((int)handle.DangerousGetHandle()) != 0)
                throw Failure(folder);
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    /// <summary>
    /// Takes the lock on an open file for this process alone, without waiting: false when another process
    /// holds it. The lock goes with the handle, also when the process ends however it ends.
    /// </summary>
    public static bool TryLockExclusive(SafeFileHandle handle, string path)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (flock((int)handle.DangerousGetHandle(), LockExclusive | LockNoWait) == 0)
                return true;
            if (Marshal.GetLastPInvokeError() == WouldBlock)
                return false;
            throw Failure(path);
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    /// <summary>The number of the user running the game.</summary>
    public static uint UserId() => getuid();

    /// <summary>The failure of a call on <paramref name="path"/>; a refused permission carries <see cref="RegularFile.AccessDenied"/>.</summary>
    private static IOException Failure(string path)
    {
        int error = Marshal.GetLastPInvokeError();
        string message = $"{path}: {Marshal.GetPInvokeErrorMessage(error)}";
        return error is PermissionDenied or NotPermitted ? new IOException(message, RegularFile.AccessDenied) : new IOException(message);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc")]
    private static extern uint getuid();
}
