using System.Globalization;

namespace DeadshotOps.Game;

/// <summary>
/// The time of the last daily-reward claim as "sysString" keeps it, and the rule of when the next day is due.
/// The stored text is the decimal form of a signed 64-bit value: the claim's universal time in 100 ns ticks since
/// 0001-01-01 in the low 62 bits, and the marker 2 in the top two (bit 63 set: a local time kept as universal time),
/// so it always starts with a minus sign.
/// </summary>
public static class DailyRewardClock
{
    /// <summary>The shortest wait between two claims.</summary>
    public static readonly TimeSpan ClaimInterval = TimeSpan.FromDays(1);

    private const long TickMask = (1L << 62) - 1;
    private const long Wrap = 1L << 62;
    private const ulong LocalMarker = 2UL << 62;

    /// <summary>The clock the reward reads; tests set their own.</summary>
    [ResetOnNewWorld, ThreadStatic] public static Func<DateTimeOffset>? Now;

    /// <summary>The current local time with its offset from universal time.</summary>
    public static DateTimeOffset Current => Now?.Invoke() ?? DateTimeOffset.Now;

    /// <summary>The stored form of a moment: local time minus its offset, in ticks, with the local marker.</summary>
    public static string Pack(DateTimeOffset local)
    {
        var ticks = local.Ticks - local.Offset.Ticks;
        if (ticks < 0) ticks += Wrap;
        var packed = unchecked((long)((ulong)ticks | LocalMarker));
        return packed.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a stored moment back as universal time; false for text that is not one.</summary>
    public static bool TryUnpack(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed)) return false;
        var ticks = packed & TickMask;
        // the wrapped form of a moment just before year 1 reads as the first moment there is
        if (ticks > DateTime.MaxValue.Ticks) ticks = 0;
        utc = new DateTime(ticks, DateTimeKind.Utc);
        return true;
    }

    /// <summary>What the daily reward makes of the stored claim time.</summary>
    public enum State { NeverClaimed, Due, NotYet, Unreadable, FromTheFuture }

    /// <summary>
    /// Whether the next day may be claimed now: when nothing was claimed yet, or the last claim is at least a day old.
    /// An unreadable claim time is due (the claim writes a good one); a claim time ahead of the clock (the clock was
    /// set back) is not, so winding the clock cannot repeat a reward.
    /// </summary>
    public static State Check(bool hasKey, string? stored, DateTimeOffset now, out TimeSpan wait)
    {
        wait = TimeSpan.Zero;
        if (!hasKey) return State.NeverClaimed;
        if (!TryUnpack(stored, out var last)) return State.Unreadable;
        var elapsed = now.UtcDateTime - last;
        if (elapsed < TimeSpan.Zero)
        {
            wait = ClaimInterval;
            return State.FromTheFuture;
        }
        if (elapsed >= ClaimInterval) return State.Due;
        wait = ClaimInterval - elapsed;
        return State.NotYet;
    }

    /// <summary>
    /// Reads "sysString" and says whether a day can be claimed now; a bad value or a clock set back is logged, and a
    /// claim time in the future is brought back to now, so the wait is one day from here rather than until that date.
    /// </summary>
    public static bool IsDue(out TimeSpan wait)
    {
        var now = Current;
        var has = Prefs.HasKey(PrefKeys.sysString);
        var stored = has ? Prefs.GetString(PrefKeys.sysString) : null;
        switch (Check(has, stored, now, out wait))
        {
            case State.NeverClaimed:
            case State.Due:
                return true;
            case State.Unreadable:
                Debug.LogWarning("Daily reward: the last claim time \"" + stored + "\" is not one; the next day can be claimed now.");
                return true;
            case State.FromTheFuture:
                Debug.LogWarning("Daily reward: the last claim is later than the clock (was the clock set back?); the next day is due a day from now.");
                Prefs.SetString(PrefKeys.sysString, Pack(now));
                return false;
            default:
                return false;
        }
    }
}
