using System.Text;

namespace Fichas.Room.Wire;

/// <summary>
/// Cuts the bytes received on one connection into messages at each 0x01 terminator. Reads may split a
/// message or join several; the framer keeps the unfinished tail for the next read. Bytes above 0x7F
/// become "?". A tail that grows past <see cref="MaxLineBytes"/> without a terminator marks the
/// connection as misbehaving (<see cref="Overflowed"/>), and the owner closes it.
/// </summary>
internal sealed class WireFramer
{
    public const int MaxLineBytes = 64 * 1024;

    private readonly int _maxLine;
    private byte[] _pending = new byte[1024];
    private int _pendingLength;

    public WireFramer(int maxLineBytes = MaxLineBytes)
    {
        _maxLine = maxLineBytes;
    }

    /// <summary>True once an unterminated line grew past the limit; nothing more is framed then.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>Bytes held back because their terminator has not come yet.</summary>
    public int PendingBytes => _pendingLength;

    /// <summary>
    /// Adds received bytes and appends every message completed by them to <paramref name="messages"/>,
    /// in order, without their terminators. Empty messages (two terminators in a row) are skipped.
    /// </summary>
    public void Append(ReadOnlySpan<byte> data, List<string> messages)
    {
        if (Overflowed)
            return;
        while (!data.IsEmpty)
        {
            var end = data.IndexOf(AsciiText.Terminator);
            if (end < 0)
            {
                if (_pendingLength + data.Length > _maxLine)
                {
                    Overflowed = true;
                    _pending = [];
                    _pendingLength = 0;
                    return;
                }
                Keep(data);
                return;
            }
            var part = data[..end];
            if (_pendingLength > 0)
            {
                if (_pendingLength + part.Length > _maxLine)
                {
                    Overflowed = true;
                    _pending = [];
                    _pendingLength = 0;
                    return;
                }
                Keep(part);
                if (_pendingLength > 0)
                    messages.Add(Decode(_pending.AsSpan(0, _pendingLength)));
                _pendingLength = 0;
            }
            else if (part.Length > _maxLine)
            {
                Overflowed = true;
                return;
            }
            else if (!part.IsEmpty)
            {
                messages.Add(Decode(part));
            }
            data = data[(end + 1)..];
        }
    }

    private void Keep(ReadOnlySpan<byte> data)
    {
        var need = _pendingLength + data.Length;
        if (need > _pending.Length)
            Array.Resize(ref _pending, Math.Max(need, _pending.Length * 2));
        data.CopyTo(_pending.AsSpan(_pendingLength));
        _pendingLength = need;
    }

    private static string Decode(ReadOnlySpan<byte> bytes)
    {
        // ASCII decoding: every byte above 0x7F becomes "?".
        var chars = new char[bytes.Length];
        for (var i = 0; i < bytes.Length; i++)
            chars[i] = bytes[i] < 0x80 ? (char)bytes[i] : '?';
        return new string(chars);
    }

    /// <summary>
    /// The bytes of one outgoing message: ASCII text (accents dropped, others "?"; line feeds kept, the
    /// client reads a message up to its terminator) and 0x01.
    /// </summary>
    public static byte[] Frame(string message)
    {
        var text = AsciiText.ToWire(message, keepLineBreaks: true);
        var bytes = new byte[text.Length + 1];
        Encoding.ASCII.GetBytes(text, bytes);
        bytes[^1] = AsciiText.Terminator;
        return bytes;
    }
}
