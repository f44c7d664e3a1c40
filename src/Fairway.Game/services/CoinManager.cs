using Fairway.Engine;

namespace Tarvo;

/// <summary>
/// The player's coin balance, kept in the preferences under "TARVO_COINS". Coins come in through
/// the reward panel and go out when a ball skin is bought. One live instance survives scene loads.
/// </summary>
public class CoinManager : PersistentSingleton<CoinManager>
{
    public const string PPK = "TARVO_COINS";

    /// <summary>Raised after every change with the new balance; holds one empty handler so raising never meets an empty list.</summary>
    public static event Action<int> CoinsUpdated = delegate { };

    /// <summary>The balance of a player who has none stored.</summary>
    public int initialCoins;

    public int Coins { get; private set; }

    // The stored balance last warned about, so a bad entry is reported once and not at every load.
    private int? _warnedAbout;

    protected override void Start() => Reset();

    /// <summary>
    /// Reads the balance from the store. A stored balance below zero (an edited file) is read as
    /// 0, with one warning; the entry is written again with the next change.
    /// </summary>
    public void Reset()
    {
        int stored = PlayerPrefs.GetInt(PPK, initialCoins);
        if (stored < 0 && _warnedAbout != stored)
        {
            _warnedAbout = stored;
            Debug.LogWarning($"preference \"{PPK}\" holds a balance of {stored} coins, below zero; reading it as 0");
        }
        Coins = Math.Max(0, stored);
    }

    /// <summary>Adds coins; the balance stops at the largest number it can hold.</summary>
    public void AddCoins(int amount)
    {
        Coins = Counts.Add(Coins, amount);
        PlayerPrefs.SetInt(PPK, Coins);
        CoinsUpdated(Coins);
    }

    /// <summary>Takes coins; the caller checks the balance first, so this may leave it below zero.</summary>
    public void RemoveCoins(int amount)
    {
        Coins = Counts.Add(Coins, amount == int.MinValue ? int.MaxValue : -amount);
        PlayerPrefs.SetInt(PPK, Coins);
        CoinsUpdated(Coins);
    }

    internal static void ResetStatics()
    {
        ForgetInstance();
        CoinsUpdated = delegate { };
    }
}
