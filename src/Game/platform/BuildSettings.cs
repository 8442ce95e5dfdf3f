namespace Vantics.Game;

/// <summary>Values fixed by the build: store identifiers, the other apps we promote and the news page.</summary>
public static class BuildSettings
{
    public const string ApplicationIdentifier = "com.vantics.festival";
    public const string StoreLinkPrefix = "market://details?id=";
    public const string NewsPage = "https://vantics.example.com/news";
    /// <summary>The advertisement service's game identifier for this product (seven digits).</summary>
    public const string AdsGameId = "4817305";

    public sealed record OtherApp(string Handler, string TitleObject, string PackageId, string English, string Korean);

    public static readonly OtherApp[] OtherApps =
    {
        new("f_press_amber", "t_amber", "com.vantics.blockdrop", "Block Drop", "블록 드롭"),
        new("f_press_cobalt", "t_cobalt", "com.vantics.rocketrun", "Rocket Run", "로켓 런"),
        new("f_press_zenith", "t_zenith", "com.vantics.catcafe", "Cat Cafe", "고양이 카페"),
        new("f_press_saffron", "t_saffron", "com.vantics.turbokart", "Turbo Kart", "터보 카트"),
        new("f_press_meadow", "t_meadow", "com.vantics.fishfriends", "Fish Friends", "물고기 친구"),
        new("f_press_quill", "t_quill", "com.vantics.castlequest", "Castle Quest", "캐슬 퀘스트"),
    };
}
