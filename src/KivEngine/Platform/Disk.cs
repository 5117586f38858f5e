using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace KivEngine;

/// <summary>
/// Every change that the engine and the shell make to files, and the flushes that put them on the disk. A host may
/// give one of its own: to watch the order of the changes, or to leave the flushes out and see what they cost.
/// </summary>
public partial class Disk
{
    /// <summary>The file system as it is, for every host that brings no disk of its own.</summary>
    public static Disk Default { get; } = new();

    /// <summary>
    /// Whether a <see cref="FlushPass"/> may write its files behind the writer, before it runs. A disk that traces the
    /// changes may say no, so that the trace holds only the flushes that a pass vouches for.
    /// </summary>
    public virtual bool FlushesBehind => true;

    // Waits for the file's writes already under way, starts the rest, and waits for those too.
    private const uint WriteAndWait = 1 | 2 | 4;

    // The full flush's command on Apple's systems.
    private const int FullFsyncCommand = 51;

    // The answers of Apple's systems for a file system without the full flush: EINVAL, ENOTTY and ENOTSUP.
    private static readonly int[] _noFullFlush = [22, 25, 45];

    // The files deleted behind whose space is still held, and the work that frees them.
    private readonly Lock _freedLock = new();
    private Task _freed = Task.CompletedTask;
    private int _freeing;

    /// <summary>Opens a file to write into, without a buffer of its own.</summary>
    /// <param name="mode">How it begins: <see cref="FileMode.Create"/> empties it.</param>
    public virtual Stream OpenWrite(string path, FileMode mode, FileShare share) =>
        new FileStream(path, mode, FileAccess.Write, share, bufferSize: 0);

    /// <summary>Creates a folder and those above it that are missing.</summary>
    public virtual void CreateFolder(string path) => Directory.CreateDirectory(path);

    /// <summary>Gives a file another name, in place of any file of that name.</summary>
    public virtual void Move(string source, string target) => File.Move(source, target, overwrite: true);

    /// <summary>Removes a file, if there is one.</summary>
    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>
    /// Removes a file, if there is one, and leaves the freeing of its space to a thread of its own. The system frees
    /// a file's space when its last handle closes, which takes a while for a large one; its name goes at once. Where
    /// a name lasts as long as a handle does, this is <see cref="Delete"/>.
    /// </summary>
    public void DeleteBehind(string path)
    {
        FileStream? held = null;
        try
        {
            held = OperatingSystem.IsWindows()
                ? null
                : new FileStream(
                    path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        catch (Exception missing) when (missing is FileNotFoundException or DirectoryNotFoundException)
        {
            // As with a plain delete, there is nothing to do.
        }

        try
        {
            Delete(path);
        }
        catch
        {
            held?.Dispose();
            throw;
        }

        if (held is not null)
        {
            Interlocked.Increment(ref _freeing);
            Task freed = Task.Run(() =>
            {
                try
                {
                    Free(held);
                }
                finally
                {
                    Interlocked.Decrement(ref _freeing);
                }
            });
            lock (_freedLock)
            {
                _freed = Task.WhenAll(_freed, freed);
            }
        }
    }

    /// <summary>
    /// Waits until the space of every file deleted behind is free, and says whether any was still being freed. A write
    /// that the disk has refused for want of space may then be made again, for it may have needed that space.
    /// </summary>
    public bool WaitForFreedSpace()
    {
        if (Volatile.Read(ref _freeing) == 0)
        {
            return false;
        }

        Task freed;
        lock (_freedLock)
        {
            freed = _freed;
        }

        // How the close went does not matter here: the name is gone either way.
        Task.WaitAny(freed);
        return true;
    }

    /// <summary>Closes the last handle of a file deleted behind, which frees its space.</summary>
    protected virtual void Free(FileStream held) => held.Dispose();

    /// <summary>Removes a folder with everything in it.</summary>
    public virtual void DeleteFolder(string path) => Directory.Delete(path, recursive: true);

    /// <summary>Returns once the file's data is on the disk, and throws if the disk says it is not.</summary>
    public virtual void Flush(string path)
    {
        using FileStream file = OpenToFlush(path);
        if (OperatingSystem.IsWindows())
        {
            // There the runtime's flush reports what the system says.
            file.Flush(flushToDisk: true);
            return;
        }

        // Elsewhere it takes some refusals for success, so the call is made here and its answer read.
        if (!FlushToDevice(file.SafeFileHandle))
        {
            throw FlushError("file", path);
        }
    }

    /// <summary>
    /// Puts a file's data on the disk ahead of its flush, and says whether the file is flushed as well. Every flush
    /// commits the file system's journal, and files made meanwhile wait for it; where the system can write a file's
    /// data alone, this does only that, and leaves the size and the names to a flush that then commits many at once.
    /// A write that the disk refuses throws here too, though the flush that follows would say so again.
    /// </summary>
    public virtual bool WriteBehind(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsAndroid())
        {
            Flush(path);
            return true;
        }

        using FileStream file = OpenToFlush(path);
        if (SyncFileRange(file.SafeFileHandle, 0, 0, WriteAndWait) != 0)
        {
            throw FlushError("file", path);
        }

        return false;
    }

    /// <summary>Returns once the names in the folder are on the disk.</summary>
    public virtual void FlushFolder(string path)
    {
        // Windows writes a folder's names through its own journal, and opens no folder to flush it.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Read-only is 0 on every system that has these calls; the flag for a folder is not.
        int folder = Open(path, 0);
        if (folder < 0)
        {
            throw FlushError("folder", path);
        }

        using var handle = new SafeFileHandle((nint)folder, ownsHandle: true);
        if (!FlushToDevice(handle))
        {
            throw FlushError("folder", path);
        }
    }

    // Only a handle that may write flushes on every system; opening it so changes nothing. It lets the file's writer and
    // readers go on, and a rename replace the name while it is open, which Windows refuses unless the handle says so.
    private static FileStream OpenToFlush(string path) => new(
        path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    // Apple's systems leave a plain flush in the device's cache; only the full one reaches the medium. A file system
    // that has no full flush says that it cannot do it, and the plain one then is all there is. Any other refusal is a
    // failure of the disk, which a plain flush after it could hide.
    private static bool FlushToDevice(SafeHandle handle)
    {
        if (!(OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() || OperatingSystem.IsMacCatalyst()))
        {
            return Fsync(handle) == 0;
        }

        return FullFsync(handle, FullFsyncCommand) == 0
            || (Array.IndexOf(_noFullFlush, Marshal.GetLastPInvokeError()) >= 0 && Fsync(handle) == 0);
    }

    // Read at once: the error number is the last call's, and the next one may change it.
    private static IOException FlushError(string kind, string path) => new(
        $"The {kind} {path} could not be flushed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(SafeHandle descriptor);

    // The command takes no argument, so the call needs none of the variable part, which Apple's systems pass apart.
    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int FullFsync(SafeHandle descriptor, int command);

    [LibraryImport("libc", EntryPoint = "sync_file_range", SetLastError = true)]
    private static partial int SyncFileRange(SafeHandle descriptor, long offset, long count, uint flags);

}
