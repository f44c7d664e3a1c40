using Fairway.Engine;
using Fairway.Platform;

namespace Tarvo;

/// <summary>
/// When the next free reward may be claimed, by the wall clock: the first at once, each later one
/// the interval after the previous claim. The moment is kept under "TARVO_NEXT_DAILY_REWARD_TIME"
/// as a date code, so a change of time zone does not move it. One live instance survives scene
/// loads; a copy goes at the end of the frame.
/// </summary>
public class DailyRewardController : PersistentSingleton<DailyRewardController>
{
    public const string NextRewardTimePPK = "TARVO_NEXT_DAILY_REWARD_TIME";

    public bool disable;
    /// <summary>The wait from one gift to the next. The scene's: Tuning.GiftHours.</summary>
    public int rewardIntervalHours = 6;
    public int rewardIntervalMinutes;
    public int rewardIntervalSeconds;
    /// <summary>The fewest coins a gift holds. The scene's: Tuning.GiftMinCoins.</summary>
    public int minRewardValue = 20;
    /// <summary>The most coins a gift holds. The scene's: Tuning.GiftMaxCoins.</summary>
    public int maxRewardValue = 50;

    protected override CopyRemoval CopiesGo => CopyRemoval.AtEndOfFrame;

    /// <summary>The wait between two claims.</summary>
    public TimeSpan Interval => new(rewardIntervalHours, rewardIntervalMinutes, rewardIntervalSeconds);

    /// <summary>From when the next reward may be claimed, in local time; now when none was ever claimed.</summary>
    public DateTimeOffset NextRewardTime => Next(Now);

    /// <summary>How long until the next reward; zero or less when it may be claimed.</summary>
    public TimeSpan TimeUntilReward
    {
        get
        {
            var now = Now;
            return Next(now) - now;
        }
    }

    public bool CanRewardNow() => TimeUntilReward <= TimeSpan.Zero;

    /// <summary>An amount from <see cref="minRewardValue"/> to <see cref="maxRewardValue"/>, both included.</summary>
    public int GetRandomReward() => RandomStreams.Get("reward").Range(minRewardValue, maxRewardValue + 1);

    /// <summary>The amount a claim gives for a drawn number: down to a multiple of 5 (24 gives 20, 50 gives 50).</summary>
    public static int RoundReward(int drawn) => drawn / 5 * 5;

    /// <summary>The next reward is one interval from now; the store is made durable at once.</summary>
    public void ResetNextRewardTime() => Utilities.StoreTime(NextRewardTimePPK, Now + Interval);

    /// <summary>
    /// The stored next moment, never more than one interval after now. A moment further ahead can
    /// only come from a clock set back after a claim (or one that ran far ahead when it was made);
    /// left alone it would hold the reward back for as long as the clock was wrong, so it is
    /// brought back to one interval from now and stored.
    /// </summary>
    private DateTimeOffset Next(DateTimeOffset now)
    {
        var next = Utilities.GetTime(NextRewardTimePPK, now);
        if (next - now <= Interval)
            return next;
        var latest = now + Interval;
        Debug.LogWarning($"the next daily reward was due {next:yyyy-MM-dd HH:mm}, more than {Interval} away: the clock was set back; it is due at {latest:yyyy-MM-dd HH:mm} instead");
        Utilities.StoreTime(NextRewardTimePPK, latest);
        return latest;
    }

    /// <summary>"Now" for the gift's wait. Set in the scene.</summary>
    public TimeProvider clock = null!;

    private DateTimeOffset Now => clock.GetLocalNow();
}
