using System.Numerics;
using System.IO.Hashing;
using System.Text;
using Vantics.Engine.Settings;

namespace Vantics.Engine.Replay;

/// <summary>One input event as it was applied, with the scene frame it counted in.</summary>
public readonly record struct RecordedInput(int Frame, InputEvent Event);

/// <summary>The window's new size, from the frame it first counts in.</summary>
public readonly record struct RecordedResize(int Frame, int Width, int Height);

/// <summary>
/// One answer of the world tree: the scene frame whose updates first saw it, which call it answers
/// (calls numbered in the order the scene made them), whether it came back inside the call itself, and
/// the answer as text.
/// </summary>
public readonly record struct RecordedAnswer(int Frame, int Order, bool Inline, string Payload);

/// <summary>A recording that cannot be read; the message is fit to show as it is.</summary>
public sealed class RecordingException : Exception
{
    public const string OtherBuild = "this recording was made by another build of the game";
    public const string Damaged = "this recording is damaged";
    public RecordingException(string message) : base(message) { }
}

/// <summary>
/// Everything an event scene needs to play again exactly: the simulation version it was played under, the
/// scene, the seed of the random source, the stored keys it started from, the machine's answers it read
/// (date, network, language), the clock, and every input and world-tree answer with its frame.
/// </summary>
public sealed class Recording
{
    const uint Magic = 0x43455256; // "VREC"
    public const int FormatVersion = 4;

    /// <summary>
    /// The simulation version this process plays; recordings of any other are refused, whichever build
    /// made them. Null accepts any (engine tests).
    /// </summary>
    public static int? CurrentSimulation;

    /// <summary>The version of the rules, tuning, scenes, physics and random source the attempt was played under.</summary>
    public int Simulation;
    /// <summary>The game's release that made the recording: information only, never a reason to refuse it.</summary>
    public string GameVersion = "";
    public string Scene = "";
    public int Seed;
    /// <summary>The stored settings the scene started from, in key order.</summary>
    public List<KeyValuePair<string, StoredValue>> Keys = new();
    public int ScreenWidth = 1280, ScreenHeight = 720;
    /// <summary>The engine clock (seconds) when the scene loaded: the race clocks read it.</summary>
    public double Clock;
    /// <summary>The machine's local date as yyyymmdd, its network reachability and system language when the scene loaded.</summary>
    public string Date = "";
    public bool Online = true;
    public string Language = "English";
    /// <summary>Developer test keys were on.</summary>
    public bool Dev;
    /// <summary>Simulated frames recorded.</summary>
    public int Frames;
    /// <summary>The frame of the moment worth seeing again (first finish crossing, landing, entry, last shot); -1 when none.</summary>
    public int HighlightFrame = -1;
    /// <summary>Keys and touches already held when the scene loaded (pressed in the scene before).</summary>
    public List<InputEvent> Held = new();
    public List<RecordedInput> Inputs = new();
    public List<RecordedAnswer> Answers = new();
    public List<RecordedResize> Resizes = new();
    /// <summary>The bindings and assists the scene was played with; null plays by what the replaying machine has stored.</summary>
    public InputProfile Controls;

    public string GetKeyString(string key)
    {
        foreach (var kv in Keys) if (kv.Key == key) return kv.Value.IsInt ? "" : kv.Value.Str;
        return "";
    }

    /// <summary>The stored whole number the scene started with under this key; <paramref name="missing"/> when it has none.</summary>
    public int GetKeyInt(string key, int missing)
    {
        foreach (var kv in Keys) if (kv.Key == key && kv.Value.IsInt) return kv.Value.Int;
        return missing;
    }

    // ---- the file ----
    // magic, format version, then the body, then the body's 128-bit XXH3 checksum: it finds damage, and a
    // cryptographic hash would load a crypto library into every event for no gain.

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream(256 + Inputs.Count * 8);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            // The simulation version first, at a fixed place: a reader can tell a recording it cannot play
            // from a damaged one without reading the rest.
            w.Write(Simulation);
            w.Write(GameVersion ?? "");
            w.Write(Scene ?? "");
            w.Write(Seed);
            w.Write(ScreenWidth); w.Write(ScreenHeight);
            w.Write(Clock);
            w.Write(Date ?? ""); w.Write(Online); w.Write(Language ?? ""); w.Write(Dev);
            w.Write(Frames); w.Write(HighlightFrame);
            w.Write7BitEncodedInt(Keys.Count);
            foreach (var kv in Keys)
            {
                w.Write(kv.Key ?? "");
                w.Write(kv.Value.IsInt);
                if (kv.Value.IsInt) w.Write(kv.Value.Int); else w.Write(kv.Value.Str ?? "");
            }
            w.Write7BitEncodedInt(Held.Count);
            foreach (var e in Held) WriteEvent(w, e);
            w.Write7BitEncodedInt(Inputs.Count);
            int last = 0;
            foreach (var r in Inputs)
            {
                // Frames only grow, so the gap is small and mostly one byte.
                w.Write7BitEncodedInt(r.Frame - last); last = r.Frame;
                WriteEvent(w, r.Event);
            }
            w.Write7BitEncodedInt(Answers.Count);
            foreach (var a in Answers)
            {
                w.Write7BitEncodedInt(a.Frame); w.Write7BitEncodedInt(a.Order); w.Write(a.Inline); w.Write(a.Payload ?? "");
            }
            w.Write7BitEncodedInt(Resizes.Count);
            foreach (var z in Resizes) { w.Write7BitEncodedInt(z.Frame); w.Write7BitEncodedInt(z.Width); w.Write7BitEncodedInt(z.Height); }
            InputProfile.WriteOptional(w, Controls);
        }
        var body = ms.GetBuffer().AsSpan(0, (int)ms.Length);
        Span<byte> sum = stackalloc byte[16];
        XxHash128.Hash(body.Slice(6), sum);
        ms.Write(sum);
        return ms.ToArray();
    }

    static void WriteEvent(BinaryWriter w, in InputEvent e)
    {
        w.Write((byte)e.Kind);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                w.Write7BitEncodedInt((int)e.Key); break;
            case InputEventKind.Text:
                w.Write(e.Text ?? ""); break;
            case InputEventKind.Wheel:
                w.Write(e.Wheel); break;
            case InputEventKind.FocusLost:
                break;
            case InputEventKind.PointerDown:
            case InputEventKind.PointerMove:
            case InputEventKind.PointerUp:
                w.Write7BitEncodedInt(e.Id); w.Write(e.Pos.X); w.Write(e.Pos.Y); break;
            default:
                w.Write(e.Pos.X); w.Write(e.Pos.Y); break;
        }
    }

    static InputEvent ReadEvent(BinaryReader r)
    {
        var kind = (InputEventKind)r.ReadByte();
        switch (kind)
        {
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                return new InputEvent(kind, (Key)r.Read7BitEncodedInt());
            case InputEventKind.Text:
                return new InputEvent(kind, Text: r.ReadString());
            case InputEventKind.Wheel:
                return new InputEvent(kind, Wheel: r.ReadSingle());
            case InputEventKind.FocusLost:
                return new InputEvent(kind);
            case InputEventKind.PointerDown:
            case InputEventKind.PointerMove:
            case InputEventKind.PointerUp:
                {
                    int id = r.Read7BitEncodedInt();
                    return new InputEvent(kind, Id: id, Pos: new Vector2(r.ReadSingle(), r.ReadSingle()));
                }
            case InputEventKind.SecondaryDown:
            case InputEventKind.SecondaryUp:
            case InputEventKind.PointerHover:
                return new InputEvent(kind, Pos: new Vector2(r.ReadSingle(), r.ReadSingle()));
            default:
                throw new RecordingException(RecordingException.Damaged);
        }
    }

    /// <summary>
    /// The largest file taken for a recording, checked before it is read: the events' recordings are a few
    /// kilobytes (320 bytes a second, two players tapping flat out), an hour of it well under one megabyte.
    /// </summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>The widest or tallest window a recording may claim: an 8K screen.</summary>
    public const int MaxScreenSide = 8192;

    static bool IsScreen(int w, int h) => w >= 1 && h >= 1 && w <= MaxScreenSide && h <= MaxScreenSide;

    /// <summary>
    /// The simulation version of a sealed recording of this format, read without the rest; null when the
    /// bytes are not one (damaged, or another format).
    /// </summary>
    public static int? PeekSimulation(ReadOnlySpan<byte> data)
    {
        const int head = 6, tail = 16;
        if (data.Length < head + 4 + tail || BitConverter.ToUInt32(data[..4]) != Magic || BitConverter.ToUInt16(data[4..6]) != FormatVersion) return null;
        Span<byte> sum = stackalloc byte[tail];
        XxHash128.Hash(data[head..^tail], sum);
        return sum.SequenceEqual(data[^tail..]) ? BitConverter.ToInt32(data[head..(head + 4)]) : null;
    }

    /// <summary>Reads a recording of this simulation version; anything else throws <see cref="RecordingException"/>.</summary>
    public static Recording FromBytes(ReadOnlySpan<byte> data)
    {
        const int head = 6, tail = 16;
        if (data.Length < head + tail || data.Length > MaxBytes || BitConverter.ToUInt32(data[..4]) != Magic)
            throw new RecordingException(RecordingException.Damaged);
        var body = data[head..^tail];
        Span<byte> sum = stackalloc byte[tail];
        XxHash128.Hash(body, sum);
        if (!sum[..tail].SequenceEqual(data[^tail..])) throw new RecordingException(RecordingException.Damaged);
        if (BitConverter.ToUInt16(data[4..6]) != FormatVersion) throw new RecordingException(RecordingException.OtherBuild);
        var rec = new Recording();
        try
        {
            using var r = new BinaryReader(new MemoryStream(body.ToArray(), false), Encoding.UTF8);
            rec.Simulation = r.ReadInt32();
            if (CurrentSimulation != null && rec.Simulation != CurrentSimulation) throw new RecordingException(RecordingException.OtherBuild);
            rec.GameVersion = r.ReadString();
            rec.Scene = r.ReadString();
            rec.Seed = r.ReadInt32();
            rec.ScreenWidth = r.ReadInt32(); rec.ScreenHeight = r.ReadInt32();
            rec.Clock = r.ReadDouble();
            rec.Date = r.ReadString(); rec.Online = r.ReadBoolean(); rec.Language = r.ReadString(); rec.Dev = r.ReadBoolean();
            rec.Frames = r.ReadInt32(); rec.HighlightFrame = r.ReadInt32();
            int n = Count(r, body.Length);
            for (int i = 0; i < n; i++)
            {
                var key = r.ReadString();
                var v = r.ReadBoolean() ? StoredValue.OfInt(r.ReadInt32()) : StoredValue.OfString(r.ReadString());
                rec.Keys.Add(new(key, v));
            }
            n = Count(r, body.Length);
            for (int i = 0; i < n; i++) rec.Held.Add(ReadEvent(r));
            n = Count(r, body.Length);
            rec.Inputs.Capacity = n;
            int frame = 0;
            for (int i = 0; i < n; i++)
            {
                frame += r.Read7BitEncodedInt();
                rec.Inputs.Add(new RecordedInput(frame, ReadEvent(r)));
            }
            n = Count(r, body.Length);
            for (int i = 0; i < n; i++)
            {
                int f = r.Read7BitEncodedInt(), o = r.Read7BitEncodedInt();
                rec.Answers.Add(new RecordedAnswer(f, o, r.ReadBoolean(), r.ReadString()));
            }
            n = Count(r, body.Length);
            for (int i = 0; i < n; i++)
            {
                int f = r.Read7BitEncodedInt(), w = r.Read7BitEncodedInt(), h = r.Read7BitEncodedInt();
                if (!IsScreen(w, h) || f < 0) throw new RecordingException(RecordingException.Damaged);
                rec.Resizes.Add(new RecordedResize(f, w, h));
            }
            rec.Controls = InputProfile.ReadOptional(r);
            // A sealed file can still claim absurd sizes: no event lasts an hour, a window has pixels and
            // fits a screen, and a clock is a time.
            if (r.BaseStream.Position != r.BaseStream.Length || rec.Frames < 0 || rec.Frames > MaxFrames || rec.Scene.Length == 0
                || !IsScreen(rec.ScreenWidth, rec.ScreenHeight) || !double.IsFinite(rec.Clock) || rec.Clock < 0)
                throw new RecordingException(RecordingException.Damaged);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or IOException or ArgumentException or OverflowException)
        {
            throw new RecordingException(RecordingException.Damaged);
        }
        return rec;
    }

    /// <summary>An hour of frames: far beyond any event, short of what a ghost track may allocate.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    static int Count(BinaryReader r, int bodyLength)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > bodyLength) throw new RecordingException(RecordingException.Damaged);
        return n;
    }
}
