/*
 * Turns the input frames of a recorded run into a compact byte stream and back. FrameWriter
 * compares each frame with the last one it stored and writes a mask byte followed by the values
 * the mask names; frames that change nothing are only counted, then written as a zero byte and the
 * count. FrameReader applies the same masks to one frame object it keeps, so both sides must start
 * from an equal empty HostFrame and handle the fields in the same order. The stream holds neither
 * a frame count nor field lengths: the count travels beside it, and a change to one side's order
 * or bits makes older bytes unreadable unless the other side still understands them.
 */
using System.Numerics;
using System.Text;
using Spree.Platform;

namespace Spree.Desktop.Replay;

/// <summary>
/// Writes frames as changes from the frame before; a run of frames that change nothing is one
/// byte and a count. See docs/replays.md for the layout.
/// </summary>
public sealed class FrameWriter
{
    // The frame's change mask.
    internal const byte DtBit = 0x01;
    internal const byte HeldBit = 0x02;
    internal const byte MouseBit = 0x04;
    internal const byte TouchBit = 0x08;
    /// <summary>
    /// From here down, apart from the comparisons above, a bit says what the frame itself holds:
    /// typing, keys and events belong to one frame, so the reader clears them before each frame.
    /// Backspace and Enter have no bytes of their own, the bit being the whole value.
    /// </summary>
    internal const byte TextBit = 0x10;
    internal const byte BackspaceBit = 0x20;
    internal const byte EnterBit = 0x40;
    internal const byte EventBit = 0x80;

    // A touch's change mask, field by field against the touch at the same place a frame before.
    internal const int FingerField = 1 << 0;
    internal const int PositionField = 1 << 1;
    internal const int RawField = 1 << 2;
    internal const int DeltaField = 1 << 3;
    internal const int DeltaTimeField = 1 << 4;
    internal const int TapField = 1 << 5;
    internal const int PhaseField = 1 << 6;
    internal const int TypeField = 1 << 7;
    internal const int PressureField = 1 << 8;
    internal const int MaxPressureField = 1 << 9;
    internal const int RadiusField = 1 << 10;
    internal const int RadiusVarianceField = 1 << 11;
    internal const int AltitudeField = 1 << 12;
    internal const int AzimuthField = 1 << 13;
    /// <summary>
    /// Set when the touch's delta time equals the frame's Dt, which then stands in for it and saves
    /// four bytes. It excludes DeltaTimeField; with neither bit set, the value of the frame before
    /// stays.
    /// </summary>
    internal const int DeltaTimeIsDtField = 1 << 14;

    /// <summary>
    /// 1,048,576 bytes, reserved once for each writer.
    /// </summary>
    private const int InitialCapacity = 1 << 20;

    // Room for an hour or so of play made up front: a window's run is always recorded, and a
    // stream that doubles as it fills would make garbage in the frames it grows in.
    private readonly MemoryStream stream = new(InitialCapacity);
    private readonly BinaryWriter w;
    /// <summary>
    /// The state the reader will have reached at this point of the stream, against which the next
    /// frame is compared. It changes only after a frame has been written in full.
    /// </summary>
    private readonly HostFrame previous = new();
    /// <summary>
    /// Unchanged frames counted but not yet in the stream; they must go in before the next mask
    /// byte.
    /// </summary>
    private int pendingRun;

    public FrameWriter()
    {
        w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>
    /// Frames added, those of a pending run included; the reader has to be given this number.
    /// </summary>
    public int Count { get; private set; }

    /// <summary>
    /// Example: three frames that change nothing, then one where Held goes from 0 to 1, give the
    /// bytes 0, 3 for the run, then 2 (HeldBit) and 1 (the new value).
    /// </summary>
    public void Add(HostFrame f)
    {
        byte mask = 0;
        // Floats are compared by their bits, here and below, so that a replay gets exactly the
        // recorded values: == would take -0 for 0 and lose the sign, and would find a NaN changed
        // in every frame.
        if (Bits(f.Dt) != Bits(previous.Dt))
        {
            mask |= DtBit;
        }
        if (f.Held != previous.Held)
        {
            mask |= HeldBit;
        }
        if (Bits(f.Mouse.X) != Bits(previous.Mouse.X) || Bits(f.Mouse.Y) != Bits(previous.Mouse.Y))
        {
            mask |= MouseBit;
        }
        if (!SameTouches(f, previous))
        {
            mask |= TouchBit;
        }
        if (f.Typed.Length > 0)
        {
            mask |= TextBit;
        }
        if (f.Backspace)
        {
            mask |= BackspaceBit;
        }
        if (f.Enter)
        {
            mask |= EnterBit;
        }
        if (f.Events.Count > 0)
        {
            mask |= EventBit;
        }
        Count++;
        if (mask == 0)
        {
            // Previous can stay as it is, since everything compared was equal and the frame had no
            // typing, keys or events.
            pendingRun++;
            return;
        }
        // The run came before this frame, so it has to be written ahead of the mask. A written
        // mask is never zero, which leaves the zero byte free to mark a run.
        FlushRun(w);
        w.Write(mask);
        if ((mask & DtBit) != 0)
        {
            // Dt goes ahead of the touches because the reader needs it to resolve
            // DeltaTimeIsDtField.
            w.Write(f.Dt);
        }
        if ((mask & HeldBit) != 0)
        {
            // Written as a 7-bit number, low values take one byte; with the top bit set it takes
            // five, and the reader's cast back to uint restores it.
            w.Write7BitEncodedInt((int)f.Held);
        }
        if ((mask & MouseBit) != 0)
        {
            w.Write(f.Mouse.X);
            w.Write(f.Mouse.Y);
        }
        if ((mask & TouchBit) != 0)
        {
            WriteTouches(f);
        }
        if ((mask & TextBit) != 0)
        {
            w.Write(f.Typed);
        }
        if ((mask & EventBit) != 0)
        {
            w.Write7BitEncodedInt(f.Events.Count);
            foreach (HostEvent e in f.Events)
            {
                w.Write((byte)e.Kind);
                if (e.Kind == HostEventKind.LevelsReloaded)
                {
                    LevelHash.WriteAll(w, e.Levels ?? Array.Empty<LevelHash>());
                }
            }
        }
        previous.CopyFrom(f);
    }

    /// <summary>The frames so far; the writer can go on adding after.</summary>
    public byte[] ToArray()
    {
        w.Flush();
        if (pendingRun == 0)
        {
            return stream.ToArray();
        }
        // The open run goes only into this copy, and pendingRun is left alone: later unchanged
        // frames still lengthen the same run, and the next changed frame writes it to the stream
        // once.
        using var tail = new MemoryStream();
        // GetBuffer hands out the whole reserved buffer without copying it; only the first Length
        // bytes are frames.
        tail.Write(stream.GetBuffer(), 0, (int)stream.Length);
        using (var tw = new BinaryWriter(tail, Encoding.UTF8, leaveOpen: true))
        {
            tw.Write((byte)0);
            tw.Write7BitEncodedInt(pendingRun);
        }
        return tail.ToArray();
    }

    private void FlushRun(BinaryWriter to)
    {
        if (pendingRun > 0)
        {
            to.Write((byte)0);
            to.Write7BitEncodedInt(pendingRun);
            pendingRun = 0;
        }
    }

    /// <summary>
    /// Once any touch differs, the list is written again with its count, but each touch holds only
    /// its changed fields. A finger that moves, with Dt as its delta time, sets 2 + 4 + 8 + 16384 =
    /// 16398: three bytes of mask and 24 of coordinates.
    /// </summary>
    private void WriteTouches(HostFrame f)
    {
        w.Write((byte)f.TouchCount);
        for (int i = 0; i < f.TouchCount; i++)
        {
            Touch t = f.Touches[i];
            // Touches are matched by place in the list, not by finger. A place the frame before
            // did not have is compared with an empty touch, and the reader starts from the same.
            Touch p = i < previous.TouchCount ? previous.Touches[i] : default;
            int fields = 0;
            fields |= t.FingerId != p.FingerId ? FingerField : 0;
            fields |= !Same(t.Position, p.Position) ? PositionField : 0;
            fields |= !Same(t.RawPosition, p.RawPosition) ? RawField : 0;
            fields |= !Same(t.DeltaPosition, p.DeltaPosition) ? DeltaField : 0;
            // Checked first, so a delta time that follows Dt costs no float even when it changes
            // every frame.
            if (Bits(t.DeltaTime) == Bits(f.Dt))
            {
                fields |= DeltaTimeIsDtField;
            }
            else if (Bits(t.DeltaTime) != Bits(p.DeltaTime))
            {
                fields |= DeltaTimeField;
            }
            fields |= t.TapCount != p.TapCount ? TapField : 0;
            fields |= t.Phase != p.Phase ? PhaseField : 0;
            fields |= t.Type != p.Type ? TypeField : 0;
            fields |= Bits(t.Pressure) != Bits(p.Pressure) ? PressureField : 0;
            fields |= Bits(t.MaximumPossiblePressure) != Bits(p.MaximumPossiblePressure) ? MaxPressureField : 0;
            fields |= Bits(t.Radius) != Bits(p.Radius) ? RadiusField : 0;
            fields |= Bits(t.RadiusVariance) != Bits(p.RadiusVariance) ? RadiusVarianceField : 0;
            fields |= Bits(t.AltitudeAngle) != Bits(p.AltitudeAngle) ? AltitudeField : 0;
            fields |= Bits(t.AzimuthAngle) != Bits(p.AzimuthAngle) ? AzimuthField : 0;
            w.Write7BitEncodedInt(fields);
            if ((fields & FingerField) != 0)
            {
                w.Write7BitEncodedInt(t.FingerId);
            }
            WriteIf(fields, PositionField, t.Position);
            WriteIf(fields, RawField, t.RawPosition);
            WriteIf(fields, DeltaField, t.DeltaPosition);
            WriteIf(fields, DeltaTimeField, t.DeltaTime);
            if ((fields & TapField) != 0)
            {
                w.Write7BitEncodedInt(t.TapCount);
            }
            if ((fields & PhaseField) != 0)
            {
                w.Write((byte)t.Phase);
            }
            if ((fields & TypeField) != 0)
            {
                w.Write((byte)t.Type);
            }
            WriteIf(fields, PressureField, t.Pressure);
            WriteIf(fields, MaxPressureField, t.MaximumPossiblePressure);
            WriteIf(fields, RadiusField, t.Radius);
            WriteIf(fields, RadiusVarianceField, t.RadiusVariance);
            WriteIf(fields, AltitudeField, t.AltitudeAngle);
            WriteIf(fields, AzimuthField, t.AzimuthAngle);
        }
    }

    private void WriteIf(int fields, int field, float v)
    {
        if ((fields & field) != 0)
        {
            w.Write(v);
        }
    }

    private void WriteIf(int fields, int field, Vector2 v)
    {
        if ((fields & field) != 0)
        {
            w.Write(v.X);
            w.Write(v.Y);
        }
    }

    /// <summary>
    /// Delta times are compared with the earlier touch, not with Dt: if only Dt changes, the
    /// touches are not written and the reader keeps their old delta times.
    /// </summary>
    private static bool SameTouches(HostFrame a, HostFrame b)
    {
        if (a.TouchCount != b.TouchCount)
        {
            return false;
        }
        for (int i = 0; i < a.TouchCount; i++)
        {
            Touch x = a.Touches[i];
            Touch y = b.Touches[i];
            if (x.FingerId != y.FingerId || !Same(x.Position, y.Position) || !Same(x.RawPosition, y.RawPosition) || !Same(x.DeltaPosition, y.DeltaPosition)
                || Bits(x.DeltaTime) != Bits(y.DeltaTime) || x.TapCount != y.TapCount || x.Phase != y.Phase || x.Type != y.Type
                || Bits(x.Pressure) != Bits(y.Pressure) || Bits(x.MaximumPossiblePressure) != Bits(y.MaximumPossiblePressure)
                || Bits(x.Radius) != Bits(y.Radius) || Bits(x.RadiusVariance) != Bits(y.RadiusVariance)
                || Bits(x.AltitudeAngle) != Bits(y.AltitudeAngle) || Bits(x.AzimuthAngle) != Bits(y.AzimuthAngle))
            {
                return false;
            }
        }
        return true;
    }

    internal static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static bool Same(Vector2 a, Vector2 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y);
}

/// <summary>Reads back what <see cref="FrameWriter"/> wrote, one frame at a time.</summary>
public sealed class FrameReader
{
    // A frame's typing is a few keys; a paste into the name field is still far less.
    private const int MaxTypedBytes = 1024;

    /// <summary>
    /// Reading past the last byte throws EndOfStreamException, so a stream cut short does not pass
    /// for a finished one.
    /// </summary>
    private readonly BinaryReader r;
    private readonly HostFrame current = new();
    private readonly int count;
    private int read;
    /// <summary>
    /// Frames of the current run still to be handed out, without reading any bytes.
    /// </summary>
    private int run;

    public FrameReader(byte[] frames, int count)
    {
        r = new BinaryReader(new MemoryStream(frames, writable: false), Encoding.UTF8);
        this.count = count;
    }

    /// <summary>
    /// Counts the frames of a run singly, so zero means that each frame was handed out.
    /// </summary>
    public int Remaining => count - read;

    /// <summary>The next frame (the same object each time), or null after the last.</summary>
    public HostFrame? Next()
    {
        if (read >= count)
        {
            return null;
        }
        read++;
        // What belongs to a single frame is cleared even within a run; Dt, Held, the mouse and the
        // touches carry over.
        current.Typed = "";
        current.Backspace = false;
        current.Enter = false;
        current.Events.Clear();
        if (run > 0)
        {
            run--;
            return current;
        }
        byte mask = r.ReadByte();
        if (mask == 0)
        {
            run = r.Read7BitEncodedInt();
            // The writer stores no run below one. A run reaching beyond count is not refused here,
            // but leaves run above zero, and AtCleanEnd is then false.
            if (run < 1)
            {
                throw new InvalidDataException("a run of no frames");
            }
            // This call hands out the run's first frame: a run of 3 leaves 2 for the next two
            // calls.
            run--;
            return current;
        }
        if ((mask & FrameWriter.DtBit) != 0)
        {
            current.Dt = r.ReadSingle();
        }
        if ((mask & FrameWriter.HeldBit) != 0)
        {
            current.Held = (uint)r.Read7BitEncodedInt();
        }
        if ((mask & FrameWriter.MouseBit) != 0)
        {
            current.Mouse = new Vector2(r.ReadSingle(), r.ReadSingle());
        }
        if ((mask & FrameWriter.TouchBit) != 0)
        {
            ReadTouches();
        }
        if ((mask & FrameWriter.TextBit) != 0)
        {
            current.Typed = ReplayFile.ReadText(r, MaxTypedBytes, "a frame's typed text");
        }
        current.Backspace = (mask & FrameWriter.BackspaceBit) != 0;
        current.Enter = (mask & FrameWriter.EnterBit) != 0;
        if ((mask & FrameWriter.EventBit) != 0)
        {
            int n = r.Read7BitEncodedInt();
            // EventBit is set only when there are events, so a count of zero means damaged data;
            // the upper limit bounds what a bad count can add.
            if (n is < 1 or > 16)
            {
                throw new InvalidDataException($"{n} events in one frame");
            }
            for (int i = 0; i < n; i++)
            {
                var kind = (HostEventKind)r.ReadByte();
                current.Events.Add(kind switch
                {
                    HostEventKind.ApplicationPaused or HostEventKind.ApplicationResumed => new HostEvent(kind),
                    HostEventKind.LevelsReloaded => new HostEvent(kind, LevelHash.ReadAll(r)),
                    _ => throw new InvalidDataException($"unknown event {(byte)kind}"),
                });
            }
        }
        return current;
    }

    /// <summary>True when every frame was read and nothing is left over.</summary>
    public bool AtCleanEnd => read == count && run == 0 && r.BaseStream.Position == r.BaseStream.Length;

    private void ReadTouches()
    {
        int n = r.ReadByte();
        if (n > HostFrame.MaxTouches)
        {
            throw new InvalidDataException($"{n} touches");
        }
        Span<Touch> before = stackalloc Touch[HostFrame.MaxTouches];
        current.Touches.AsSpan().CopyTo(before);
        int hadCount = current.TouchCount;
        for (int i = 0; i < n; i++)
        {
            // Places past the old count may still hold values of touches that have ended, so they
            // start empty, as in WriteTouches.
            Touch t = i < hadCount ? before[i] : default;
            int fields = r.Read7BitEncodedInt();
            if ((fields & FrameWriter.FingerField) != 0)
            {
                t.FingerId = r.Read7BitEncodedInt();
            }
            t.Position = ReadIf(fields, FrameWriter.PositionField, t.Position);
            t.RawPosition = ReadIf(fields, FrameWriter.RawField, t.RawPosition);
            t.DeltaPosition = ReadIf(fields, FrameWriter.DeltaField, t.DeltaPosition);
            t.DeltaTime = (fields & FrameWriter.DeltaTimeIsDtField) != 0 ? current.Dt : ReadIf(fields, FrameWriter.DeltaTimeField, t.DeltaTime);
            if ((fields & FrameWriter.TapField) != 0)
            {
                t.TapCount = r.Read7BitEncodedInt();
            }
            if ((fields & FrameWriter.PhaseField) != 0)
            {
                t.Phase = (TouchPhase)r.ReadByte();
            }
            if ((fields & FrameWriter.TypeField) != 0)
            {
                t.Type = (TouchType)r.ReadByte();
            }
            t.Pressure = ReadIf(fields, FrameWriter.PressureField, t.Pressure);
            t.MaximumPossiblePressure = ReadIf(fields, FrameWriter.MaxPressureField, t.MaximumPossiblePressure);
            t.Radius = ReadIf(fields, FrameWriter.RadiusField, t.Radius);
            t.RadiusVariance = ReadIf(fields, FrameWriter.RadiusVarianceField, t.RadiusVariance);
            t.AltitudeAngle = ReadIf(fields, FrameWriter.AltitudeField, t.AltitudeAngle);
            t.AzimuthAngle = ReadIf(fields, FrameWriter.AzimuthField, t.AzimuthAngle);
            current.Touches[i] = t;
        }
        current.TouchCount = n;
    }

    private float ReadIf(int fields, int field, float v) => (fields & field) != 0 ? r.ReadSingle() : v;

    /// <summary>
    /// Arguments are evaluated from left to right, so X is read before Y, as WriteIf wrote them.
    /// </summary>
    private Vector2 ReadIf(int fields, int field, Vector2 v) => (fields & field) != 0 ? new Vector2(r.ReadSingle(), r.ReadSingle()) : v;
}
