using Vantics.Engine;

namespace Vantics.Game;

public static class AthleteAssets
{
    public static void Register(AssetRegistry a) { }
}
