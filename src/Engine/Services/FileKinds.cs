using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Tells what a path is without opening it: opening a named pipe for reading blocks until a writer
/// comes, so files read from the user's machine or from content/ are checked first. .NET's file
/// attributes call a pipe "Normal", hence the system call.
/// </summary>
internal static partial class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    /// <summary>What stands at <paramref name="path"/>, following symbolic links.</summary>
    public static FileKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            if (OperatingSystem.IsLinux())
            {
                return Linux(path);
            }
            if (OperatingSystem.IsMacOS())
            {
                return MacOS(path);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without the call: fall back to what .NET can tell.
        }
        return FromAttributes(path);
    }

    /// <summary>A one-line reason not to read a file of <paramref name="kind"/>, or null when it is regular, unknown or missing.</summary>
    public static string? Problem(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder, not a file",
        FileKind.Special => "not a regular file (a named pipe, socket or device)",
        FileKind.LinkLoop => "its symbolic links lead round in a loop",
        _ => null,
    };

    private static unsafe FileKind Linux(string path)
    {
        // struct statx has one layout on every Linux architecture; stx_mode is the u16 at byte 28.
        var buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
        {
            return Failure(Marshal.GetLastPInvokeError(), loop: 40);
        }
        return FromMode(*(ushort*)(buffer + 28));
    }

    private static unsafe FileKind MacOS(string path)
    {
        // struct stat (64-bit inodes): st_dev is an int32, st_mode the u16 after it.
        var buffer = stackalloc byte[512];
        var result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? StatInode64(path, buffer) : Stat(path, buffer);
        if (result != 0)
        {
            return Failure(Marshal.GetLastPInvokeError(), loop: 62);
        }
        return FromMode(*(ushort*)(buffer + 4));
    }

    private static FileKind Failure(int errno, int loop) => errno switch
    {
        2 or 20 => FileKind.Missing,
        _ when errno == loop => FileKind.LinkLoop,
        _ => FileKind.Unknown,
    };

    private static FileKind FromMode(int mode) => (mode & TypeMask) switch
    {
        RegularType => FileKind.Regular,
        DirectoryType => FileKind.Directory,
        _ => FileKind.Special,
    };

    private static FileKind FromAttributes(string path)
    {
        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return FileKind.Missing;
        }
        return (info.Attributes & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Stat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int StatInode64(string path, byte* buffer);
}
