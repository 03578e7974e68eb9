/*
 * Turns a replay tape into one block of bytes that carries its own checksum, and back. The fields
 * have no names in the file, so Write and Read must go through them in the same order and with the
 * same widths; a change to one needs the same change in the other and a new FormatVersion. Read
 * checks the magic word, the format and the checksum before it decodes the body, then the game
 * version, then each value's range. Failures during decoding are thrown as exceptions and turned
 * into the refusal's reason at the end of Read.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Backcountry.Engine.Input;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Replays;

/// <summary>
/// The replay file: a magic word, the format's number, the header, the steps, poses and marks, and a checksum of
/// everything before it. Reading refuses — with a reason, never an exception — a file that is not one, is cut short,
/// was changed after it was written, holds counts it cannot hold, or was made by another version of the game (its
/// inputs would drive another game's physics to another place).
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".bcreplay";
    /// <summary>No replay is larger (an hour of driving is about 4 MB); a larger file is refused unread.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;
    public const int FormatVersion = 1;
    /// <summary>
    /// Limits applied on reading. MaxText counts UTF-8 bytes, not characters; MaxEntries is the
    /// default for Count, which frames and steps replace so that only the bytes left bound them.
    /// </summary>
    const int MaxText = 64 * 1024, MaxEntries = 100_000;
    static ReadOnlySpan<byte> Magic => "BCREPLAY"u8;

    public static byte[] Write(ReplayTape tape)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            // Must stay right after the magic word, where Read picks it up before it decodes
            // anything else.
            w.Write(FormatVersion);
            Text(w, tape.GameVersion);
            Text(w, tape.Scene);
            Text(w, tape.Vehicle);
            Text(w, tape.Tuning);
            Text(w, tape.Paint);
            w.Write(tape.Seed);
            w.Write(tape.LevelState.Count);
            // Sorted by key so that equal level states give equal bytes, whatever order they are
            // enumerated in.
            foreach (var (k, v) in tape.LevelState.OrderBy(kv => kv.Key, StringComparer.Ordinal)) { Text(w, k); Text(w, v); }
            w.Write(tape.Prefs.Count);
            foreach (var (k, v) in tape.Prefs)
            {
                Text(w, k);
                // A byte ahead of the value tells Read its type. Anything but an int or a float is
                // saved as text and comes back as a string: a bool true returns as "True".
                switch (v)
                {
                    case int i: w.Write((byte)0); w.Write(i); break;
                    case float f: w.Write((byte)1); w.Write(f); break;
                    default: w.Write((byte)2); Text(w, v?.ToString() ?? ""); break;
                }
            }
            var c = tape.Clock;
            w.Write(c.FrameTime); w.Write(c.FixedTime); w.Write(c.RealTime); w.Write(c.FrameCount); w.Write(c.FixedStepCount);
            w.Write(c.Accumulator); w.Write(c.TimeScale);
            w.Write(tape.Frames.Count);
            foreach (var f in tape.Frames) w.Write(f);
            w.Write(tape.Steps.Count);
            for (int i = 0; i < tape.Steps.Count; i++)
            {
                var s = tape.Steps[i];
                w.Write(s.Horizontal);
                w.Write(s.Vertical);
                // Space is bit 0 and Reset bit 1, so both held gives 3, the highest value Read
                // accepts.
                w.Write((byte)((s.Space ? 1 : 0) | (s.Reset ? 2 : 0)));
                // A step without a pose gets the default one, so that every step takes the same 38
                // bytes and the tape read back has a pose for each step.
                var p = i < tape.Poses.Count ? tape.Poses[i] : default;
                w.Write(p.Valid);
                w.Write(p.Position.X); w.Write(p.Position.Y); w.Write(p.Position.Z);
                w.Write(p.Rotation.X); w.Write(p.Rotation.Y); w.Write(p.Rotation.Z); w.Write(p.Rotation.W);
            }
            w.Write(tape.Marks.Count);
            foreach (var m in tape.Marks) { w.Write(m.Step); w.Write((byte)m.Kind); }
            w.Write(tape.Finished);
        }
        // The writer is disposed by now, so all its bytes are in the stream. GetBuffer returns the
        // whole inner array, which can be longer than what was written, hence the cut to Length.
        ulong sum = Checksum(stream.GetBuffer().AsSpan(0, (int)stream.Length));
        Span<byte> tail = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(tail, sum);
        stream.Write(tail);
        return stream.ToArray();
    }

    /// <summary>Reads a replay file: the tape, or null with the reason it is refused.</summary>
    public static ReplayTape? Read(string path, string gameVersion, out string error)
    {
        var bytes = SafeFile.ReadAllBytesCapped(path, MaxBytes, out error);
        return bytes is null ? null : Read(bytes, gameVersion, out error);
    }

    /// <summary>The tape in <paramref name="bytes"/>, or null with the reason it is refused.</summary>
    public static ReplayTape? Read(ReadOnlySpan<byte> bytes, string gameVersion, out string error)
    {
        error = "";
        // The shortest length let through is 8 + 4 + 8 = 20 bytes (magic word, format, checksum),
        // which keeps the slices below in range.
        if (bytes.Length < Magic.Length + 4 + 8 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            error = "it is not a replay file";
            return null;
        }
        int format = BinaryPrimitives.ReadInt32LittleEndian(bytes[Magic.Length..]);
        // Tested before the checksum, so a file in another format is reported as that and not as
        // damaged.
        if (format != FormatVersion)
        {
            error = $"it is in replay format {format}; this game reads format {FormatVersion}";
            return null;
        }
        var body = bytes[..^8];
        if (Checksum(body) != BinaryPrimitives.ReadUInt64LittleEndian(bytes[^8..]))
        {
            error = "it is damaged (its checksum does not match: cut short or changed)";
            return null;
        }
        try
        {
            // The checksum is left out of this stream, so its end is the tape's end, and Text and
            // Count measure the bytes left against that.
            using var r = new BinaryReader(new MemoryStream(body.ToArray()), Encoding.UTF8);
            r.ReadBytes(Magic.Length + 4);
            var version = Text(r);
            if (version != gameVersion)
            {
                error = $"it was recorded by game version {version}; this is version {gameVersion}";
                return null;
            }
            // Initializers run in the order written, so the order of these names is the order of
            // the fields in the file.
            var tape = new ReplayTape { GameVersion = version, Scene = Text(r), Vehicle = Text(r), Tuning = Text(r), Paint = Text(r), Seed = r.ReadInt32() };
            // A pair is two texts, each at least its 4-byte length, so 8 bytes at the least.
            int states = Count(r, 8);
            for (int i = 0; i < states; i++) tape.LevelState[Text(r)] = Text(r);
            int prefs = Count(r, 6);
            for (int i = 0; i < prefs; i++)
            {
                string key = Text(r);
                object value = r.ReadByte() switch
                {
                    0 => r.ReadInt32(),
                    1 => r.ReadSingle(),
                    2 => Text(r),
                    var kind => throw new InvalidDataException($"a preference of unknown kind {kind}"),
                };
                tape.Prefs.Add(new(key, value));
            }
            // Arguments are evaluated left to right, so they must stay in the order Write puts the
            // clock's fields.
            tape.Clock = new Engine.Core.TimeReading(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadInt64(), r.ReadDouble(), r.ReadSingle());
            int frames = Count(r, 4, int.MaxValue);
            for (int i = 0; i < frames; i++)
            {
                float dt = r.ReadSingle();
                // NaN fails every comparison, so the range test alone would let it through.
                if (!float.IsFinite(dt) || dt < 0 || dt > 1) throw new InvalidDataException($"frame {i} lasts {dt} s");
                tape.Frames.Add(dt);
            }
            // 38 bytes a step: 8 for the two axes, 1 for the buttons, 1 for the valid flag, 12 for
            // the position and 16 for the rotation. With 380 bytes left, a count of 11 is refused.
            int steps = Count(r, 38, int.MaxValue);
            for (int i = 0; i < steps; i++)
            {
                float h = r.ReadSingle(), v = r.ReadSingle();
                byte buttons = r.ReadByte();
                if (!float.IsFinite(h) || !float.IsFinite(v) || MathF.Abs(h) > 1 || MathF.Abs(v) > 1 || buttons > 3)
                    throw new InvalidDataException($"step {i} holds values no input gives");
                tape.Steps.Add(new RigSample(h, v, (buttons & 1) != 0, (buttons & 2) != 0));
                bool valid = r.ReadBoolean();
                var position = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                var rotation = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                tape.Poses.Add(new ReplayPose(position, rotation, valid));
            }
            int marks = Count(r, 5);
            for (int i = 0; i < marks; i++)
            {
                int step = r.ReadInt32();
                var kind = (RunMarkKind)r.ReadByte();
                // A mark may stand at the step count itself, just after the last step: with 100
                // steps, 0 to 100 pass.
                if (step < 0 || step > steps || !Enum.IsDefined(kind)) throw new InvalidDataException($"mark {i} is out of the tape");
                tape.Marks.Add(new ReplayMark(step, kind));
            }
            tape.Finished = r.ReadBoolean();
            if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("it has bytes after its end");
            if (tape.Scene.Length == 0) throw new InvalidDataException("it names no scene");
            return tape;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException)
        {
            // EndOfStreamException gets its own wording; the others carry a message that names
            // what was wrong.
            error = "it is damaged (" + (e is EndOfStreamException ? "it ends too soon" : e.Message) + ")";
            return null;
        }
    }

    static void Text(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The length is in bytes, not characters: "é" is one character but two bytes.
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    static string Text(BinaryReader r)
    {
        int length = r.ReadInt32();
        // Checked before the bytes are read, so a bad length can't ask for a huge array.
        if (length < 0 || length > MaxText || length > r.BaseStream.Length - r.BaseStream.Position)
            throw new InvalidDataException($"a text of {length} bytes");
        // The strict decoder throws on bytes that are not UTF-8 where the default one would put in
        // replacement characters.
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(r.ReadBytes(length));
    }

    /// <summary>A count, checked against what the bytes left could hold at <paramref name="minBytes"/> each.</summary>
    static int Count(BinaryReader r, int minBytes, int max = MaxEntries)
    {
        int n = r.ReadInt32();
        // Multiplied as long because an int would overflow: 100,000,000 steps at 38 bytes is 3.8
        // billion.
        if (n < 0 || n > max || (long)n * minBytes > r.BaseStream.Length - r.BaseStream.Position)
            throw new InvalidDataException($"a count of {n}");
        return n;
    }

    /// <summary>FNV-1a, 64 bits: enough to tell a file cut short or changed from the one written.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        // The multiplication is meant to wrap round at 64 bits. The order, XOR first and then
        // multiply, is part of the file format: changing it would make Read refuse files already
        // written.
        foreach (byte b in bytes) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}
