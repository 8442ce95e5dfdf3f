using Vantics.Engine;

namespace Vantics.Game.Replay;

/// <summary>
/// The family ghosts: one recording per event, of the attempt behind its family row 0. The rank code tells
/// us when a new entry goes into row 0 and when the family list is written back; the file follows the
/// written list, so a list the player never saw keeps its old ghost. Files are written beside the settings
/// by a temporary file and a rename, off the frame loop; a failed write is logged and loses nothing else.
/// </summary>
public static class GhostFiles
{
    /// <summary>A new entry went into an event's family row 0 in this scene.</summary>
    public static void NoteBest(GameEngine e, string eventKey)
    {
        var lib = e.Service<ReplayLibrary>();
        if (lib == null || lib.IsReplay || string.IsNullOrEmpty(eventKey)) return;
        lib.bestPending = eventKey;
    }

    /// <summary>The event's family list was written back to the stored keys: its row 0 now stands, and so does its ghost.</summary>
    public static void FamilyWritten(GameEngine e, string eventKey)
    {
        var lib = e.Service<ReplayLibrary>();
        if (lib == null || lib.IsReplay || lib.bestPending != eventKey) return;
        lib.bestPending = null;
        // Without a place for ghosts (tests, a second copy) nothing is copied at all.
        if (lib.GhostDirectory == null || !e.recorder.IsRecording) return;
        lib.SaveGhost(eventKey, e.recorder.Snapshot());
    }

    /// <summary>The monthly reset emptied these events' family row 0: their ghosts go with them.</summary>
    public static void FamilyRowsReset(GameEngine e, IEnumerable<string> eventKeys) => e.Service<ReplayLibrary>()?.RemoveGhosts(eventKeys);
}
