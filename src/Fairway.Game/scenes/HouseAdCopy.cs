using Fairway.Game.Art;
using Fairway.Platform;
using Tarvo;

namespace Fairway.Game.Scenes;

/// <summary>
/// What the house ads say: the game's own features and the player's best, never anyone else's
/// product. Asked each time an ad shows, so the best is the best of the moment; made again only
/// when the best changes, since the banner asks every few seconds.
/// </summary>
public sealed class HouseAdCopy
{
    private IReadOnlyList<HouseAd>? _ads;
    private int _best;

    /// <summary>The ads for the best of the moment.</summary>
    public IReadOnlyList<HouseAd> Current()
    {
        int best = ScoreManager.Instance?.HighScore ?? 0;
        if (_ads is null || _best != best)
        {
            _ads = Make(best);
            _best = best;
        }
        return _ads;
    }

    private static IReadOnlyList<HouseAd> Make(int best)
    {
        var art = GameArt.Shared;
        return
        [
            new HouseAd("A FREE GIFT EVERY 6 HOURS", "Open the daily gift on the start screen for up to 50 coins.", art.GiftBox),
            best > 0
                ? new HouseAd($"YOUR BEST: {best} HOLES", "One more game? The next hole is always a new one.", art.CoinPicture)
                : new HouseAd("HOW MANY HOLES CAN YOU SINK?", "Every hole sunk gives three more strokes.", art.CoinPicture),
            new HouseAd("SIXTEEN AWARDS TO WIN", "Sink holes across your games: the first award comes at 25.", Icons.Shared.Medal),
            new HouseAd("TEN BALLS TO PLAY WITH", "Spend your coins on a new ball: tap Skins on the start screen.", art.Skins.BeachBall.Ball),
        ];
    }
}
