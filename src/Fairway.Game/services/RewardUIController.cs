using System.Collections;
using System.Globalization;
using Fairway.Engine;

namespace Tarvo;

/// <summary>
/// The reward panel: a gift box shakes and bursts, a counter runs up to the amount, and only then
/// are the coins credited, once, with a celebration. While it animates, a second reward and a
/// close are refused. Coins the animation has not credited yet are never lost: they are credited
/// when the panel is switched off or destroyed (a scene load) or the game quits first.
/// </summary>
public class RewardUIController : MonoBehaviour
{
    // The box grows toward this scale; it is hidden three quarters of the way there.
    private static readonly Vector3 BurstScale = new(20f, 20f, 20f);

    public Transform animatedGiftBox = null!;
    public GameObject congratsText = null!;
    public GameObject sunburst = null!;
    public GameObject reward = null!;
    public Text rewardText = null!;
    public bool isRewarding;

    /// <summary>The panel's close control, hidden while the reward animates, since a close is refused until it is over.</summary>
    public GameObject? closeButton;

    /// <summary>The player's access options: with "Reduce motion" the box stands still and the rays do not turn. Set in the scene.</summary>
    public AccessOptions? access;

    private bool StandStill => access is { ReduceMotion: true };

    // Coins of the reward under way that have not reached the balance.
    private int _owed;
    private readonly WaitForSeconds _shakeStep = new(0.07f);
    private readonly WaitForSeconds _countStep = new(0.03f);
    private readonly WaitForSeconds _afterCredit = new(0.2f);
    private readonly WaitForSeconds _celebrate = new(3f);

    /// <summary>Coins of the reward under way not yet credited.</summary>
    public int Owed => _owed;

    /// <summary>Raised with the amount when the animation credits a reward, for the coins that fly to the balance.</summary>
    public event Action<int>? Credited;

    public void Reward(int rewardValue)
    {
        if (isRewarding)
            return;
        StartCoroutine(CRAnimateReward(rewardValue));
    }

    public void Close()
    {
        if (isRewarding)
            return;
        gameObject.SetActive(false);
    }

    private IEnumerator CRAnimateReward(int rewardValue)
    {
        isRewarding = true;
        _owed = rewardValue;
        closeButton?.SetActive(false);
        congratsText.SetActive(false);
        reward.SetActive(false);
        sunburst.SetActive(false);
        animatedGiftBox.gameObject.SetActive(true);

        var random = RandomStreams.Misc;
        double start = Time.timeAsDouble;
        while (Time.timeAsDouble - start < 2.0)
        {
            // The draws are made either way, so the stream runs on alike whatever the options.
            var turn = Quaternion.Euler(0f, 0f, random.Range(-10f, 10f));
            var size = new Vector3(random.Range(0.9f, 1.3f), random.Range(0.9f, 1.3f), random.Range(0.9f, 1.3f));
            if (!StandStill)
            {
                animatedGiftBox.localRotation = turn;
                animatedGiftBox.localScale = size;
            }
            yield return _shakeStep;
        }

        start = Time.timeAsDouble;
        var from = animatedGiftBox.localScale;
        while (!StandStill && Time.timeAsDouble - start < 0.15)
        {
            animatedGiftBox.localScale = Vector3.Lerp(from, BurstScale, (float)(Time.timeAsDouble - start) / 0.2f);
            yield return null;
        }

        animatedGiftBox.gameObject.SetActive(false);
        reward.SetActive(true);

        var sound = SoundManager.Instance!;
        for (int i = 1; i <= rewardValue; i++)
        {
            rewardText.text = i.ToString(CultureInfo.InvariantCulture);
            sound.PlaySound(sound.tick);
            yield return _countStep;
        }

        Credit();
        Credited?.Invoke(rewardValue);
        yield return _afterCredit;

        sound.PlaySound(sound.rewarded);
        congratsText.SetActive(true);
        sunburst.SetActive(true);
        if (sunburst.GetComponent<Animator>() is { } spin)
            spin.enabled = !StandStill;
        reward.GetComponent<Animator>()?.SetTrigger("Reward");
        yield return _celebrate;

        isRewarding = false;
        closeButton?.SetActive(true);
    }

    private void Credit()
    {
        int owed = _owed;
        _owed = 0;
        CoinManager.Instance!.AddCoins(owed);
    }

    // Switching the panel off stops its animation with it, and a scene load switches it off:
    // the player still gets the coins they were shown.
    protected override void OnDisable() => SettleOwed();

    protected override void OnApplicationQuit() => SettleOwed();

    private void SettleOwed()
    {
        if (!isRewarding)
            return;
        isRewarding = false;
        if (_owed > 0 && CoinManager.Instance)
            Credit();
    }
}
