using Fairway.Engine;
using Fairway.Game.Art;

/// <summary>
/// The look of a skin model in the carousel: a ball that really turns when its model turns
/// about the vertical axis. The ball itself is a flat mesh kept facing the player, whose
/// pattern slides across as the model's angle changes; a shine from the upper left, a shadow
/// below, and a padlock while the skin is locked ride on it.
/// </summary>
public class SkinGlobe : MonoBehaviour
{
    /// <summary>The child that carries the ball, its shine, shadow and padlock, kept facing the player.</summary>
    public Transform view = null!;
    /// <summary>The ball's renderer; its material's "_Color" tints the skin (white, or the lock colour).</summary>
    public MeshRenderer surface = null!;
    public GameObject padlock = null!;

    private Mesh _mesh = null!;
    private readonly Vector2[] _uv = new Vector2[Globe.VertexCount];
    private float _shownTurn = float.NaN;

    /// <summary>What every model is made of besides its skin: the ball's shine, its shadow and the padlock.</summary>
    public sealed record Parts(Sprite Shine, Sprite Shadow, Sprite Padlock);

    /// <summary>Makes a model of the skin under <paramref name="parent"/>: the <see cref="Character"/>, the turning ball and its parts.</summary>
    public static Character Build(CharacterTemplate skin, Transform parent, Parts parts)
    {
        var model = new GameObject(skin.characterName);
        // Built switched off, so the Character wakes (and upper-cases its name) once its fields are set.
        model.SetActive(false);
        model.transform.SetParent(parent, false);
        var character = model.AddComponent<Character>();
        character.characterName = skin.characterName;
        character.price = skin.price;
        character.isFree = skin.isFree;

        var view = new GameObject("View");
        view.transform.SetParent(model.transform, false);
        var mesh = Globe.Create(1f);
        view.AddComponent<MeshFilter>().sharedMesh = mesh;
        var surface = view.AddComponent<MeshRenderer>();
        surface.material = new Material { name = skin.characterName, mainTexture = skin.map };
        surface.sortingOrder = 1;
        Part(view.transform, "Shadow", parts.Shadow, new Vector3(0f, -1.12f, 0f), 0);
        Part(view.transform, "Shine", parts.Shine, new Vector3(-0.36f, 0.42f, 0f), 2);
        var padlock = Part(view.transform, "Padlock", parts.Padlock, new Vector3(0.55f, -0.55f, 0f), 3);

        var globe = model.AddComponent<SkinGlobe>();
        globe.view = view.transform;
        globe.surface = surface;
        globe.padlock = padlock;
        globe._mesh = mesh;
        model.SetActive(true);
        return character;
    }

    /// <summary>Shows the skin as free or bought (its own colours), or as locked (tinted, with the padlock).</summary>
    public void ShowUnlocked(bool unlocked, Color lockColor)
    {
        surface.material.color = unlocked ? Color.white : lockColor;
        if (padlock.activeSelf == unlocked)
            padlock.SetActive(!unlocked);
    }

    // After the carousel has turned the model this frame.
    protected override void LateUpdate()
    {
        view.rotation = Quaternion.identity;
        float turn = transform.localEulerAngles.y;
        if (turn == _shownTurn)
            return;
        _shownTurn = turn;
        Globe.Turned(turn, _uv);
        _mesh.SetUVs(_uv);
    }

    private static GameObject Part(Transform parent, string name, Sprite sprite, Vector3 at, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = order;
        return go;
    }
}
