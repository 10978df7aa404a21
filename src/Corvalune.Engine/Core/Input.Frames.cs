/*
 * Saves one frame of input to a binary stream and loads it back. WriteTo and ReadFrom go through
 * the same members in the same order, with paired helpers for vectors, key sets and button arrays.
 * The stream carries no tags or version, so a value added, removed or moved on one side must
 * change at the same place on the other. Loading fills the private collections directly, so edges
 * come back as written instead of being derived from earlier state.
 */
using System.Numerics;

namespace Corvalune.Engine.Core;

public sealed partial class InputState
{
    /// <summary>Writes the whole state, held keys and this frame's edges alike, so <see cref="ReadFrom"/> gives the frame back exactly.</summary>
    public void WriteTo(BinaryWriter w)
    {
        WriteVector(w, new Vector2(mousePosition.X, mousePosition.Y));
        WriteVector(w, mouseScrollDelta);
        WriteVector(w, new Vector2(acceleration.X, acceleration.Y));
        w.Write(acceleration.Z);
        w.Write(screenWidth);
        w.Write(screenHeight);
        // The count comes first so the reader knows how many 21-byte records follow: id 4, two
        // vectors of 8, phase 1.
        w.Write((ushort)touches.Count);
        foreach (var t in touches)
        {
            w.Write(t.fingerId);
            WriteVector(w, t.position);
            WriteVector(w, t.deltaPosition);
            w.Write((byte)t.phase);
        }
        WriteKeys(w, held);
        WriteKeys(w, down);
        WriteKeys(w, up);
        WriteBits(w, mouseHeld);
        WriteBits(w, mouseDown);
        WriteBits(w, mouseUp);
        WriteBits(w, padHeld);
        WriteBits(w, padDown);
        WriteBits(w, padUp);
        w.Write(gamepadConnected);
        WriteVector(w, gamepadStick);
    }

    /// <summary>Replaces the whole state with one written by <see cref="WriteTo"/>.</summary>
    public void ReadFrom(BinaryReader r)
    {
        var mouse = ReadVector(r);
        mousePosition = new Vector3(mouse, 0);
        mouseScrollDelta = ReadVector(r);
        var accel = ReadVector(r);
        acceleration = new Vector3(accel, r.ReadSingle());
        screenWidth = r.ReadInt32();
        screenHeight = r.ReadInt32();
        touches.Clear();
        int count = r.ReadUInt16();
        for (int i = 0; i < count; i++)
        {
            int id = r.ReadInt32();
            var position = ReadVector(r);
            var delta = ReadVector(r);
            touches.Add(new Touch(id, position, delta, (TouchPhase)r.ReadByte()));
        }
        ReadKeys(r, held);
        ReadKeys(r, down);
        ReadKeys(r, up);
        ReadBits(r, mouseHeld);
        ReadBits(r, mouseDown);
        ReadBits(r, mouseUp);
        ReadBits(r, padHeld);
        ReadBits(r, padDown);
        ReadBits(r, padUp);
        gamepadConnected = r.ReadBoolean();
        gamepadStick = ReadVector(r);
    }

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so X is read before Y, as WriteVector wrote them.
    /// </summary>
    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    private static void WriteKeys(BinaryWriter w, HashSet<KeyCode> keys)
    {
        // One byte is enough for the count and for each code: the named keys run from 0 to 61.
        w.Write((byte)keys.Count);
        // Sorted: the same keys always write the same bytes.
        foreach (var key in keys.Order())
        {
            w.Write((byte)key);
        }
    }

    private static void ReadKeys(BinaryReader r, HashSet<KeyCode> keys)
    {
        keys.Clear();
        int count = r.ReadByte();
        for (int i = 0; i < count; i++)
        {
            keys.Add((KeyCode)r.ReadByte());
        }
    }

    /// <summary>
    /// Packs flag i into bit i, so true, false, true becomes 1 + 4 = 5. It takes 4 bytes whatever
    /// the array's length, which must stay within 32: a shift by 32 wraps round to bit 0.
    /// </summary>
    private static void WriteBits(BinaryWriter w, bool[] bits)
    {
        uint packed = 0;
        for (int i = 0; i < bits.Length; i++)
        {
            packed |= bits[i] ? 1u << i : 0;
        }
        w.Write(packed);
    }

    private static void ReadBits(BinaryReader r, bool[] bits)
    {
        uint packed = r.ReadUInt32();
        for (int i = 0; i < bits.Length; i++)
        {
            bits[i] = (packed & (1u << i)) != 0;
        }
    }
}
