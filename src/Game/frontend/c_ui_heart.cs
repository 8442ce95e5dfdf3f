/*
 * Keeps two heart counts: the stored one, changed at once when a heart is spent or earned, and
 * in_temp_heart, the one on screen, which Update moves one heart at a time until it catches up.
 * Start must run first to grant the first hearts, find the scene objects and start the
 * advertisement service. Spending a heart or finishing an advertisement sets the steps left and
 * their direction, and Update plays them. While the stored count is zero or less, Update also
 * counts down to an automatic press of the charge button.
 */
using System.Globalization;
using System.Numerics;
using Vantics.Engine;

namespace Vantics.Game;

/// <summary>
/// The hearts: the count with its counting animation, the first-start grant and the one free refill,
/// the "Heart Charge" advertisement and the automatic offer while no hearts are left.
/// </summary>
public sealed class c_ui_heart : Component
{
    ShowOptions showopt = new();
    string id = BuildSettings.AdsGameId;
    /// <summary>
    /// ShowAd here means that the count is animating, for a lost heart as well as for earned ones;
    /// Interval means the countdown to an offer is running.
    /// </summary>
    string phase = Phases.Hearts.Idle;
    public int in_heart_n;
    public int in_heart_add = 1;
    public int in_temp_heart;
    int in_n_max = 24;
    int in_n;
    int in_ads_heart0;
    Text te_heart;
    public GameObject te_help;
    bool bo_ads_start;
    GameObject im_heart;
    float scv = 0.01f;
    // The help line goes after a while and follows a change of language while it shows.
    const int HelpFrames = 300;
    int in_help_n;
    /// <summary>
    /// The key is kept so that Update can look the same line up again in another language.
    /// </summary>
    string st_help_key, st_help_lang;

    public string Phase => phase;
    public int AdsCountdown => in_ads_heart0;

    IRewardedAds Ads => engine.Service<IRewardedAds>();

    public override void OnEnable() => in_temp_heart = engine.settings.GetInt(StoredKeys.heart);

    public override void Start()
    {
        f_ads_start();
        var s = engine.settings;
        if (s.GetInt(StoredKeys.start) == 0)
        {
            s.SetInt(StoredKeys.start, 1);
            s.SetInt(StoredKeys.heart, 5);
        }
        // Read after the grant, so that a first start shows 5.
        in_temp_heart = s.GetInt(StoredKeys.heart);
        te_heart = gameObject.Find("te_heart")?.GetComponent<Text>();
        f_text_heart();
        im_heart = gameObject.Find("im_heart") ?? engine.Find("im_heart");
        var charge = engine.Find("bu_heart_charge")?.GetComponentInChildren<Text>();
        var table = engine.Find(Names.Cam0)?.GetComponent<c_text>();
        if (charge != null && table != null) charge.text = table.f_text("bu_heart_charge");
    }

    void f_ads_start()
    {
        Ads?.Initialize(id, true);
        showopt.resultCallback = OnAdsShowResultCallBack;
    }

    void f_text_heart()
    {
        // The refill happens once, since it sets the first flag, and it overwrites the stored
        // count instead of adding to it. Animation steps come through here too, so losing the last
        // heart can trigger it.
        if (in_temp_heart <= 0 && engine.settings.GetInt(StoredKeys.first) == 0)
        {
            in_temp_heart = 5;
            engine.settings.SetInt(StoredKeys.heart, 5);
            engine.settings.SetInt(StoredKeys.first, 1);
        }
        if (te_heart != null) te_heart.text = in_temp_heart.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Touches only the stored count; the shown one follows through the animation.
    /// </summary>
    void f_save_heart(int n) => engine.settings.SetInt(StoredKeys.heart, engine.settings.GetInt(StoredKeys.heart) + n);

    public void f_heart_1minus()
    {
        in_heart_n = 1;
        f_save_heart(-1);
        in_heart_add = -1;
        // Starting at the limit makes the next Update take the step at once instead of 24 frames
        // later.
        in_n = in_n_max;
        f_hide_help();
        phase = Phases.Hearts.ShowAd;
    }

    public void f_press_charge()
    {
        // Repeating this is harmless, because a service already started ignores another
        // Initialize.
        f_ads_start();
        var ads = Ads;
        if (bo_ads_start && ads != null) ads.Show(showopt);
        if (te_help == null) return;
        var platform = engine.Service<IPlatform>();
        // Without a platform service the player counts as offline. "ReachableViaLocalAreaNetwork"
        // holds "Net" but not "Not", so it reads as online.
        bool offline = (platform?.InternetReachability ?? "NotReachable").Contains("Not", StringComparison.Ordinal);
        st_help_key = offline ? "checkinternet" : "pushcontinue";
        f_help_text();
        in_help_n = HelpFrames;
        te_help.SetActive(true);
    }

    void f_help_text()
    {
        var table = engine.Find(Names.Cam0)?.GetComponent<c_text>();
        var t = te_help?.GetComponentInChildren<Text>();
        st_help_lang = engine.settings.GetString(StoredKeys.lang);
        if (t != null && table != null) t.text = table.f_text(st_help_key);
    }

    void f_hide_help()
    {
        in_help_n = 0;
        te_help?.SetActive(false);
    }

    public void OnAdsShowResultCallBack(ShowResult result)
    {
        // An advertisement that played, to the end or not, needs no help line; a failed one keeps it.
        if (result == ShowResult.Skipped && gameObject != null && !gameObject.isDestroyed) f_hide_help();
        if (result != ShowResult.Finished) return;
        // A watched advertisement that reports after its screen has gone still earns its hearts.
        if (gameObject == null || gameObject.isDestroyed) { f_save_heart(3); return; }
        in_heart_n = 3;
        f_save_heart(3);
        in_heart_add = 1;
        // With three hearts the steps fall on the first, 25th and 49th Update from here.
        in_n = in_n_max;
        f_sound("heart");
        f_hide_help();
        phase = Phases.Hearts.ShowAd;
    }

    void f_sound(string nm)
    {
        var src = engine.Find("as0")?.GetComponent<AudioSource>();
        if (src == null) return;
        src.clip = "prefab/ui/heart/" + nm;
        src.Play();
    }

    public override void Update()
    {
        var ads = Ads;
        if (!bo_ads_start && ads != null && ads.isInitialized) bo_ads_start = true;

        // Tests the stored count, so the shown one may still be animating.
        if (engine.settings.GetInt(StoredKeys.heart) <= 0) f_auto_ads(ads);

        if (in_help_n > 0 && te_help != null && te_help.activeSelf)
        {
            if (st_help_lang != engine.settings.GetString(StoredKeys.lang)) f_help_text();
            if (--in_help_n == 0) f_hide_help();
        }

        if (in_heart_n > 0)
        {
            in_n++;
            if (im_heart != null) im_heart.transform.localScale += new Vector3(scv, scv, scv);
            if (in_n >= in_n_max)
            {
                // Back to exact size after each step, so the growth of 0.01 a frame never builds
                // up.
                if (im_heart != null) im_heart.transform.localScale = Vector3.One;
                in_n = 0;
                in_heart_n--;
                in_temp_heart += in_heart_add;
                f_text_heart();
                if (in_heart_n == 0) phase = Phases.Hearts.Idle;
            }
        }
    }

    void f_auto_ads(IRewardedAds ads)
    {
        if (phase == Phases.Hearts.Idle && in_ads_heart0 == 0)
        {
            // No countdown begins until the service has been seen ready.
            if (!bo_ads_start) return;
            in_ads_heart0 = 100;
            phase = Phases.Hearts.Interval;
        }
        else if (in_ads_heart0 < 1) return;

        // The count holds while an advertisement is up or hearts are animating. The frame that
        // sets 100 also counts, so the offer comes on the 100th counted frame.
        if ((ads == null || !ads.isShowing) && phase != Phases.Hearts.ShowAd)
        {
            in_ads_heart0--;
            if (in_ads_heart0 == 0)
            {
                // One line per offer: a line every counted frame would flood the log while the menu idles.
                engine.log.Log("ads");
                f_press_charge();
                in_ads_heart0 = 0;
                // Cannot overwrite the ShowAd phase of a reward, because results arrive later and
                // not from inside Show.
                phase = Phases.Hearts.Idle;
            }
        }
    }
}
