using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// What a path names on disk, asked of the system itself: .NET's file calls take a device, a pipe and a link to
/// nowhere alike for "a file", which is not enough to know whether writing there replaces a file of the player's.
/// </summary>
public static partial class FileSystemFacts
{
    public enum Kind
    {
        Missing,
        Regular,
        Directory,

        /// <summary>A symbolic link (not followed).</summary>
        Link,

        /// <summary>A device, a pipe or a socket.</summary>
        Other,
    }

    // The runtime's own portable stat: its mode uses these type bits on every Unix.
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;
    private const int TypeLink = 0xA000;

    /// <summary>What <paramref name="path"/> itself is, a final link not followed.</summary>
    public static Kind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
                return Kind.Link;
            if (Directory.Exists(path))
                return Kind.Directory;
            return !info.Exists ? Kind.Missing : (info.Attributes & FileAttributes.Device) != 0 ? Kind.Other : Kind.Regular;
        }
        if (LStat(path, out var status) != 0)
            return Kind.Missing;
        return (status.Mode & TypeMask) switch
        {
            TypeRegular => Kind.Regular,
            TypeDirectory => Kind.Directory,
            TypeLink => Kind.Link,
            _ => Kind.Other,
        };
    }

    /// <summary>
    /// The path with every link and ".." resolved, or null when it cannot be (missing, no permission);
    /// <paramref name="isLoop"/> says when the reason is links that lead round in a circle.
    /// </summary>
    public static string? RealPath(string path, out bool isLoop)
    {
        isLoop = false;
        if (OperatingSystem.IsWindows())
            return Path.Exists(path) ? Path.GetFullPath(path) : null;
        var resolved = realpath(path, 0);
        if (resolved == 0)
        {
            isLoop = Marshal.GetLastPInvokeError() == (OperatingSystem.IsLinux() ? 40 : 62); // ELOOP
            return null;
        }
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            Marshal.FreeHGlobal(resolved);
        }
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or lies under it, links resolved.</summary>
    public static bool IsInside(string path, string folder)
    {
        var real = RealPath(path, out _);
        var realFolder = RealPath(folder, out _);
        if (real is null || realFolder is null)
            return false;
        var root = Path.EndsInDirectorySeparator(realFolder) ? realFolder : realFolder + Path.DirectorySeparatorChar;
        return real == realFolder || real.StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct Status
    {
        public int Flags;
        public int Mode;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LStat(string path, out Status status);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial nint realpath(string path, nint resolved);
}
