namespace Vantics.Game;

/// <summary>
/// How taps become speed for every athlete: the speed lost per frame once a tap's hold is over, the
/// speed step, the needle's swing per frame, the divisor of the dash formula, the hold in frames and
/// the tempo lost per frame. The event services hand this one set to every athlete as it starts.
/// </summary>
public readonly record struct DashTuning(float fl_dece, float fl_speed_value, float fl_angle_v, float fl_speed_scale, int in_powmax, int x_dece)
{
    public static readonly DashTuning Standard = new(0.013f, 4, 1, 68, 8, 5);
}
