using System.Text;

namespace Catchfire.Host.Text;

/// <summary>
/// A zero-terminated UTF-8 copy of a text for raylib, in a buffer kept from call to call: once it
/// has grown to the longest text, drawing and measuring allocate nothing (raylib's string calls
/// take the native heap for each).
/// </summary>
internal sealed class NativeText
{
    private byte[] buffer = new byte[64];

    /// <summary>The text's UTF-8 bytes with a zero after them; valid until the next call.</summary>
    public ReadOnlySpan<byte> Of(ReadOnlySpan<char> text)
    {
        var most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < most) buffer = new byte[Math.Max(most, buffer.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return buffer.AsSpan(0, n + 1);
    }
}
