using KivEngine;

namespace KivTesting;

/// <summary>What a change to the disk was.</summary>
public enum DiskChange
{
    Open,
    Write,
    SetLength,
    Flush,
    WriteBehind,
    FlushFolder,
    CreateFolder,
    Move,
    Delete,
    DeleteFolder,
}

/// <summary>One change, with all that it takes to do it again: full paths, and the bytes of a write.</summary>
public sealed record DiskOperation(
    DiskChange Change, string Path, string? Target = null, long Offset = 0, byte[]? Data = null, FileMode Mode = 0)
{
    /// <summary>The operation in a line, with paths below a root.</summary>
    public string Describe(string root)
    {
        string path = System.IO.Path.GetRelativePath(root, Path);
        return Change switch
        {
            DiskChange.Open => $"open {path} ({Mode})",
            DiskChange.Write => $"write {path} @{Offset} +{Data!.Length}",
            DiskChange.SetLength => $"set length {path} {Offset}",
            DiskChange.Move => $"move {path} -> {System.IO.Path.GetRelativePath(root, Target!)}",
            _ => $"{Change} {path}",
        };
    }
}

/// <summary>The real disk, with a trace of every change made through it. Any thread may use it.</summary>
/// <param name="flushesBehind">
/// Whether passes may flush behind their writers. Without, the trace holds only the flushes that the code vouches for,
/// in an order that does not depend on threads: the hardest case for a power cut, since a flush made earlier only
/// takes states away.
/// </param>
public sealed class RecordingDisk(bool flushesBehind = true) : Disk
{
    private readonly List<DiskOperation> _trace = [];

    public override bool FlushesBehind => flushesBehind;

    /// <summary>The changes so far, in order.</summary>
    public DiskOperation[] Trace
    {
        get
        {
            lock (_trace)
            {
                return [.. _trace];
            }
        }
    }

    public override Stream OpenWrite(string path, FileMode mode, FileShare share)
    {
        Stream file = base.OpenWrite(path, mode, share);
        Add(new DiskOperation(DiskChange.Open, Path.GetFullPath(path), Mode: mode));
        return new RecordingStream(this, Path.GetFullPath(path), file);
    }

    public override void CreateFolder(string path)
    {
        base.CreateFolder(path);
        Add(new DiskOperation(DiskChange.CreateFolder, Path.GetFullPath(path)));
    }

    public override void Move(string source, string target)
    {
        base.Move(source, target);
        Add(new DiskOperation(DiskChange.Move, Path.GetFullPath(source), Path.GetFullPath(target)));
    }

    public override void Delete(string path)
    {
        base.Delete(path);
        Add(new DiskOperation(DiskChange.Delete, Path.GetFullPath(path)));
    }

    public override void DeleteFolder(string path)
    {
        base.DeleteFolder(path);
        Add(new DiskOperation(DiskChange.DeleteFolder, Path.GetFullPath(path)));
    }

    public override void Flush(string path)
    {
        base.Flush(path);
        Add(new DiskOperation(DiskChange.Flush, Path.GetFullPath(path)));
    }

    public override bool WriteBehind(string path)
    {
        bool isFlushed = base.WriteBehind(path);
        Add(new DiskOperation(DiskChange.WriteBehind, Path.GetFullPath(path)));
        return isFlushed;
    }

    public override void FlushFolder(string path)
    {
        base.FlushFolder(path);
        Add(new DiskOperation(DiskChange.FlushFolder, Path.GetFullPath(path)));
    }

    private void Add(DiskOperation operation)
    {
        lock (_trace)
        {
            _trace.Add(operation);
        }
    }

    /// <summary>Passes everything on, and notes what changes the file.</summary>
    private sealed class RecordingStream(RecordingDisk disk, string path, Stream file) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => file.CanSeek;

        public override bool CanWrite => file.CanWrite;

        public override long Length => file.Length;

        public override long Position
        {
            get => file.Position;
            set => file.Position = value;
        }

        public override void Flush() => file.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => file.Seek(offset, origin);

        public override void SetLength(long value)
        {
            file.SetLength(value);
            disk.Add(new DiskOperation(DiskChange.SetLength, path, Offset: value));
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            long position = file.Position;
            file.Write(buffer);
            disk.Add(new DiskOperation(DiskChange.Write, path, Offset: position, Data: buffer.ToArray()));
        }

        public override void WriteByte(byte value) => Write([value]);

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                file.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
