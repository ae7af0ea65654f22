/*
 * Hands a byte array to a reader through Read alone: an inner MemoryStream keeps the place and
 * returns 0 at the end, while length, position, seeking and writing throw NotSupportedException,
 * so a reader that leans on one of them shows itself by failing.
 */
namespace Kelo.Fuzz;

/// <summary>Reads forward only and cannot tell its length, as a pipe or a socket does.</summary>
public sealed class ForwardOnlyStream(byte[] bytes) : Stream
{
    readonly MemoryStream _inner = new(bytes);
    public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
