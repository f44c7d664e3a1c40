using System.Collections;
using Fairway.Engine;
using Tarvo;

/// <summary>
/// One coin: while it waits it spins and bobs; told to go up, it flies up, vanishes and is handed
/// back to the coin service, parked for the next time. The coin itself grants nothing: coins come
/// into the balance through the reward panel alone.
/// </summary>
public class CoinController : MonoBehaviour
{
    /// <summary>The bobbing has been told to end.</summary>
    public bool stop;
    /// <summary>The coin's collider, switched on once it is parked; off while it is on show.</summary>
    public Collider2D? coinCollider;

    // Game time in seconds; the waits are one frame each.
    private const float BounceTime = 1f, BounceHeight = 0.5f, FlightTime = 1f, FlightHeight = 10f;

    // Each time it is switched on, not only the first: a parked coin placed again bobs again.
    protected override void OnEnable()
    {
        stop = false;
        StartCoroutine(Bob());
        StartCoroutine(Spin());
    }

    /// <summary>Ends the bobbing and sends the coin up.</summary>
    public void GoUp()
    {
        stop = true;
        StartCoroutine(FlyUp());
    }

    private IEnumerator Spin()
    {
        while (true)
        {
            // Two degrees a frame about its own up axis: 60 degrees a second at 30 frames.
            transform.Rotate(0f, 2f, 0f);
            yield return null;
        }
    }

    private IEnumerator Bob()
    {
        while (true)
        {
            float bounceTime = BounceTime;
            float startY = transform.position.y;
            float endY = startY + BounceHeight;
            float t = 0f;
            while (t < bounceTime * 0.5f)
            {
                if (stop)
                    yield break;
                t += Time.deltaTime;
                SetHeight(Mathf.Lerp(startY, endY, t / (bounceTime * 0.5f)));
                yield return null;
            }
            float r = 0f;
            while (r < bounceTime * 0.5f)
            {
                if (stop)
                    yield break;
                r += Time.deltaTime;
                SetHeight(Mathf.Lerp(endY, startY, r / (bounceTime * 0.5f)));
                yield return null;
            }
        }
    }

    private IEnumerator FlyUp()
    {
        float time = FlightTime;
        float startY = transform.position.y;
        float endY = startY + FlightHeight;
        float t = 0f;
        while (t < time * 0.5f)
        {
            t += Time.deltaTime;
            SetHeight(Mathf.Lerp(startY, endY, t / (time * 0.5f)));
            yield return null;
        }
        gameObject.SetActive(false);
        if (coinCollider is not null)
            coinCollider.enabled = true;
        transform.position = Vector3.zero;
        if (CoinManager.Instance is { } coins)
            transform.SetParent(coins.transform, true);
    }

    private void SetHeight(float y)
    {
        var p = transform.position;
        transform.position = new Vector3(p.x, y, p.z);
    }
}
