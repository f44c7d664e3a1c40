/*
 * Checks a coin's bob, its flight upwards and its return to the coin service, first on a coin
 * placed by hand and then on those a reward sends out. Movement is checked by stepping frames, 30
 * to the second, and reading positions. A finished coin is parked, inactive, under CoinManager,
 * and the next reward takes coins from there. The balance is granted by the reward, not by the
 * coins that fly.
 */
using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>The coin that bobs and flies up into the balance, and the coins a reward sends there.</summary>
[Collection(GameCollection.Name)]
public sealed class CoinTests
{
    /// <summary>
    /// The collider starts disabled, so finding it enabled after the flight shows that parking the
    /// coin switched it on.
    /// </summary>
    private static CoinController PlaceCoin(Vector3 at)
    {
        var go = new GameObject("coin");
        go.transform.position = at;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.isTrigger = true;
        collider.enabled = false;
        var coin = go.AddComponent<CoinController>();
        coin.coinCollider = collider;
        return coin;
    }

    [Fact]
    public void A_placed_coin_bobs_half_a_unit_up_and_down_each_second_without_drifting_and_turns_sixty_degrees_a_second()
    {
        using var f = new GameFixture();
        f.Host.Step();
        var coin = PlaceCoin(new Vector3(3f, 60f, 1f));
        float turn = coin.transform.localEulerAngles.y;
        var heights = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            f.Host.Step();
            heights.Add(coin.transform.position.y);
        }
        // Each rise ends exactly at the top and each fall exactly where the bob began, every fifteen
        // frames, three times over. (The first rise's first step came as the coin was placed.)
        int top = heights.IndexOf(heights.Max());
        // A rise takes fifteen steps and the first was spent on placing the coin, so the top is
        // due at index 13; one frame either way is allowed.
        Assert.InRange(top, 12, 14);
        for (int k = top; k < heights.Count; k += 30)
            Assert.Equal(60.5f, heights[k], 4);
        // With the top at 13, tops are checked at 13, 43 and 73 and bottoms at 28, 58 and 88, so a
        // drift would show by the third bob.
        for (int k = top + 15; k < heights.Count; k += 30)
            Assert.Equal(60f, heights[k], 4);
        Assert.InRange(heights.Min(), 60f - 1e-4f, 60.5f + 1e-4f);
        Assert.InRange(heights.Max(), 60f - 1e-4f, 60.5f + 1e-4f);
        // Ninety frames are three seconds, so the coin has turned 180 degrees; the remainder keeps
        // the sum within one turn.
        Assert.Equal((turn + 60f * 3f) % 360f, coin.transform.localEulerAngles.y, 1);
        Assert.Equal(3f, coin.transform.position.x);
        Assert.Equal(1f, coin.transform.position.z);
    }

    [Fact]
    public void Told_to_go_up_mid_rise_it_stops_bobbing_rises_ten_units_in_half_a_second_and_is_parked_with_the_coin_service()
    {
        using var f = new GameFixture();
        f.Host.Step();
        var coin = PlaceCoin(new Vector3(3f, 60f, 1f));
        f.Host.Step(7);
        float from = coin.transform.position.y;
        // Makes sure the coin is caught between the ends of its bob, so the flight starts from an
        // uneven height.
        Assert.InRange(from, 60.1f, 60.4f);
        coin.GoUp();
        for (int i = 0; i < 14; i++)
        {
            f.Host.Step();
            Assert.True(coin.gameObject.activeSelf);
        }
        // The full ten units are reached after 14 frames with the coin still active; the fifteenth
        // parks it and resets its position, so the height must be read before that.
        Assert.Equal(from + 10f, coin.transform.position.y, 3);
        f.Host.Step();
        Assert.False(coin.gameObject.activeSelf);
        Assert.Equal(Vector3.zero, coin.transform.position);
        Assert.Same(CoinManager.Instance!.transform, coin.transform.parent);
        Assert.True(coin.coinCollider!.enabled);
        // Parked, it grants nothing and survives the next load with the service.
        Assert.Equal(0, CoinManager.Instance.Coins);
        // Being a child of the coin service is what carries the coin through the load.
        f.Host.Load(Scenes.MainScene.Name);
        f.Host.Step();
        Assert.False(coin.IsDestroyed);
    }

    [Fact]
    public void A_reward_heaps_a_few_coins_under_the_balance_and_once_the_panel_closes_they_fly_into_it_and_are_placed_again_by_the_next()
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(10);
        var panel = EngineObject.FindObjectOfType<RewardUIController>(includeInactive: true)!;
        var flight = EngineObject.FindObjectOfType<RewardCoins>()!;
        var ui = EngineObject.FindObjectOfType<UIManager>()!;
        ui.ShowRewardUI(30);
        Assert.True(f.Host.StepUntil(() => CoinManager.Instance!.Coins == 30, 300));
        // Copied into a list of its own, because the test follows these same coins after they have
        // left the waiting heap.
        var coins = flight.Waiting.ToList();
        Assert.Equal(6, coins.Count);
        f.Host.Step(20);
        // The heap lies a flight's height under the header's coin.
        var balance = Camera.main!.ScreenToWorldPoint(new Vector3(flight.balance.GetScreenRect().center.x, flight.balance.GetScreenRect().center.y, 1f));
        // A flight rises ten units, so coins lying about that far below the balance will end near
        // it.
        Assert.All(coins, c => Assert.InRange(balance.y - c.transform.position.y, 9.3f, 12f));
        Assert.All(coins, c => Assert.InRange(c.transform.position.x - balance.x, -3f, 3f));

        // Still bobbing while the panel celebrates; they go once it is closed.
        Assert.True(f.Host.StepUntil(() => !panel.isRewarding, 300));
        Assert.Equal(6, coins.Count(c => c.gameObject.activeSelf));
        f.Click("collectBtn");
        // Parking resets a coin's position, so its end point can't be read afterwards. The highest
        // point is gathered frame by frame inside the wait's condition instead.
        var highest = coins.ToDictionary(c => c, c => c.transform.position.y);
        Assert.True(f.Host.StepUntil(() =>
        {
            foreach (var c in coins.Where(c => c.gameObject.activeSelf))
                highest[c] = MathF.Max(highest[c], c.transform.position.y);
            return coins.All(c => !c.gameObject.activeSelf);
        }, 120));
        Assert.All(coins, c => Assert.InRange(highest[c] - balance.y, -1.5f, 1f));
        Assert.All(coins, c => Assert.Same(CoinManager.Instance!.transform, c.transform.parent));
        // The balance was full before the coins flew, and their arrival adds nothing.
        Assert.Equal(30, CoinManager.Instance!.Coins);

        // The next reward takes the parked coins instead of making more.
        ui.ShowRewardUI(15);
        Assert.True(f.Host.StepUntil(() => CoinManager.Instance.Coins == 45, 300));
        Assert.Equal(3, flight.Waiting.Count);
        Assert.All(flight.Waiting, c => Assert.Contains(c, coins));
        // Thirty made six coins and fifteen makes three. Three of the six parked coins are taken,
        // so three must remain.
        Assert.Equal(3, Parked());

        static int Parked()
        {
            var service = CoinManager.Instance!.transform;
            int n = 0;
            for (int i = 0; i < service.childCount; i++)
            {
                if (service.GetChild(i).GetComponent<CoinController>() is not null)
                    n++;
            }
            return n;
        }
    }
}
