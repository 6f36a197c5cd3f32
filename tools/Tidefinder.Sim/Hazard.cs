namespace Tidefinder.Sim;

/// <summary>
/// Something that would cost a life, reduced to what steering needs: when it meets the coil's row and
/// leaves it again (seconds from now), and the band of coil positions it blocks as it comes in and as it
/// goes out (in between, the band slides from one to the other). <see cref="Slack"/> is how much of each
/// side of the band is the bot's comfortable clearance rather than the thing itself.
/// </summary>
internal readonly record struct Hazard(float Enter, float Exit, float LowEnter, float HighEnter, float LowExit, float HighExit, float Slack)
{
    /// <summary>A band that stays put while the thing passes.</summary>
    public static Hazard Fixed(float enter, float exit, float low, float high, float slack) => new(enter, exit, low, high, low, high, slack);

    /// <summary>True when the thing is in the coil's row at <paramref name="time"/> and its band holds <paramref name="x"/>; a tight test leaves out the clearance.</summary>
    public bool BlocksAt(float x, float time, bool tight)
    {
        if (time < Enter || time > Exit)
        {
            return false;
        }

        float along = Exit > Enter ? (time - Enter) / (Exit - Enter) : 0f;
        float slack = tight ? Slack : 0f;
        float low = LowEnter + ((LowExit - LowEnter) * along) + slack;
        float high = HighEnter + ((HighExit - HighEnter) * along) - slack;
        return low <= x && x <= high;
    }
}
