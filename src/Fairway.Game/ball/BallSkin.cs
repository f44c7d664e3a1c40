using Fairway.Engine;

/// <summary>The ball wears the skin the player selected in the carousel, from the moment the scene starts.</summary>
public class BallSkin : MonoBehaviour
{
    protected override void Start()
    {
        if (CharacterManager.Instance is { } skins)
            GetComponent<SpriteRenderer>()!.sprite = skins.SelectedCharacter.ball;
    }
}
