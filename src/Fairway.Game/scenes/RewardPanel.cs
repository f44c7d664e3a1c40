using Fairway.Engine;
using Fairway.Game.Art;
using Fairway.Platform.Ui;
using Tarvo;

namespace Fairway.Game.Scenes;

/// <summary>
/// The reward panel of the scene: a dimmed view with the gift box in the middle, the rays, the
/// counter with its coin, the congratulation and a button to collect. Hidden until a reward opens it.
/// </summary>
public static class RewardPanel
{
    public const string NodeName = "rewardUI";

    /// <param name="parent">The canvas node the panel fills.</param>
    /// <param name="art">The game's pictures.</param>
    /// <param name="close">What the collect button does; the panel's own Close when null.</param>
    public static RewardUIController Build(Transform parent, GameArt art, Action<RewardUIController>? close = null)
    {
        var root = Widgets.Stretched(parent, NodeName);
        Widgets.Backdrop(root.transform, "Backdrop", new Color(0.05f, 0.06f, 0.1f, 0.78f));
        var panel = root.AddComponent<RewardUIController>();

        var sunburst = Widgets.Picture(root.transform, "sunburst", art.Sunburst, new Vector2(0f, 30f), new Vector2(620f, 620f),
            UiPictures.CoinGold.WithAlpha(0.55f)).gameObject;
        var spin = sunburst.AddComponent<Animator>();
        spin.updateMode = AnimatorUpdateMode.UnscaledTime;
        spin.AddState("Turn", new AnimationClip("Turn", 24f, loop: true,
            (go, t) => go.transform.localRotation = Quaternion.Euler(0f, 0f, -15f * t)));

        var gift = Widgets.Picture(root.transform, "animatedGiftBox", art.GiftBox, new Vector2(0f, 20f), new Vector2(200f, 200f), Color.white);

        var reward = Widgets.Node(root.transform, "reward", new Vector2(0f, 30f), new Vector2(360f, 120f));
        Widgets.Picture(reward.transform, "Coin", art.CoinPicture, new Vector2(-90f, 0f), new Vector2(104f, 104f), Color.white);
        var count = Widgets.Label(reward.transform, "rewardText", "0", new Vector2(60f, 0f), new Vector2(200f, 110f), 84,
            UiPictures.CoinGold, TextAnchor.MiddleLeft, FontStyle.Bold);
        count.horizontalOverflow = HorizontalWrapMode.Overflow;
        Shade(count.gameObject);
        var bump = reward.AddComponent<Animator>();
        bump.AddState("Idle", new AnimationClip("Idle", 0f, loop: false, (go, _) => go.transform.localScale = Vector3.one));
        bump.AddState("Bump", new AnimationClip("Bump", 0.45f, loop: false, (go, t) =>
        {
            // Up to 1.3 and back, with a little overshoot on the way down.
            float k = t / 0.45f;
            float s = 1f + 0.3f * MathF.Sin(k * MathF.PI) * (1f - 0.3f * k);
            go.transform.localScale = new Vector3(s, s, 1f);
        }));
        bump.AddTransition("Idle", "Bump", "Reward");
        bump.AddExitTransition("Bump", "Idle");

        var congrats = Widgets.Label(root.transform, "congratsText", "CONGRATULATIONS!", new Vector2(0f, 200f), new Vector2(900f, 80f),
            56, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        Shade(congrats.gameObject);

        Widgets.TextButton(root.transform, "collectBtn", "COLLECT", new Vector2(0f, -200f), new Vector2(260f, 70f),
            UiStyle.Primary, UiStyle.PrimaryText, () =>
            {
                if (close is null)
                    panel.Close();
                else
                    close(panel);
            });

        panel.animatedGiftBox = gift.transform;
        panel.congratsText = congrats.gameObject;
        panel.sunburst = sunburst;
        panel.reward = reward;
        panel.rewardText = count;
        congrats.gameObject.SetActive(false);
        sunburst.SetActive(false);
        reward.SetActive(false);
        root.SetActive(false);
        return panel;
    }

    private static void Shade(GameObject label)
    {
        var shadow = label.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.45f);
        shadow.effectDistance = new Vector2(2f, -3f);
    }
}
