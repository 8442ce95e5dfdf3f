using Vantics.Engine.Replay;

namespace Vantics.Engine;

/// <summary>
/// The bindings and assists a scene was played with, as they were resolved: a recording carries it, so a
/// replay reads its keys the way the run did whatever the machine now has stored.
/// </summary>
public sealed class InputProfile
{
    public Key[] Keys = new Key[ActionMap.SlotCount];
    public PadButton[] Pads = new PadButton[ActionMap.SlotCount];
    public bool[] Assist = new bool[2];
    /// <summary>Whether each player's last input came from their pad when the scene began (their highlight showed).</summary>
    public bool[] LastPad = new bool[2];

    public InputProfile Copy() => new() { Keys = (Key[])Keys.Clone(), Pads = (PadButton[])Pads.Clone(), Assist = (bool[])Assist.Clone(), LastPad = (bool[])LastPad.Clone() };

    // A block of its own at the end of a recording: a count, then each binding, then the assists.
    public void Write(BinaryWriter w)
    {
        w.Write7BitEncodedInt(Keys.Length);
        for (int i = 0; i < Keys.Length; i++) { w.Write7BitEncodedInt((int)Keys[i]); w.Write((byte)Pads[i]); }
        w.Write(Assist[0]); w.Write(Assist[1]);
        w.Write(LastPad[0]); w.Write(LastPad[1]);
    }

    public static void WriteOptional(BinaryWriter w, InputProfile p)
    {
        w.Write(p != null);
        p?.Write(w);
    }

    public static InputProfile ReadOptional(BinaryReader r) => r.ReadBoolean() ? Read(r) : null;

    public static InputProfile Read(BinaryReader r)
    {
        int n = r.Read7BitEncodedInt();
        // Another layout of the bindings is another build's; an earlier one of ours lacks only the actions
        // added since, which had no key then: they get their defaults.
        if (n != ActionMap.SlotCount && Array.IndexOf(ActionMap.EarlierSlotCounts, n) < 0) throw new RecordingException(RecordingException.OtherBuild);
        var p = new InputProfile();
        for (int i = n; i < ActionMap.SlotCount; i++)
        {
            var s = ActionMap.Slots[i];
            p.Keys[i] = s.Def.DefaultKey(Math.Max(0, s.Player));
            p.Pads[i] = s.Def.Pad;
        }
        for (int i = 0; i < n; i++)
        {
            var k = (Key)r.Read7BitEncodedInt();
            var b = (PadButton)r.ReadByte();
            if (!Enum.IsDefined(k) || (b != PadButton.None && !Enum.IsDefined(b))) throw new RecordingException(RecordingException.Damaged);
            p.Keys[i] = k;
            p.Pads[i] = b;
        }
        p.Assist[0] = r.ReadBoolean();
        p.Assist[1] = r.ReadBoolean();
        p.LastPad[0] = r.ReadBoolean();
        p.LastPad[1] = r.ReadBoolean();
        return p;
    }
}
