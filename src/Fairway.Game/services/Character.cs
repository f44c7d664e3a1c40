using Fairway.Engine;
using Tarvo;

/// <summary>
/// A ball skin as the game knows it before any model is made of it: its name, its price, whether
/// it is free, and its pictures. The carousel makes a turning model of it; the ball on the course
/// wears its sprite.
/// </summary>
public sealed class CharacterTemplate
{
    /// <summary>The skin's name; in upper case it is also the preference key of its unlocked flag.</summary>
    public required string characterName { get; init; }
    public int price { get; init; }
    public bool isFree { get; init; }

    /// <summary>
    /// The theme's tint shows on this skin: true for the plain white ball only, so a skin with
    /// colours of its own looks like itself on every course.
    /// </summary>
    public bool takesThemeTint { get; init; }

    /// <summary>The skin's pictures, each painted when first asked for.</summary>
    public required Fairway.Game.Art.SkinArt look { get; init; }

    /// <summary>The ball as the course shows it.</summary>
    public Sprite ball => look.Ball;

    /// <summary>The pattern around the ball, for the carousel's turning model.</summary>
    public Texture2D map => look.Map;

    /// <summary>The preference key of the unlocked flag.</summary>
    public string Key => characterName.ToUpperInvariant();
}

/// <summary>The component on each skin model of the carousel: its number, name, price and free flag, and the unlock rule.</summary>
public class Character : MonoBehaviour
{
    /// <summary>The skin's place in the list, set by the carousel when it makes the model.</summary>
    public int characterSequenceNumber;
    /// <summary>The skin's name, turned to upper case when the model is made; also the key of its unlocked flag.</summary>
    public string characterName = "";
    public int price;
    public bool isFree;

    protected override void Awake() => characterName = characterName.ToUpperInvariant();

    /// <summary>Free, or bought: the flag under the skin's name holds 1.</summary>
    public bool IsUnlocked => isFree || PlayerPrefs.GetInt(characterName, 0) == 1;

    /// <summary>
    /// True at once for a free or bought skin. Otherwise, when the balance reaches the price:
    /// the flag is stored and flushed, the price is taken from the balance, and true; else false
    /// and nothing changes.
    /// </summary>
    public bool Unlock()
    {
        if (IsUnlocked)
            return true;
        var coins = CoinManager.Instance!;
        if (coins.Coins < price)
            return false;
        PlayerPrefs.SetInt(characterName, 1);
        PlayerPrefs.Save();
        coins.RemoveCoins(price);
        return true;
    }
}
