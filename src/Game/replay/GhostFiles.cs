using System.Globalization;
using System.IO.Hashing;
using Vantics.Engine;
using Vantics.Engine.Settings;

namespace Vantics.Game.Replay;

/// <summary>
/// The family ghosts: one recording per event, of the attempt behind its family row 0. The rank code tells
/// us when a new entry goes into row 0 (and whose it is) and when the family list is written back; the
/// file follows the written list, so a list the player never saw keeps its old ghost. Files are written
/// beside the settings by a temporary file and a rename, off the frame loop; a failed write is logged and
/// loses nothing else.
/// A ghost belongs to its row through a stored key of the game's own ("ghost_tie_" and the event), set in
/// the same frame as the rows and so committed with them: the player whose attempt it is, a hash of the
/// file and a hash of the row 0 it was written with. A file that does not match it, or a row 0 that has
/// changed since (the game was killed between the rows and the rename, or the rows were changed another
/// way), is never raced against.
/// </summary>
public static class GhostFiles
{
    public const string TieKeyPrefix = "ghost_tie_";

    public static string TieKey(string eventKey) => TieKeyPrefix + eventKey;

    /// <summary>The tie of a ghost file to family row 0: the player whose attempt it holds, a hash of its bytes and one of the row.</summary>
    public static string Tie(int player, ReadOnlySpan<byte> file, string row0) =>
        player.ToString(CultureInfo.InvariantCulture) + ":" + Hash(file) + ":" + Hash(System.Text.Encoding.UTF8.GetBytes(row0 ?? ""));

    static string Hash(ReadOnlySpan<byte> b) => XxHash64.HashToUInt64(b).ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>The player of a ghost file that belongs to the stored row 0; -1 when it does not.</summary>
    public static int Owner(StoredSettings settings, string eventKey, ReadOnlySpan<byte> file) =>
        Owner(settings.GetString(TieKey(eventKey)), settings.GetString(StoredKeys.rank(eventKey, 0)), file);

    /// <summary>The player of a ghost file by a tie and a row 0 read before (off the frame loop, where the settings are not); -1 when it does not belong.</summary>
    public static int Owner(string tie, string row0, ReadOnlySpan<byte> file)
    {
        for (int p = 0; p < 2; p++)
            if (tie == Tie(p, file, row0)) return p;
        return -1;
    }

    /// <summary>A new entry of player p went into an event's family row 0 in this scene.</summary>
    public static void NoteBest(GameEngine e, string eventKey, int player)
    {
        var lib = e.Service<ReplayLibrary>();
        if (lib == null || lib.IsReplay || string.IsNullOrEmpty(eventKey)) return;
        lib.bestPending = eventKey;
        lib.bestPlayer = player;
    }

    /// <summary>The event's family list was written back to the stored keys: its row 0 now stands, and so does its ghost.</summary>
    public static void FamilyWritten(GameEngine e, string eventKey)
    {
        var lib = e.Service<ReplayLibrary>();
        if (lib == null || lib.IsReplay || lib.bestPending != eventKey) return;
        lib.bestPending = null;
        // Without a place for ghosts (tests, a second copy) nothing is copied, and the old ghost is no
        // longer the attempt behind row 0.
        if (lib.GhostDirectory == null || !e.recorder.IsRecording) { e.settings.SetString(TieKey(eventKey), ""); return; }
        lib.SaveGhost(eventKey, e.recorder.Snapshot(), lib.bestPlayer);
    }

    /// <summary>The monthly reset emptied these events' family row 0: their ghosts go with them.</summary>
    public static void FamilyRowsReset(GameEngine e, IEnumerable<string> eventKeys)
    {
        var keys = eventKeys.ToList();
        foreach (var k in keys) e.settings.SetString(TieKey(k), "");
        e.Service<ReplayLibrary>()?.RemoveGhosts(keys);
    }
}
