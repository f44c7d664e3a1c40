/*
 * Reads scores and achievements from the game services and lays them out as rows or cells on an
 * overlay card. Each show method first works out the card's height from the number of entries,
 * then has a new Panel open the overlay and draw the frame, and finally adds its content to the
 * returned card. Positions are offsets from the centre of the parent, with y growing upwards. The
 * content is built once from what the services return at that moment.
 */
using System.Globalization;
using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Platform;

/// <summary>
/// The game services' own screens, as cards in the window: the leaderboard with its best scores
/// and their dates, and every achievement locked or unlocked. Each closes with its button or Escape.
/// </summary>
internal sealed class GameServicesPanels
{
    private const int ShownScores = 10;

    private readonly IGameServices _services;
    private readonly OverlayLayer _layer;
    /// <summary>
    /// Only its time zone is used here, to turn stored moments into local dates.
    /// </summary>
    private readonly TimeProvider _clock;

    public GameServicesPanels(IGameServices services, OverlayLayer layer, TimeProvider clock)
    {
        _services = services;
        _layer = layer;
        _clock = clock;
    }

    public void ShowLeaderboards(IReadOnlyList<string> leaderboards)
    {
        // With no leaderboard there is nothing to name or query, so no card opens; otherwise only
        // the first in the list is shown.
        if (leaderboards.Count == 0)
            return;
        string name = leaderboards[0];
        var scores = _services.TopScores(name);
        // At least three rows of height are kept so the empty message fits; the upper bound
        // matches the loop's limit, so rows never outgrow the card. No scores give a height of
        // 382, ten or more give 690.
        int rows = Math.Clamp(scores.Count, 3, ShownScores);
        float height = 250f + rows * 44f;
        var panel = new Panel(_layer, "Leaderboard");
        var card = panel.Build(new Vector2(660f, height), "LEADERBOARD", name);
        // The first row's centre, below the title and subtitle. At height 382 it is 51, and the
        // next rows fall at 7 and -37.
        float y = height * 0.5f - 140f;
        if (scores.Count == 0)
        {
            Widgets.Label(card, "LeaderboardEmpty", "No scores yet. Finish a game to set the first one.",
                new Vector2(0f, y - 40f), new Vector2(560f, 80f), UiStyle.BodySize, UiStyle.SoftInk);
        }
        for (int i = 0; i < scores.Count && i < ShownScores; i++)
        {
            // Rank is simply the position in the list, which comes best first, so equal scores
            // still get different ranks.
            var s = scores[i];
            var row = Widgets.Card(card, $"LeaderboardRow{i + 1}", new Vector2(0f, y), new Vector2(580f, 40f),
                i == 0 ? UiStyle.Highlight : (i % 2 == 0 ? UiStyle.Row : UiStyle.Card), UiArt.Shared.Pill).transform;
            Widgets.Label(row, "Rank", (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-250f, 0f), new Vector2(50f, 36f),
                UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            Widgets.Label(row, "Player", s.PlayerName, new Vector2(-110f, 0f), new Vector2(220f, 36f), UiStyle.SmallSize, UiStyle.SoftInk, TextAnchor.MiddleLeft);
            Widgets.Label(row, "Score", s.Value.ToString(CultureInfo.InvariantCulture), new Vector2(60f, 0f), new Vector2(120f, 36f),
                UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
            Widgets.Label(row, "Date", LocalDate(s.Date), new Vector2(200f, 0f), new Vector2(150f, 36f), UiStyle.SmallSize, UiStyle.SoftInk, TextAnchor.MiddleRight);
            y -= 44f;
        }
    }

    public void ShowAchievements()
    {
        var all = _services.Achievements;
        int unlocked = all.Count(a => a.Unlocked);
        // Two cells to a row, rounded up so an odd last one gets its own: five achievements need
        // three rows.
        int rows = (all.Count + 1) / 2;
        float height = Math.Max(360f, 230f + rows * 58f);
        var panel = new Panel(_layer, "Achievements");
        var card = panel.Build(new Vector2(1000f, height), "ACHIEVEMENTS",
            string.Create(CultureInfo.InvariantCulture, $"{unlocked} of {all.Count} unlocked"));
        float top = height * 0.5f - 150f;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            float x = i % 2 == 0 ? -238f : 238f;
            // Integer division gives both cells of a pair the same y. With five achievements the
            // height is 404 and top is 52, so the fifth (i = 4) sits in the left column at 52 - 2
            // * 58 = -64.
            float y = top - (i / 2) * 58f;
            var cell = Widgets.Card(card, $"Achievement{i + 1}", new Vector2(x, y), new Vector2(460f, 52f),
                a.Unlocked ? UiStyle.Highlight : UiStyle.Row, UiArt.Shared.Pill).transform;
            Widgets.Picture(cell, "Badge", UiArt.Shared.Disc, new Vector2(-200f, 0f), new Vector2(40f, 40f),
                a.Unlocked ? UiStyle.Gold : new Color(0.72f, 0.7f, 0.66f));
            Widgets.Picture(cell, a.Unlocked ? "Unlocked" : "Locked", a.Unlocked ? UiArt.Shared.Check : UiArt.Shared.Lock,
                new Vector2(-200f, 0f), new Vector2(24f, 24f), Color.white);
            Widgets.Label(cell, "Name", a.Info.Name, new Vector2(-40f, 10f), new Vector2(260f, 26f), UiStyle.SmallSize,
                a.Unlocked ? UiStyle.Ink : UiStyle.SoftInk, TextAnchor.MiddleLeft, FontStyle.Bold);
            Widgets.Label(cell, "Description", a.Info.Description, new Vector2(-40f, -12f), new Vector2(260f, 22f), 16,
                UiStyle.SoftInk, TextAnchor.MiddleLeft);
            // Unlocked is derived from this same value, so a date appears on exactly the
            // highlighted cells.
            if (a.UnlockedAt is { } when)
                Widgets.Label(cell, "Date", LocalDate(when), new Vector2(160f, 0f), new Vector2(120f, 26f), 16, UiStyle.SoftInk, TextAnchor.MiddleRight);
        }
    }

    /// <summary>
    /// The day can differ from the stored one: 23:30 UTC on 3 May reads 4 May in a zone two hours
    /// ahead.
    /// </summary>
    private string LocalDate(DateTimeOffset when)
        => TimeZoneInfo.ConvertTime(when, _clock.LocalTimeZone).ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    /// <summary>A card with a title, a close button in its corner and one at its foot; Escape closes it too.</summary>
    private sealed class Panel(OverlayLayer layer, string name) : IOverlay
    {
        /// <summary>
        /// Both buttons call this too, so every way of closing takes the same path through the
        /// layer.
        /// </summary>
        public void Back() => layer.Close(this);

        public Transform Build(Vector2 size, string title, string subtitle)
        {
            var root = layer.Open(this, name + "Panel").transform;
            Widgets.Backdrop(root, "Backdrop", UiStyle.Backdrop);
            var card = Widgets.Card(root, "Card", Vector2.zero, size, UiStyle.Card).transform;
            float top = size.y * 0.5f;
            // The 160 taken off the width leaves 80 free on each side, which clears the corner
            // button: it reaches 70 in from the edge.
            Widgets.Label(card, name + "Title", title, new Vector2(0f, top - 52f), new Vector2(size.x - 160f, 48f),
                UiStyle.TitleSize, UiStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            Widgets.Label(card, name + "Subtitle", subtitle, new Vector2(0f, top - 92f), new Vector2(size.x - 160f, 30f),
                UiStyle.SmallSize + 2, UiStyle.SoftInk);
            var corner = Widgets.TextButton(card, name + "CornerCloseButton", "", new Vector2(size.x * 0.5f - 44f, top - 44f),
                new Vector2(52f, 52f), UiStyle.Secondary, UiStyle.SecondaryText, Back);
            Widgets.Picture(corner.transform, "Cross", UiArt.Shared.Close, Vector2.zero, new Vector2(30f, 30f), UiStyle.Ink);
            var close = Widgets.TextButton(card, name + "CloseButton", "Close", new Vector2(0f, -top + 56f), new Vector2(220f, 58f),
                UiStyle.Primary, UiStyle.PrimaryText, Back);
            // Runs once the buttons exist, and names the foot button rather than the corner one.
            OverlayLayer.FocusFirst(root.gameObject, close);
            return card;
        }
    }
}
