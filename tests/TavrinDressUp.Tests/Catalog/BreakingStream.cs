/*
 * Serves a byte array through Read until breakAfter bytes have gone out, after which each further
 * Read throws an IOException carrying MESSAGE. The stream is forward-only and read-only, since
 * position moves only inside Read.
 */
namespace TavrinDressUp.Tests.Catalog;

/// <summary>A file that reads well up to a point and then fails, as a disk or a card might.</summary>
public sealed class BreakingStream : Stream
{
    public const string MESSAGE = "the medium went away";

    private readonly byte[] content;
    private readonly int breakAfter;
    private int position;

    public BreakingStream(byte[] content, int breakAfter)
    {
        this.content = content;
        this.breakAfter = breakAfter;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => content.Length;

    public override long Position
    {
        get => position;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        // Tested before the end of the content, so a break at exactly content.Length throws where
        // a plain stream would return 0.
        if (position >= breakAfter)
        {
            throw new IOException(MESSAGE);
        }
        // Stops short at the break so that the good bytes arrive first: with 10 bytes, a break at
        // 6 and reads of 4, the calls give 4, then 2, then the exception.
        int n = Math.Min(Math.Min(count, breakAfter - position), content.Length - position);
        Array.Copy(content, position, buffer, offset, n);
        position += n;
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
