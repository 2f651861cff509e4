using System.Runtime.InteropServices;

namespace Treadstorm.Host;

/// <summary>What a path names, links followed: the store reads only plain files, because opening a
/// pipe blocks forever and a device such as /dev/zero never ends.</summary>
internal enum FileKind { Missing, Regular, Directory, Device, Pipe, Other, Unknown }

internal static partial class FileKinds
{
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && LinuxKind(path) is { } kind) return kind;
        // Elsewhere .NET tells folders from files; the size bound on reading covers devices.
        if (Directory.Exists(path)) return FileKind.Directory;
        if (File.Exists(path)) return FileKind.Regular;
        return FileKind.Missing;
    }

    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int ENOENT = 2, ENOTDIR = 20;

    // statx has the same layout on every Linux architecture (stat does not): stx_mode sits at byte 28.
    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    private static bool _noStatx;

    private static unsafe FileKind? LinuxKind(string path)
    {
        if (_noStatx) return null;
        byte* buffer = stackalloc byte[256];
        int rc;
        try { rc = Statx(AtCurrentDirectory, path, 0, StatxType, buffer); }
        catch (EntryPointNotFoundException) { _noStatx = true; return null; }
        catch (DllNotFoundException) { _noStatx = true; return null; }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? FileKind.Missing : FileKind.Unknown;
        }
        int mode = *(ushort*)(buffer + 28) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x2000 or 0x6000 => FileKind.Device,
            0x1000 or 0xC000 => FileKind.Pipe, // a named pipe or a socket: opening one may wait forever
            _ => FileKind.Other,
        };
    }

    /// <summary>Whether the store may read it: a plain file, or one whose kind could not be told.</summary>
    public static bool Readable(FileKind kind) => kind is FileKind.Regular or FileKind.Unknown;

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "it is a folder, not a file",
        FileKind.Device => "it is a device, not a file",
        FileKind.Pipe => "it is a pipe or a socket, not a file",
        _ => "it is not a regular file",
    };
}
