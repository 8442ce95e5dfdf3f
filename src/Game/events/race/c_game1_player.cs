namespace Vantics.Game;

/// <summary>A player's half of the hurdles screen: the 100m's panel with the jump button shown.</summary>
public sealed class c_game1_player : c_race_player
{
    protected override bool HasAction => true;
}
