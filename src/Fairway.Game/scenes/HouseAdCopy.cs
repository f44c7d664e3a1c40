using System.Globalization;
using Fairway.Game.Art;
using Fairway.Platform;
using Tarvo;

namespace Fairway.Game.Scenes;

/// <summary>
/// What the house ads say: the game's own features and the player's best, never anyone else's
/// product, each rule told from the scene's tuning, the awards and the skins, so the ads never
/// say what the game does not do. Asked each time an ad shows, so the best is the best of the
/// moment; made again only when the best changes, since the banner asks every few seconds.
/// </summary>
public sealed class HouseAdCopy
{
    private IReadOnlyList<HouseAd>? _ads;
    private int _best;
    // The ads that do not change with the best, made once: the list is made again at every new best.
    private readonly HouseAd _gift, _firstGame, _awards, _skins;

    public HouseAdCopy()
    {
        var art = GameArt.Shared;
        var awards = AchievementUnlocker.LevelAchievements();
        int skins = SkinCatalog.Characters(art).Length;
        _gift = new HouseAd(Invariant($"A FREE GIFT EVERY {Tuning.GiftHours} HOURS"),
            Invariant($"Open the daily gift on the start screen for up to {Tuning.GiftMaxCoins} coins."), art.GiftBox);
        _firstGame = new HouseAd("HOW MANY HOLES CAN YOU SINK?",
            $"Every hole sunk gives {Words(Tuning.StrokesPerHole)} more {Plural(Tuning.StrokesPerHole, "stroke")}.", art.CoinPicture);
        _awards = new HouseAd($"{Words(awards.Length).ToUpperInvariant()} AWARDS TO WIN",
            Invariant($"Sink holes across your games: the first award comes at {awards.Min(a => a.scoreToUnlock)}."), Icons.Shared.Medal);
        _skins = new HouseAd($"{Words(skins).ToUpperInvariant()} BALLS TO PLAY WITH",
            "Spend your coins on a new ball: tap Skins on the start screen.", art.Skins.BeachBall.Ball);
    }

    /// <summary>The ads for the best of the moment.</summary>
    public IReadOnlyList<HouseAd> Current()
    {
        int best = ScoreManager.Instance?.HighScore ?? 0;
        if (_ads is null || _best != best)
        {
            var bestAd = best > 0
                ? new HouseAd(Invariant($"YOUR BEST: {best} HOLES"), "One more game? The next hole is always a new one.", GameArt.Shared.CoinPicture)
                : _firstGame;
            _ads = [_gift, bestAd, _awards, _skins];
            _best = best;
        }
        return _ads;
    }

    private static readonly string[] Small =
    [
        "no", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen", "twenty",
    ];

    /// <summary>A count as the ads say it: in words up to twenty, in figures above.</summary>
    internal static string Words(int n) => n >= 0 && n < Small.Length ? Small[n] : n.ToString(CultureInfo.InvariantCulture);

    private static string Plural(int n, string word) => n == 1 ? word : word + "s";

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
