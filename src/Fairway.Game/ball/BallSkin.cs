using Fairway.Engine;

/// <summary>The ball wears the skin the player selected in the carousel, from the moment the scene starts, and so does its marker at the view's edge.</summary>
public class BallSkin : MonoBehaviour
{
    /// <summary>The small ball of the marker shown while the ball is out of sight.</summary>
    public SpriteRenderer? marker;

    protected override void Awake()
    {
        // The selected skin is painted on a worker while the rest of the scene is built, so it
        // is ready, or nearly, when Start puts it on.
        if (CharacterManager.Instance is { characters.Length: > 0 } skins)
            skins.characters[Math.Clamp(skins.CurrentCharacterIndex, 0, skins.characters.Length - 1)].look.PaintBallAhead();
    }

    protected override void Start()
    {
        if (CharacterManager.Instance is not { } skins)
            return;
        var skin = skins.SelectedCharacter.ball;
        GetComponent<SpriteRenderer>()!.sprite = skin;
        if (marker is not null)
            marker.sprite = skin;
    }
}
