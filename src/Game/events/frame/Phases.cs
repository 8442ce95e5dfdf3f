namespace Vantics.Game;

/// <summary>
/// Every Phase name, once, grouped by who holds it. The values are also what the log prints and what
/// the tests and the headless scripts look for, so a value never changes; only the grouping may.
/// </summary>
public static class Phases
{
    /// <summary>An event controller's Phase (<c>c_event_controller</c>, the races, the turn events, clay).</summary>
    public static class Event
    {
        public const string In = "in";
        public const string Start = "start";
        public const string Gun = "gun";
        public const string Bang = "bang";
        public const string FalseStart = "falsestart";
        public const string Run = "run";
        public const string LastSaucer = "lastsaucer";
        public const string Record = "record";
        public const string Next = "next";
        public const string Tape = "tape";
        public const string End = "end";
        public const string Pause = "pause";
    }

    /// <summary>A player's half (<c>c_event_player</c> and its kinds).</summary>
    public static class Panel
    {
        public const string Ready = "ready";
        public const string Run = "run";
        public const string Dive = "dive";
        public const string Tape = "tape";
        public const string Next = "next";
        public const string NextEvent = "nextevent";
        public const string ReadyJury = "ready_jury";
        public const string Jury0 = "jury0";
        public const string Jury1 = "jury1";
        public const string Jury2 = "jury2";
        /// <summary>Every rank-window Phase starts with this; the window's list name follows.</summary>
        public const string CheckRank = "check_rank";
        public const string CheckRankPrefix = CheckRank + "_";
        public const string CheckRankReady = CheckRankPrefix + "ready";
        public const string CheckRankFamily = CheckRankPrefix + RankList.Family;
        public const string CheckRankWorld = CheckRankPrefix + RankList.World;
        public const string End = "end";
        public const string Pause = "pause";
    }

    /// <summary>An athlete (<c>c_event_man</c> and its kinds).</summary>
    public static class Man
    {
        public const string Ready = "ready";
        public const string Run = "run";
        public const string Act = "act";
        public const string Dither = "dither";
        public const string Stop = "stop";
        public const string IdleBreath = "idle_breath";
        public const string Step = "step";
        public const string JumpStart = "jump_start";
        public const string Jump = "jump";
        public const string Landing = "landing";
        public const string Walk = "walk";
        public const string Tape = "tape";
        public const string Next = "next";
        public const string Dive = "dive";
        public const string Diving = "diving";
        public const string Turn = "turn";
        public const string TurnStretch = "turn_stretch";
        public const string BreathFail = "breath_fail";
        public const string Goal = "goal";
        public const string DivingEnd = "diving_end";
        public const string Enter = "enter";
        public const string Score = "score";
        public const string End = "end";
        public const string Pause = "pause";
    }

    /// <summary>The crowd: quiet, or cheering.</summary>
    public static class Crowd
    {
        public const string Quiet = "";
        public const string Cheer = "cheer";
    }

    /// <summary>The rankings reader (<c>c_function</c>, <c>c_database_rank</c>).</summary>
    public static class Ranking
    {
        public const string Idle = "";
        public const string Ready = "ready";
        public const string Reading = "reading";
        public const string Check = "check";
        /// <summary>The world list has been read. (The spelling is the stored one.)</summary>
        public const string Complete = "complite";
        public const string End = "end";
    }

    /// <summary>The heart bar: idle, an advertisement on show, the wait between offers.</summary>
    public static class Hearts
    {
        public const string Idle = "";
        public const string ShowAd = "showadd";
        public const string Interval = "interval";
    }

    /// <summary>The results screen.</summary>
    public static class Results
    {
        public const string Showing = "result";
        public const string End = "end";
    }
}

/// <summary>The two rank lists, by the names the rankings and the panels use.</summary>
public static class RankList
{
    public const string Family = "family";
    public const string World = "world";
}
