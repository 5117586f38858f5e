/*
 * Checks a digest that is computed from a file while the file is still being written. The test
 * appends a piece, flushes it and reports the new length through Grow; Complete then gives the
 * digest of everything reported. The other test covers a length that the file never reaches, and
 * disposal before the end.
 */
using System.Security.Cryptography;
using KivTesting;

namespace KivApp.Tests;

public sealed class GrowingFileMd5Tests : IDisposable
{
    private readonly TempFolder _files = new();

    // Pieces around the size of the hash's reads, so that it catches up in the middle of some and not of others.
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(0, new[] { 1, 0, 131_072, 5 })]
    [InlineData(3_000_000, new int[0])]
    [InlineData(1_048_577, new[] { 131_072, 131_072, 2_000_000, 1 })]
    public async Task The_digest_is_that_of_the_part_on_the_disk_and_then_of_every_piece_that_follows(
        int before, int[] pieces)
    {
        byte[] whole = RandomNumberGenerator.GetBytes(before + pieces.Sum());
        string path = _files.Write("package.tmp", whole[..before]);
        using var md5 = new GrowingFileMd5(path);
        using (FileStream file = File.Open(path, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            foreach (int piece in pieces)
            {
                // Append mode starts at the file's end, so Position is also the offset in the
                // whole of the next byte due.
                file.Write(whole, (int)file.Position, piece);
                // The hash reads the file through its own handle, so the bytes must leave this
                // stream's buffer before Grow announces them.
                file.Flush();
                md5.Grow(file.Position);
                // Odd pieces pause for a millisecond and even ones do not, which varies how far
                // the hash gets between pieces.
                Thread.Sleep(piece % 2);
            }
        }

        Assert.Equal(whole.Length, md5.Length);
        Assert.Equal(Convert.ToHexString(MD5.HashData(whole)), await md5.Complete());
    }

    [Fact]
    public async Task A_file_shorter_than_was_said_fails_the_digest_and_a_stopped_digest_ends()
    {
        string path = _files.Write("package.tmp", new byte[1000]);
        using var shorter = new GrowingFileMd5(path);
        shorter.Grow(1001);
        await Assert.ThrowsAsync<IOException>(shorter.Complete);

        var stopped = new GrowingFileMd5(path);
        stopped.Dispose();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => stopped.Digest);
    }

    public void Dispose() => _files.Dispose();
}
