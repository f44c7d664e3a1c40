using System.Collections;
using Fairway.Engine;
using Tarvo;

/// <summary>
/// The coins of a reward, seen arriving: when the reward panel credits coins, a few coins bob
/// in a little heap under the coin balance in the header, and once the panel is closed they fly
/// up into the balance one after another and are parked with the coin service, to be placed
/// again by the next reward. They only show what the panel has already credited.
/// </summary>
public class RewardCoins : MonoBehaviour
{
    public RewardUIController panel = null!;
    /// <summary>The header's coin picture, which the coins fly into.</summary>
    public RectTransform balance = null!;
    public Sprite coinSprite = null!;
    /// <summary>One flying coin for this many coins credited, and never fewer or more than the two limits.</summary>
    public int coinsPerCoin = 5;
    public int minCoins = 3;
    public int maxCoins = 7;
    /// <summary>Across a coin, world units.</summary>
    public float size = 2.2f;
    /// <summary>Seconds between one coin's flight and the next.</summary>
    public float stagger = 0.12f;
    public int sortingOrder = 40;

    /// <summary>The player's access options: with "Reduce motion" no coin flies; the balance shows them at once. Set in the scene.</summary>
    public AccessOptions? access;

    private readonly List<CoinController> _waiting = new();
    private Action<int> _onCredited = null!;
    private WaitForSeconds _between = null!;

    /// <summary>Coins bobbing under the balance, waiting for the panel to close.</summary>
    public IReadOnlyList<CoinController> Waiting => _waiting;

    protected override void Awake()
    {
        _onCredited = OnCredited;
        _between = new WaitForSeconds(stagger);
    }

    protected override void OnEnable() => panel.Credited += _onCredited;

    protected override void OnDisable() => panel.Credited -= _onCredited;

    protected override void Update()
    {
        if (_waiting.Count > 0 && !panel.gameObject.activeInHierarchy)
        {
            var heap = _waiting.ToArray();
            _waiting.Clear();
            StartCoroutine(SendUp(heap));
        }
    }

    private void OnCredited(int amount)
    {
        var camera = Camera.main;
        if (camera is null || amount <= 0 || access is { ReduceMotion: true })
            return;
        int count = Math.Clamp(amount / Math.Max(1, coinsPerCoin), minCoins, maxCoins);
        // A heap just low enough that the ten-unit flight ends on the balance.
        var at = balance.GetDrawnRect().center;
        var target = camera.ScreenToWorldPoint(new Vector3(at.x, at.y, 1f));
        for (int i = 0; i < count; i++)
        {
            var coin = Take();
            float across = (i % 2 == 0 ? 1f : -1f) * size * 0.45f * ((i + 1) / 2);
            // Kept within the coin box's height, so every coin ends its flight inside the box.
            float up = -0.3f - 0.35f * (i / 2) - (i % 2) * 0.2f;
            coin.transform.SetParent(null, false);
            coin.transform.position = new Vector3(target.x + across, target.y - 10f + up, target.z);
            coin.transform.localRotation = Quaternion.Euler(0f, i * 37f, 0f);
            coin.gameObject.SetActive(true);
            _waiting.Add(coin);
        }
    }

    /// <summary>The coins in the order they were heaped, the highest first, so the heap empties from the top.</summary>
    private IEnumerator SendUp(CoinController[] heap)
    {
        foreach (var coin in heap)
        {
            if (coin)
                coin.GoUp();
            yield return _between;
        }
    }

    /// <summary>A parked coin from the coin service, or a new one.</summary>
    private CoinController Take()
    {
        if (CoinManager.Instance is { } service)
        {
            var parked = service.transform;
            for (int i = 0; i < parked.childCount; i++)
            {
                if (parked.GetChild(i).GetComponent<CoinController>() is { } coin && !coin.gameObject.activeSelf)
                {
                    if (coin.coinCollider is not null)
                        coin.coinCollider.enabled = false;
                    return coin;
                }
            }
        }
        var go = new GameObject("Coin");
        go.SetActive(false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = coinSprite;
        renderer.sortingOrder = sortingOrder;
        go.transform.localScale = new Vector3(size, size, 1f) / coinSprite.bounds.size.x;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.isTrigger = true;
        collider.enabled = false;
        var controller = go.AddComponent<CoinController>();
        controller.coinCollider = collider;
        return controller;
    }
}
