namespace DeadshotOps.Game;

/// <summary>
/// The one way the shops, the coin label and the daily reward read and change "TotalCash". A balance is never below
/// 0: a profile that comes with a negative one (a hand edit, an old bug) reads 0 from then on, with one log line, and
/// a payout that would pass the largest int stops there instead of wrapping round to a negative balance.
/// </summary>
public static class CoinPurse
{
    /// <summary>The balance, repairing a negative stored value to 0 the first time it is seen.</summary>
    public static int Balance()
    {
        var stored = Prefs.GetInt(PrefKeys.TotalCash);
        if (stored >= 0) return stored;
        Debug.LogWarning("The saved coin balance \"TotalCash\" was " + stored + "; a balance cannot be negative, so it is 0 now.");
        Prefs.SetInt(PrefKeys.TotalCash, 0);
        return 0;
    }

    /// <summary>Adds a payout (a negative one adds nothing), stopping at the largest balance an int holds.</summary>
    public static int Add(int coins)
    {
        var balance = Balance();
        if (coins <= 0) return balance;
        var sum = (long)balance + coins;
        var next = sum > int.MaxValue ? int.MaxValue : (int)sum;
        Prefs.SetInt(PrefKeys.TotalCash, next);
        return next;
    }

    /// <summary>True when the balance covers the price.</summary>
    public static bool Covers(int price) => Balance() >= Math.Max(0, price);

    /// <summary>Takes the price when the balance covers it; false (and nothing taken) when it does not.</summary>
    public static bool TrySpend(int price)
    {
        price = Math.Max(0, price);
        var balance = Balance();
        if (balance < price) return false;
        Prefs.SetInt(PrefKeys.TotalCash, balance - price);
        return true;
    }
}
