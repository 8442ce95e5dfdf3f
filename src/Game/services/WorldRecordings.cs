using System.Globalization;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using System.Text.Json.Nodes;
using Vantics.Engine;
using Vantics.Game.Ranking;
using Vantics.Game.Replay;

namespace Vantics.Game;

/// <summary>
/// The recordings that go with world rows. Each lives in the tree beside the lists, not under them, at
/// "vantic/recordings/&lt;event&gt;/&lt;key of the row&gt;", so the lists' own reads (and the whole-list
/// write, which replaces the event's node) never touch them. A recording is stored deflated and then as
/// base64 in one JSON string, and never larger than any attempt makes. It is written before the list that
/// names its row, and whoever writes a list without a row deletes that row's recording.
/// Recording traffic goes to the tree behind the answer tap: it is not part of what a scene records, and a
/// replay (which answers calls in the order they were recorded) makes none of it.
/// </summary>
public static class WorldRecordings
{
    public const string Node = "recordings";

    /// <summary>The largest recording a row may carry, unpacked: what the checker reads at most.</summary>
    public const int MaxBytes = Verifier.MaxBytes;

    /// <summary>The longest stored text: the largest recording after deflate (which may grow a little on noise), in base64.</summary>
    public const int MaxStoredChars = (MaxBytes + MaxBytes / 64 + 64 + 2) / 3 * 4;

    /// <summary>The row's key in the tree: a hash of its entry text, so any nickname makes a valid key.</summary>
    public static string Key(string entry) =>
        XxHash3.HashToUInt64(Encoding.UTF8.GetBytes(entry ?? "")).ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>Where the recording of a row of an event's world list is kept.</summary>
    public static string PathOf(string eventKey, string entry) => "vantic/" + Node + "/" + eventKey + "/" + Key(entry);

    /// <summary>A recording as the tree keeps it: the JSON string of its deflated bytes in base64.</summary>
    public static string Encode(ReadOnlySpan<byte> recording)
    {
        using var ms = Deflate(recording);
        // Base64 needs no escaping inside a JSON string.
        return "\"" + Convert.ToBase64String(ms.GetBuffer(), 0, (int)ms.Length) + "\"";
    }

    /// <summary>A recording deflated as the tree keeps it, before base64.</summary>
    public static MemoryStream Deflate(ReadOnlySpan<byte> recording)
    {
        var ms = new MemoryStream();
        using (var z = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(recording);
        return ms;
    }

    /// <summary>What a read of a row's recording came to.</summary>
    public enum Kind { Recording, None, FetchFailed, Bad }

    public readonly record struct Fetched(Kind Kind, byte[] Bytes = null, string Why = null);

    /// <summary>
    /// The recording in a read's answer, unpacked and bounded: nothing (no recording), a failed fetch, or
    /// something that cannot be one, with the reason. Never throws; reads at most <see cref="MaxBytes"/>.
    /// </summary>
    public static Fetched Decode(DbRead read)
    {
        switch (read.Kind)
        {
            case DbReadKind.Failed: return new Fetched(Kind.FetchFailed, Why: "its recording could not be fetched");
            case DbReadKind.NoValue: return new Fetched(Kind.None, Why: "no recording");
            case DbReadKind.TooLarge: return new Fetched(Kind.Bad, Why: "the recording in the tree is larger than any attempt makes");
        }
        if (read.Value is not JsonValue v || !v.TryGetValue<string>(out var text)) return new Fetched(Kind.Bad, Why: "what the tree holds for its recording is not one");
        return Decode(text);
    }

    /// <summary>The recording in a stored text; see <see cref="Decode(DbRead)"/>.</summary>
    public static Fetched Decode(string text)
    {
        if (text == null) return new Fetched(Kind.None, Why: "no recording");
        if (text.Length > MaxStoredChars) return new Fetched(Kind.Bad, Why: Inv($"the recording in the tree is {text.Length} characters, more than any attempt makes"));
        var packed = new byte[text.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(text, packed, out int n)) return new Fetched(Kind.Bad, Why: "the recording in the tree is damaged");
        try
        {
            using var z = new DeflateStream(new MemoryStream(packed, 0, n), CompressionMode.Decompress);
            // One byte past the bound tells a recording that is too large from one that just fits.
            var buffer = new byte[MaxBytes + 1];
            int filled = 0, got;
            while (filled < buffer.Length && (got = z.Read(buffer, filled, buffer.Length - filled)) > 0) filled += got;
            if (filled > MaxBytes) return new Fetched(Kind.Bad, Why: Inv($"the recording in the tree unpacks to more than {MaxBytes} bytes, more than any attempt makes"));
            if (filled == 0) return new Fetched(Kind.Bad, Why: "the recording in the tree is empty");
            return new Fetched(Kind.Recording, buffer[..filled]);
        }
        catch (InvalidDataException) { return new Fetched(Kind.Bad, Why: "the recording in the tree is damaged or cut short"); }
    }

    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>The tree the recordings go to: behind the answer tap, never in a replay.</summary>
    static IRankingDatabase Tree(GameEngine e) => ReplayKit.IsReplay(e) ? null : e.Service<RankingService>()?.Inner;

    /// <summary>
    /// Writes the scene's recording for each new entry of an event's world list, then calls
    /// <paramref name="then"/> with the entries whose recording the tree took (whether or not it did, the
    /// list is written next: a row without a recording is only unchecked). Without a recording, a tree or
    /// in a replay, <paramref name="then"/> runs at once with none.
    /// </summary>
    public static void Upload(GameEngine e, string eventKey, IReadOnlyList<string> entries, Action<string[]> then)
    {
        var tree = Tree(e);
        var rec = tree == null || entries.Count == 0 || !e.recorder.IsRecording ? null : e.recorder.Snapshot();
        if (rec == null) { then(Array.Empty<string>()); return; }
        var bytes = rec.ToBytes();
        if (bytes.Length > MaxBytes)
        {
            e.log.Log(Inv($"ranking: the {eventKey} recording is {bytes.Length} bytes, more than a world row carries; its rows go without it"));
            then(Array.Empty<string>());
            return;
        }
        var json = Encode(bytes);
        var taken = new bool[entries.Count];
        int left = entries.Count;
        var log = e.log;
        for (int i = 0; i < entries.Count; i++)
        {
            int k = i;
            tree.WriteJson(PathOf(eventKey, entries[k]), json, ok =>
            {
                taken[k] = ok;
                if (Interlocked.Decrement(ref left) != 0) return;
                var written = new List<string>();
                for (int j = 0; j < taken.Length; j++)
                    if (taken[j]) written.Add(entries[j]);
                if (written.Count < entries.Count) log.Log("ranking: " + (entries.Count - written.Count) + " of the " + eventKey + " recordings were not written; their rows go without one");
                then(written.ToArray());
            });
        }
    }

    /// <summary>
    /// After a list was written: deletes the recordings of the entries that were in it before (or that
    /// we uploaded for it) and are not in it now. Fire and forget; a delete that fails leaves a recording
    /// no row names, which nothing reads.
    /// </summary>
    public static void DropUnlisted(GameEngine e, string eventKey, string[] before, string[] written, IReadOnlyList<string> ours)
    {
        var tree = Tree(e);
        if (tree == null || written == null) return;
        var keep = new HashSet<string>(written, StringComparer.Ordinal);
        var gone = new HashSet<string>(StringComparer.Ordinal);
        if (before != null)
            foreach (var t in before)
                if (t != null && WorldRows.Classify(t) == WorldRows.Kind.Entry && !keep.Contains(t)) gone.Add(t);
        if (ours != null)
            foreach (var t in ours)
                if (!keep.Contains(t)) gone.Add(t);
        foreach (var t in gone) tree.WriteJson(PathOf(eventKey, t), "null");
    }
}
