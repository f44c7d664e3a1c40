using System.Collections;
using Fairway.Engine;

/// <summary>
/// A follow camera: trails its target with smoothing while a game is played, can shake, and
/// switches a blur of the view. The golf scene does not use it (its camera is moved hole by
/// hole by <see cref="CameraFollow"/>); a scene that wants a chase view puts it on its camera.
/// </summary>
public class CameraController : MonoBehaviour, IOriginShiftHandler
{
    public Transform playerTransform = null!;
    public Vector3 velocity;
    public Vector3 originalDistance;
    /// <summary>Smoothing time of the follow, seconds.</summary>
    public float smoothTime = 0.1f;
    /// <summary>Shake budget at the start of a shake.</summary>
    public float shakeDuration = 0.1f;
    /// <summary>Radius of the shake offset, world units.</summary>
    public float shakeAmount = 0.2f;
    /// <summary>How fast the shake budget runs down, per second.</summary>
    public float decreaseFactor = 0.3f;
    public Vector3 originalPos;
    public BlurEffect? blurComp;
    public float currentShakeDuration;

    /// <summary>The player's access options: with "Reduce motion" the camera never shakes. Set in the scene.</summary>
    public AccessOptions? access;

    protected override void Start()
    {
        blurComp = GetComponent<BlurEffect>();
        if (blurComp is not null)
            blurComp.enabled = false;
        originalDistance = transform.position - playerTransform.position;
    }

    protected override void Update()
    {
        if (GameManager.Instance is not { GameState: GameState.Playing })
            return;
        transform.position = Vector3.SmoothDamp(transform.position, playerTransform.position + originalDistance, ref velocity, smoothTime, Time.deltaTime);
    }

    public void ShakeCamera() => StartCoroutine(CRShake());

    // A shake in progress returns to where the camera stood, which moved with the world.
    public void OnOriginShifted(Vector3 offset) => originalPos -= offset;

    private IEnumerator CRShake()
    {
        originalPos = transform.position;
        currentShakeDuration = shakeDuration;
        while (true)
        {
            if (currentShakeDuration <= 0f)
            {
                transform.position = originalPos;
                yield break;
            }
            // Drawn either way, so the stream runs on alike whatever the options.
            var offset = RandomStreams.Misc.insideUnitSphere * shakeAmount;
            transform.position = access is { ReduceMotion: true } ? originalPos : originalPos + offset;
            currentShakeDuration -= Time.deltaTime * decreaseFactor;
            yield return null;
        }
    }

    /// <summary>
    /// Blurs the world behind a card. <paramref name="worldStill"/> when nothing moves behind it
    /// (the game paused, its time stopped): the blurred picture is then made once for the card
    /// and shown again, instead of drawing and blurring the world every frame.
    /// </summary>
    public void EnableBlur(bool worldStill = false)
    {
        if (blurComp is null)
            return;
        blurComp.worldStill = worldStill;
        blurComp.enabled = true;
    }

    public void DisableBlur()
    {
        if (blurComp is null)
            return;
        blurComp.enabled = false;
        blurComp.worldStill = false;
    }

    /// <summary>Puts the camera at once where the follow is heading.</summary>
    public void FixPosition()
    {
        transform.position = playerTransform.position + originalDistance;
        transform.ResetInterpolation();
    }
}
