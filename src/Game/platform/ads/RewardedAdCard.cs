using System.Numerics;
using Vantics.Engine;
using static Vantics.Game.Scenes.UiKit;

namespace Vantics.Game;

/// <summary>
/// The desktop's rewarded advertisement. There is no video network on the desktop, so a full-window card
/// painted from the game's own art stands in for the advertisement: it counts down five seconds and can be
/// skipped. Everything runs on engine frames (the FrameStarted hook), never on wall time, so a headless
/// run replays exactly and the card keeps counting while the game's time is stopped. Every result is
/// handed to its callback exactly once, from the frame loop, never from inside Show.
/// </summary>
public sealed class RewardedAdCard : IRewardedAds
{
    /// <summary>Frames from Initialize until the service says it is ready.</summary>
    public const int InitFrames = 30;
    /// <summary>Frames the card stays up before it counts as watched (five seconds).</summary>
    public const int ShowFrames = 5 * TimeState.FramesPerSecond;
    public const string CardName = "g_ads_card";
    public const string SkipName = "bu_ads_skip";

    // The second numbers the countdown shows, made once so the card never allocates while it runs.
    static readonly string[] s_seconds = MakeSeconds();

    readonly GameEngine _e;
    readonly IPlatform _platform;

    string _gameId;
    bool _testMode;
    bool _initCalled;
    bool _initialized;
    // -1 while nothing is coming: not asked yet, or asked with an id that can never work.
    int _readyFrame = -1;

    // The card while it is up.
    GameObject _card, _frame, _heart, _bar;
    readonly GameObject[] _icons = new GameObject[EventCatalogue.Count];
    readonly float[] _iconY = new float[EventCatalogue.Count];
    Text _count;
    Action<ShowResult> _callback;
    int _shownFrame;
    int _left;

    struct Pending
    {
        public Action<ShowResult> callback;
        public ShowResult result;
        public int due;
    }

    readonly List<Pending> _pending = new(4);

    public RewardedAdCard(GameEngine e, IPlatform platform)
    {
        _e = e;
        _platform = platform;
        e.FrameStarted += OnFrame;
    }

    public string gameId => _gameId;
    public bool testMode => _testMode;
    public bool isInitialized => _initialized;
    public bool isShowing => _card != null && !_card.isDestroyed;

    public void Initialize(string gameId, bool testMode)
    {
        // The first call decides; the hearts call this on every charge press.
        if (_initCalled) return;
        _initCalled = true;
        _gameId = gameId;
        _testMode = testMode;
        if (!IsGameId(gameId))
        {
            _e.log.Log("ads failed: game id must be seven digits: \"" + gameId + "\"");
            return;
        }
        _readyFrame = _e.time.frameCount + InitFrames;
    }

    static bool IsGameId(string id)
    {
        if (id == null || id.Length != 7) return false;
        foreach (var ch in id) if (!char.IsAsciiDigit(ch)) return false;
        return true;
    }

    public void Show(ShowOptions options)
    {
        var callback = options?.resultCallback;
        CheckCardGone();
        if (!_initialized) { Fail(callback, "not initialized"); return; }
        if (isShowing) { Fail(callback, "already showing"); return; }
        if (!_platform.InternetReachable) { Fail(callback, "no network"); return; }
        if (_e.scene == null) { Fail(callback, "no scene"); return; }
        _callback = callback;
        _shownFrame = _e.time.frameCount;
        _left = ShowFrames;
        BuildCard();
        _e.log.Log("ads show");
    }

    void Fail(Action<ShowResult> callback, string why)
    {
        _e.log.Log("ads failed: " + why);
        // Never from inside Show: the caller hears of it on the next frame.
        Queue(callback, ShowResult.Failed, _e.time.frameCount + 1);
    }

    void Queue(Action<ShowResult> callback, ShowResult result, int due)
    {
        if (callback != null) _pending.Add(new Pending { callback = callback, result = result, due = due });
    }

    void OnFrame()
    {
        int now = _e.time.frameCount;
        if (!_initialized && _readyFrame >= 0 && now >= _readyFrame)
        {
            _initialized = true;
            _e.log.Log(_testMode ? "ads initialized (test mode)" : "ads initialized");
        }

        CheckCardGone();
        if (_card != null && now > _shownFrame)
        {
            _left--;
            if (_left <= 0) End(ShowResult.Finished, "ads finished");
            else Animate();
        }

        for (int i = 0; i < _pending.Count;)
        {
            var p = _pending[i];
            if (p.due > now) { i++; continue; }
            _pending.RemoveAt(i);
            try { p.callback(p.result); }
            catch (Exception ex) { _e.log.Log("ads callback failed: " + ex.GetType().Name + ": " + ex.Message); }
        }
    }

    /// <summary>The scene went away under the card (or something destroyed it): the player did not watch to the end.</summary>
    void CheckCardGone()
    {
        if (_card != null && _card.isDestroyed) End(ShowResult.Skipped, "ads skipped");
    }

    void End(ShowResult result, string line)
    {
        var callback = _callback;
        if (!_card.isDestroyed)
        {
            _card.SetActive(false);
            _e.Destroy(_card);
        }
        _card = _frame = _heart = _bar = null;
        Array.Clear(_icons);
        _count = null;
        _callback = null;
        _e.log.Log(line);
        Queue(callback, result, _e.time.frameCount);
    }

    void OnSkip()
    {
        // The back key closes the card and nothing else: the menu would quit on it, the entry screen go back.
        _e.actions.Consume(InputAction.Back);
        if (isShowing) End(ShowResult.Skipped, "ads skipped");
    }

    // ---- the card ----

    static readonly Color Night = Color.Hex(0x0A0F22, 0.93f);

    void BuildCard()
    {
        var e = _e;
        var card = e.CreateUi(CardName);
        card.rect.Fill();
        Picture(card, e, null, Night);
        card.AddComponent<UiModal>();
        _card = card;

        var frame = Box(e, "im_ads_frame", card, 0, 16, 1000, 562);
        Picture(frame, e, "texture/ui/ad_backdrop");
        _frame = frame;

        // The small tag every advertisement carries.
        var tag = Box(e, "im_ads_tag", frame, 22, -20, _testMode ? 118 : 58, 32, 0f, 1f);
        tag.rect.Pivot(0, 1);
        Picture(tag, e, null, Accent, 8);
        Label(e, "te_ads_tag", tag, _testMode ? "TEST AD" : "AD", 21, Ink);

        var countBox = Box(e, "im_ads_count", frame, -20, -18, 60, 60, 1f, 1f);
        countBox.rect.Pivot(1, 1);
        Picture(countBox, e, null, Color.Hex(0x101830, 0.85f), 30);
        var ring = Box(e, "im_ads_ring", countBox, 0, 0, 52, 52);
        Picture(ring, e, null, Color.Hex(0xFFFFFF, 0.16f), 26);
        _count = Label(e, "te_ads_count", countBox, s_seconds[Seconds(ShowFrames)], 30, Color.White, TextAnchor.MiddleCenter, 2);

        var sub = Box(e, "te_ads_sub", frame, 0, -64, 700, 40, 0.5f, 1f);
        var subText = sub.AddComponent<Text>();
        subText.text = "★ THE SPORTS FESTIVAL ★"; subText.fontSize = 30; subText.color = Accent; subText.outline = 3;
        var title = Box(e, "te_ads_title", frame, 0, -138, 800, 104, 0.5f, 1f);
        var titleText = title.AddComponent<Text>();
        titleText.text = "VANTICS"; titleText.fontSize = 96; titleText.color = Color.White; titleText.outline = 6;

        for (int i = 0; i < _icons.Length; i++)
        {
            var icon = Box(e, "im_ads_event" + i, frame, -384 + i * 128, 6, 116, 116);
            Picture(icon, e, EventCatalogue.All[i].icon);
            _icons[i] = icon;
            _iconY[i] = 6;
        }

        for (int i = 0; i < 6; i++)
        {
            var flag = Box(e, "im_ads_flag" + i, frame, -225 + i * 90, -110, 72, 48);
            var shadow = Box(e, "im_ads_flag_shadow" + i, flag, 3, -4, 72, 48);
            Picture(shadow, e, null, Color.Hex(0x000000, 0.3f), 4);
            var cloth = Box(e, "im_ads_flag_cloth" + i, flag, 0, 0, 72, 48);
            Picture(cloth, e, "texture/country/" + i);
        }

        var line = Box(e, "te_ads_line", frame, 0, -166, 900, 40);
        var lineText = line.AddComponent<Text>();
        lineText.text = "7 events · 6 countries · 1 or 2 players"; lineText.fontSize = 28; lineText.color = Color.White; lineText.outline = 3;

        // What watching to the end is worth.
        var reward = Box(e, "g_ads_reward", frame, 28, 30, 412, 56, 0f, 0f);
        reward.rect.Pivot(0, 0);
        Picture(reward, e, null, Color.Hex(0x101830, 0.7f), 28);
        var heart = Box(e, "im_ads_heart", reward, 32, 0, 42, 42, 0f, 0.5f);
        Picture(heart, e, "texture/ui/heart");
        _heart = heart;
        var rewardText = Box(e, "te_ads_reward", reward, 64, 0, 334, 44, 0f, 0.5f);
        rewardText.rect.Pivot(0, 0.5f);
        var rt = rewardText.AddComponent<Text>();
        rt.text = "Watch to the end for your reward"; rt.fontSize = 24; rt.alignment = TextAnchor.MiddleLeft; rt.outline = 2;

        var skip = Button(e, SkipName, frame, -28, 30, 176, 56, "SKIP ▶", ButtonGrey, InputAction.Back, OnSkip, 1f, 0f, 26);
        skip.gameObject.rect.Pivot(1, 0);

        // How much is left, as on a video player.
        var track = Box(e, "im_ads_track", card, 0, -288, 1000, 8);
        Picture(track, e, null, Color.Hex(0xFFFFFF, 0.2f), 4);
        var bar = Box(e, "im_ads_bar", track, 0, 0, 1000, 8, 0f, 0.5f);
        bar.rect.Pivot(0, 0.5f);
        Picture(bar, e, null, Accent, 4);
        bar.transform.localScale = new Vector3(0, 1, 1);
        _bar = bar;

        Animate();
    }

    static int Seconds(int framesLeft) => (framesLeft + TimeState.FramesPerSecond - 1) / TimeState.FramesPerSecond;

    static string[] MakeSeconds()
    {
        var s = new string[Seconds(ShowFrames) + 1];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s;
    }

    /// <summary>One frame of the card's motion, counted in frames so it runs with the game's time stopped.</summary>
    void Animate()
    {
        int t = ShowFrames - _left;
        // The new text only when the second changes; the same string otherwise, so nothing is made.
        _count.text = s_seconds[Seconds(_left)];
        _bar.transform.localScale = new Vector3((float)t / ShowFrames, 1, 1);
        // The frame settles in over a few frames, then the events bob in a wave and the heart beats.
        float pop = Math.Min(1f, t / 12f);
        float s = 0.94f + 0.06f * (1 - (1 - pop) * (1 - pop));
        _frame.transform.localScale = new Vector3(s, s, 1);
        for (int i = 0; i < _icons.Length; i++)
        {
            var p = _icons[i].transform.localPosition;
            _icons[i].transform.localPosition = new Vector3(p.X, _iconY[i] + 7 * MathF.Sin((t - i * 8) * (MathF.PI * 2 / 90)), 0);
        }
        float beat = (t % 60) < 12 ? 1 + 0.12f * MathF.Sin((t % 60) * MathF.PI / 12) : 1;
        _heart.transform.localScale = new Vector3(beat, beat, 1);
    }
}
