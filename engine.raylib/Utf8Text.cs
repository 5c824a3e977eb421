using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Measures and draws text from a character span through one reused, zero-terminated UTF-8 buffer. Raylib's
/// string overloads copy every string into freshly allocated memory, and a line of a wrapped label would first need a
/// substring of its own: with the buffer neither happens per call. <see cref="Set"/> the text, then measure or draw it
/// as often as needed.</summary>
internal sealed unsafe class Utf8Text
{
    /// <summary>Room for the longest texts the game shows; a longer one grows the buffer once.</summary>
    private const int InitialBytes = 1024;

    private byte[] _buffer = new byte[InitialBytes];

    public void Set(ReadOnlySpan<char> text)
    {
        if (Encoding.UTF8.GetMaxByteCount(text.Length) >= _buffer.Length)
        {
            int needed = Encoding.UTF8.GetByteCount(text) + 1;
            if (needed > _buffer.Length)
            {
                _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
            }
        }
        int length = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[length] = 0;
    }

    public Vector2 Measure(Font font, float fontSize, float spacing)
    {
        fixed (byte* bytes = _buffer)
        {
            return RL.MeasureTextEx(font, (sbyte*)bytes, fontSize, spacing);
        }
    }

    public void Draw(Font font, Vector2 position, float fontSize, float spacing, Color tint)
    {
        fixed (byte* bytes = _buffer)
        {
            RL.DrawTextEx(font, (sbyte*)bytes, position, fontSize, spacing, tint);
        }
    }
}
