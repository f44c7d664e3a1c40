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

    protected override void Start() => Reset();

    public void Reset() => Coins = PlayerPrefs.GetInt(PPK, initialCoins);

    public void AddCoins(int amount)
    {
        Coins += amount;
        PlayerPrefs.SetInt(PPK, Coins);
        CoinsUpdated(Coins);
    }

    /// <summary>Takes coins; the caller checks the balance first, so this may leave it below zero.</summary>
    public void RemoveCoins(int amount)
    {
        Coins -= amount;
        PlayerPrefs.SetInt(PPK, Coins);
        CoinsUpdated(Coins);
    }

    internal static void ResetStatics()
    {
        ForgetInstance();
        CoinsUpdated = delegate { };
    }
}
