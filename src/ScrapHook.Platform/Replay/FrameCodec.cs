/*
 * Packs input frames into a compact byte stream for a replay and unpacks them again. Encode
 * compares a frame with the one before it, writes the parts that differ behind a leading mask
 * byte, and Decode applies those parts on top of the frame it is handed. Decoding therefore only
 * works in recording order, starting from the same frame the first Encode compared against. Scroll
 * and touches are the exception: they are stored whenever present, and a clear bit means none
 * rather than unchanged. Both methods must handle the parts in the same order, because nothing in
 * the stream labels them.
 */
using System.Buffers.Binary;
using System.Numerics;
using ScrapHook.Platform.Input;

namespace ScrapHook.Platform.Replay;

/// <summary>
/// The frame stream: one record per frame, a byte saying which parts changed since the frame before, then those
/// parts. Unchanged parts cost nothing, so an idle frame is a byte or five.
/// </summary>
internal static class FrameCodec
{
    /// <summary>
    /// These eight flags fill the mask byte, so another part would need a wider mask. Their order
    /// is also the order of the parts in the stream.
    /// </summary>
    public const byte DeltaBit = 1 << 0;
    public const byte WindowBit = 1 << 1;
    public const byte KeysBit = 1 << 2;
    public const byte ButtonsBit = 1 << 3;
    public const byte PointerBit = 1 << 4;
    public const byte ScrollBit = 1 << 5;
    public const byte StickBit = 1 << 6;
    public const byte TouchesBit = 1 << 7;

    /// <summary>Longest real delta a frame may carry; the engine caps frames far below it anyway.</summary>
    public const float MaxDelta = 10f;

    /// <summary>
    /// Encode clamps to this limit and Decode refuses anything above it, so the two must share it.
    /// </summary>
    public const int MaxScreenSide = 32767;
    /// <summary>
    /// The bit just above the last button, so the connection flag travels in the same byte as the
    /// buttons. That byte has room for it only while there are at most seven buttons.
    /// </summary>
    private const int GamepadBit = 1 << InputFrame.ButtonCount;

    /// <summary>Most bytes one frame can take: the mask, delta, window, every key, buttons, three vectors, ten touches.</summary>
    public static readonly int MaxFrameBytes = 1 + 4 + 5 + 1 + InputFrame.KeyCount + 1 + 24 + 1 + (InputState.MaxTouches * 13);

    /// <summary>Writes <paramref name="frame"/> into <paramref name="output"/> (at least <see cref="MaxFrameBytes"/>
    /// long) against the frame before it; answers the bytes written.</summary>
    public static int Encode(InputFrame frame, InputFrame previous, Span<byte> output)
    {
        // Byte 0 is kept free for the mask, which is known only after every part has been
        // compared.
        var at = 1;
        byte mask = 0;
        // Comparing bits rather than values keeps the replay exact: 0 and -0 count as different,
        // and a NaN equals an identical NaN.
        if (BitConverter.SingleToUInt32Bits(frame.Delta) != BitConverter.SingleToUInt32Bits(previous.Delta))
        {
            mask |= DeltaBit;
            WriteF32(output, ref at, frame.Delta);
        }

        if (frame.ScreenWidth != previous.ScreenWidth || frame.ScreenHeight != previous.ScreenHeight
            || frame.HasFocus != previous.HasFocus)
        {
            mask |= WindowBit;
            // A side outside the range is stored at its nearest limit, so -5 becomes 0 and 40000
            // becomes 32767.
            BinaryPrimitives.WriteUInt16LittleEndian(output[at..], (ushort)Math.Clamp(frame.ScreenWidth, 0, MaxScreenSide));
            BinaryPrimitives.WriteUInt16LittleEndian(output[(at + 2)..], (ushort)Math.Clamp(frame.ScreenHeight, 0, MaxScreenSide));
            output[at + 4] = frame.HasFocus ? (byte)1 : (byte)0;
            at += 5;
        }

        // Any change writes the whole set of held keys, not just the keys that changed, so Decode
        // can clear and refill.
        if (!frame.Keys.AsSpan().SequenceEqual(previous.Keys))
        {
            mask |= KeysBit;
            // Reserves the count byte, filled in after the loop has counted the held keys.
            var countAt = at++;
            byte held = 0;
            for (var i = 0; i < InputFrame.KeyCount; i++)
            {
                if (frame.Keys[i])
                {
                    // Keys go out in ascending index order, which Decode checks.
                    output[at++] = (byte)i;
                    held++;
                }
            }

            output[countAt] = held;
        }

        var buttons = ButtonBits(frame);
        if (buttons != ButtonBits(previous))
        {
            mask |= ButtonsBit;
            output[at++] = (byte)buttons;
        }

        if (!SameBits(frame.Pointer, previous.Pointer))
        {
            mask |= PointerBit;
            WriteVector(output, ref at, frame.Pointer);
        }

        // Scroll is tested against zero, not against the previous frame, so the same scroll two
        // frames running is written twice.
        if (frame.Scroll != Vector2.Zero)
        {
            mask |= ScrollBit;
            WriteVector(output, ref at, frame.Scroll);
        }

        if (!SameBits(frame.Stick, previous.Stick))
        {
            mask |= StickBit;
            WriteVector(output, ref at, frame.Stick);
        }

        // Touches are written in full on every frame that has any, even when none moved. Each
        // takes 13 bytes: four for the finger, one for the phase and eight for the position.
        if (frame.TouchCount > 0)
        {
            mask |= TouchesBit;
            output[at++] = (byte)frame.TouchCount;
            for (var i = 0; i < frame.TouchCount; i++)
            {
                var touch = frame.Touches[i];
                BinaryPrimitives.WriteInt32LittleEndian(output[at..], touch.FingerId);
                output[at + 4] = (byte)touch.Phase;
                at += 5;
                WriteVector(output, ref at, touch.Position);
            }
        }

        output[0] = mask;
        return at;
    }

    /// <summary>Reads the next frame into <paramref name="frame"/>, which holds the frame before it; a value no
    /// recording can hold is refused with the byte where it starts.</summary>
    public static void Decode(ref ByteReader reader, InputFrame frame, int frameNumber)
    {
        // Parts are applied as they are read, so a frame refused halfway has already been partly
        // changed.
        var mask = reader.U8();
        if ((mask & DeltaBit) != 0)
        {
            var at = reader.FileOffset;
            var delta = reader.F32();
            // Written as a negated range check so that NaN, which fails both comparisons, is
            // refused too.
            if (!(delta >= 0f && delta <= MaxDelta))
            {
                throw reader.Corrupt(at, $"frame {frameNumber} has a delta of {Show(delta)} s");
            }

            frame.Delta = delta;
        }

        if ((mask & WindowBit) != 0)
        {
            var at = reader.FileOffset;
            var width = reader.U16();
            var height = reader.U16();
            var focus = reader.U8();
            if (width > MaxScreenSide || height > MaxScreenSide || focus > 1)
            {
                throw reader.Corrupt(at, $"frame {frameNumber} has a window of {width}x{height} with focus {focus}");
            }

            frame.ScreenWidth = width;
            frame.ScreenHeight = height;
            frame.HasFocus = focus == 1;
        }

        if ((mask & KeysBit) != 0)
        {
            var at = reader.FileOffset;
            var held = reader.U8();
            if (held > InputFrame.KeyCount)
            {
                throw reader.Corrupt(at, $"frame {frameNumber} holds {held} keys of {InputFrame.KeyCount}");
            }

            Array.Clear(frame.Keys);
            // Starting at -1 lets key 0 pass. Keys 3, 7 are accepted, while 7, 3 or 7, 7 are
            // refused.
            var last = -1;
            for (var i = 0; i < held; i++)
            {
                var keyAt = reader.FileOffset;
                var key = reader.U8();
                if (key >= InputFrame.KeyCount || key <= last)
                {
                    throw reader.Corrupt(keyAt, $"frame {frameNumber} holds key {key} out of order or unknown");
                }

                frame.Keys[key] = true;
                last = key;
            }
        }

        if ((mask & ButtonsBit) != 0)
        {
            var at = reader.FileOffset;
            var bits = reader.U8();
            // Refuses any bit above the gamepad flag. With three buttons, for example, the flag
            // would be 8, the highest valid value 15, and 16 refused.
            if (bits >= GamepadBit << 1)
            {
                throw reader.Corrupt(at, $"frame {frameNumber} has button bits {bits}");
            }

            for (var i = 0; i < InputFrame.ButtonCount; i++)
            {
                frame.Buttons[i] = (bits & (1 << i)) != 0;
            }

            frame.GamepadConnected = (bits & GamepadBit) != 0;
        }

        if ((mask & PointerBit) != 0)
        {
            frame.Pointer = ReadVector(ref reader, frameNumber, "pointer", float.MaxValue);
        }

        frame.Scroll = (mask & ScrollBit) != 0 ? ReadVector(ref reader, frameNumber, "scroll", float.MaxValue) : Vector2.Zero;
        if ((mask & StickBit) != 0)
        {
            frame.Stick = ReadVector(ref reader, frameNumber, "stick", 1f);
        }

        // A finger's move is not stored: it is its position less the one it had in the frame before, as sampling
        // makes it, and nothing since it went down.
        var before = frame.TouchCount;
        // The old touches must be saved before the loop below overwrites their slots.
        frame.Touches.AsSpan(0, before).CopyTo(frame.PreviousTouches);
        frame.TouchCount = 0;
        if ((mask & TouchesBit) != 0)
        {
            var at = reader.FileOffset;
            var count = reader.U8();
            if (count is 0 or > InputState.MaxTouches)
            {
                throw reader.Corrupt(at, $"frame {frameNumber} has {count} touches");
            }

            for (var i = 0; i < count; i++)
            {
                var finger = reader.I32();
                var phaseAt = reader.FileOffset;
                var phase = reader.U8();
                if (phase > (byte)TouchPhase.Canceled)
                {
                    throw reader.Corrupt(phaseAt, $"frame {frameNumber} has touch phase {phase}");
                }

                var position = ReadVector(ref reader, frameNumber, "touch", float.MaxValue);
                var delta = Vector2.Zero;
                // A finger that has just gone down keeps a zero move, even if its id was in use
                // the frame before.
                if (phase != (byte)TouchPhase.Began)
                {
                    for (var j = 0; j < before; j++)
                    {
                        // Matched by finger id, since a finger's slot can differ between frames.
                        // One last at (100, 50) and now at (120, 50) gets a move of (20, 0); one
                        // not found keeps zero.
                        if (frame.PreviousTouches[j].FingerId == finger)
                        {
                            delta = position - frame.PreviousTouches[j].Position;
                            break;
                        }
                    }
                }

                frame.Touches[i] = new Touch(finger, position, delta, (TouchPhase)phase);
            }

            frame.TouchCount = count;
        }
    }

    private static int ButtonBits(InputFrame frame)
    {
        var bits = frame.GamepadConnected ? GamepadBit : 0;
        for (var i = 0; i < InputFrame.ButtonCount; i++)
        {
            bits |= frame.Buttons[i] ? 1 << i : 0;
        }

        return bits;
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X)
        && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);

    private static void WriteF32(Span<byte> output, ref int at, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(output[at..], value);
        at += 4;
    }

    private static void WriteVector(Span<byte> output, ref int at, Vector2 value)
    {
        WriteF32(output, ref at, value.X);
        WriteF32(output, ref at, value.Y);
    }

    /// <summary>
    /// The limit applies to each component separately. Even float.MaxValue is a real check, as
    /// infinities and NaN fail it.
    /// </summary>
    private static Vector2 ReadVector(ref ByteReader reader, int frameNumber, string what, float limit)
    {
        var at = reader.FileOffset;
        var value = new Vector2(reader.F32(), reader.F32());
        if (!(Math.Abs(value.X) <= limit && Math.Abs(value.Y) <= limit))
        {
            throw reader.Corrupt(at, $"frame {frameNumber} has a {what} of ({Show(value.X)}, {Show(value.Y)})");
        }

        return value;
    }

    /// <summary>
    /// Round-trip format in the invariant culture, so error messages show the exact value and read
    /// the same on every machine.
    /// </summary>
    private static string Show(float value) => value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
