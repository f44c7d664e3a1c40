using System.Collections;
using System.Globalization;
using Fairway.Engine;
using Tarvo;

/// <summary>
/// The ball-skin carousel: every skin stands in a row, the one nearest the centre larger,
/// forward and turning. Drag sideways (or press the arrow keys) to browse; on release the row
/// snaps the nearest skin to the centre; the pad's d-pad and stick browse as the arrow keys do. A
/// free or bought skin can be selected, which stores it and goes back to the golf scene; a
/// locked one can be bought when the coins suffice. Escape goes back without changing the selection.
/// </summary>
public class CharacterScroller : MonoBehaviour
{
    public float minScale = 1f;
    public float maxScale = 1.5f;
    /// <summary>Distance between neighbouring skins along x, world units.</summary>
    public float characterSpace = 3f;
    /// <summary>How far the centre skin moves along z; toward the player is −z in our cameras.</summary>
    public float moveForwardAmount = 2f;
    /// <summary>Smallest sideways pointer movement, pixels, that moves the row.</summary>
    public float swipeThresholdX = 5f;
    /// <summary>Largest up or down pointer movement, pixels, that still counts as sideways.</summary>
    public float swipeThresholdY = 30f;
    /// <summary>Turn of the centre skin, degrees per second.</summary>
    public float rotateSpeed = 30f;
    /// <summary>Seconds the snap to the centre takes.</summary>
    public float snapTime = 0.3f;
    /// <summary>Degrees per second at which a turned skin turns back when a swipe begins.</summary>
    public float resetRotateSpeed = 180f;
    /// <summary>From the pointer's speed to the row's movement.</summary>
    public float scrollSpeedFactor = 0.25f;
    public Vector3 centerPoint;
    public Vector3 originalScale = Vector3.one;
    public Vector3 originalRotation = Vector3.zero;
    public Text totalCoins = null!;
    public Text priceText = null!;
    public Image priceImg = null!;
    public GameObject selectButon = null!;
    public GameObject unlockButton = null!;
    /// <summary>Shown for a locked skin the coins do not reach; it does nothing.</summary>
    public GameObject lockButton = null!;
    /// <summary>The arrow buttons that browse left and right; each hides at its end of the row. Set in the scene.</summary>
    public GameObject? prevButton, nextButton;
    /// <summary>
    /// Tint of locked skins. Our renderer takes a tint's alpha as the skin's opacity, so it is
    /// kept as set (a locked skin shows dimmed, with its padlock) rather than made transparent.
    /// </summary>
    public Color lockColor = Color.black;

    /// <summary>The current skin's name.</summary>
    public Text characterNameText = null!;
    /// <summary>Shown while the current skin is the one the ball wears.</summary>
    public GameObject inUseMark = null!;
    /// <summary>What every model is made of besides its skin.</summary>
    public SkinGlobe.Parts parts = null!;

    public readonly List<Character> listCharacter = new();
    public Character? currentCharacter;
    /// <summary>The current skin before the last swipe ended.</summary>
    public Character? lastCurrentCharacter;
    public Vector3 startPos;
    public Vector3 endPos;
    public float startTime;
    public float endTime;
    public bool isCurrentCharacterRotating;
    public bool hasMoved;

    /// <summary>The run, whose menus' keys say whether the pad browses too. Set in the scene.</summary>
    public GameRun? run;

    private Coroutine? rotateCoroutine;
    private int _stickSide;
    private Coroutine? _snap;
    private Character? _spinning;
    private bool _pressed;
    private int _shownCoins = int.MinValue, _shownPrice = int.MinValue;
    private Character? _shownCharacter;
    private float[] _xs = [];

    protected override void Start()
    {
        var skins = CharacterManager.Instance!;
        int start = skins.SelectedIndex;
        for (int i = 0; i < skins.characters.Length; i++)
        {
            var model = SkinGlobe.Build(skins.characters[i], transform, parts);
            var tf = model.transform;
            tf.position = centerPoint;
            tf.localEulerAngles = originalRotation;
            model.characterSequenceNumber = i;
            listCharacter.Add(model);
            tf.localScale = originalScale;
            tf.position = centerPoint + new Vector3(characterSpace * (i - start), 0f, 0f);
            Globe(model).ShowUnlocked(model.IsUnlocked, lockColor);
        }
        _xs = new float[listCharacter.Count];
        currentCharacter = listCharacter[start];
        currentCharacter.transform.localScale = originalScale * maxScale;
        currentCharacter.transform.position += new Vector3(0f, 0f, moveForwardAmount);
        lastCurrentCharacter = null;
        StartSpin(currentCharacter);
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape))
        {
            Exit();
            return;
        }
        int side = PadSide();
        if (Input.GetKeyDown(KeyCode.LeftArrow) || side < 0)
            Step(-1);
        else if (Input.GetKeyDown(KeyCode.RightArrow) || side > 0)
            Step(1);
        Swipe();
        UpdateDisplays();
    }

    /// <summary>The pad's browse this frame: the d-pad's Left or Right, or the stick pushed past half way to a side (once a push).</summary>
    private int PadSide()
    {
        if (run is not { MenuKeys: true })
            return 0;
        if (Input.GetGamepadButtonDown(GamepadButton.DpadLeft))
            return -1;
        if (Input.GetGamepadButtonDown(GamepadButton.DpadRight))
            return 1;
        float x = Input.GetGamepadAxis(GamepadAxis.LeftX);
        int was = _stickSide;
        _stickSide = x >= UISystem.StickPush ? 1 : x <= -UISystem.StickPush ? -1 : MathF.Abs(x) < UISystem.StickRest ? 0 : _stickSide;
        return _stickSide != was ? _stickSide : 0;
    }

    // The buttons.

    /// <summary>Wears the current skin from now on and goes back to the golf scene.</summary>
    public void SelectButton()
    {
        CharacterManager.Instance!.CurrentCharacterIndex = currentCharacter!.characterSequenceNumber;
        Exit();
    }

    /// <summary>Buys the current skin when the coins suffice; nothing happens otherwise.</summary>
    public void UnlockButton()
    {
        var skin = currentCharacter!;
        if (!skin.Unlock())
            return;
        Globe(skin).ShowUnlocked(true, lockColor);
        unlockButton.SetActive(false);
        selectButon.SetActive(true);
        var sound = SoundManager.Instance!;
        sound.PlaySound(sound.unlock);
    }

    /// <summary>Back to the golf scene.</summary>
    public void Exit() => SceneManager.LoadScene("Main");

    /// <summary>Browses one skin to the left (−1) or the right (1), as the arrow keys do.</summary>
    public void Step(int direction)
    {
        int next = currentCharacter!.characterSequenceNumber + Math.Sign(direction);
        if (next < 0 || next >= listCharacter.Count)
            return;
        StopSpinAndTurnBack();
        lastCurrentCharacter = currentCharacter;
        currentCharacter = listCharacter[next];
        StartSnap(centerPoint.x - currentCharacter.transform.position.x);
    }

    /// <summary>
    /// The skin nearest the centre by x; on a tie the one earlier in the list. Returns its index,
    /// or −1 for an empty list.
    /// </summary>
    public static int NearestToCentre(IReadOnlyList<float> xs, float centreX)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < xs.Count; i++)
        {
            float d = MathF.Abs(xs[i] - centreX);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Moves one model and sizes it by its distance from the centre: larger and forward near it.</summary>
    public void MoveAndScale(Transform tf, Vector3 moveVector)
    {
        var p = tf.position + moveVector;
        float d = MathF.Abs(p.x - centerPoint.x);
        float half = characterSpace * 0.5f;
        if (d < half)
        {
            float t = 1f - d / half;
            tf.localScale = originalScale * Mathf.Lerp(minScale, maxScale, t);
            p.z = centerPoint.z + Mathf.Lerp(0f, moveForwardAmount, t);
        }
        else
        {
            tf.localScale = originalScale * minScale;
            p.z = centerPoint.z;
        }
        tf.position = p;
    }

    private void Swipe()
    {
        if (Input.GetButtonDown("Fire1"))
        {
            _pressed = true;
            startPos = Input.mousePosition;
            startTime = Time.time;
            hasMoved = false;
        }
        else if (_pressed && Input.GetButton("Fire1"))
        {
            endPos = Input.mousePosition;
            endTime = Time.time;
            float dx = startPos.x - endPos.x;
            // Small movements add up: the start stays until a step is taken.
            if (MathF.Abs(dx) >= swipeThresholdX && MathF.Abs(startPos.y - endPos.y) <= swipeThresholdY)
            {
                hasMoved = true;
                StopSpinAndTurnBack();
                // The finger takes the row from a snap still under way.
                StopSnap();
                // The skins follow the finger.
                var direction = dx >= 0f ? new Vector3(-1f, 0f, 0f) : new Vector3(1f, 0f, 0f);
                float speed = MathF.Abs(dx) / (endTime - startTime);
                var move = direction * (speed / 10f * scrollSpeedFactor * Time.deltaTime);
                for (int i = 0; i < listCharacter.Count; i++)
                    MoveAndScale(listCharacter[i].transform, move);
                startPos = endPos;
                startTime = endTime;
            }
        }

        if (Input.GetButtonUp("Fire1"))
        {
            _pressed = false;
            if (hasMoved)
            {
                lastCurrentCharacter = currentCharacter;
                currentCharacter = listCharacter[Nearest()];
                StartSnap(centerPoint.x - currentCharacter.transform.position.x);
            }
        }
    }

    private int Nearest()
    {
        for (int i = 0; i < listCharacter.Count; i++)
            _xs[i] = listCharacter[i].transform.position.x;
        return NearestToCentre(_xs, centerPoint.x);
    }

    private void StartSnap(float snapDistance)
    {
        // One snap at a time: two would each add their own distance and leave the row off centre.
        StopSnap();
        _snap = StartCoroutine(Snap(snapDistance));
    }

    private void StopSnap()
    {
        if (_snap is null)
            return;
        StopCoroutine(_snap);
        _snap = null;
    }

    private IEnumerator Snap(float snapDistance)
    {
        float a = MathF.Abs(snapDistance);
        float speed = a / snapTime;
        float sign = MathF.Sign(snapDistance);
        float moved = 0f;
        var sound = SoundManager.Instance!;
        sound.PlaySound(sound.tick);
        while (MathF.Abs(moved) < a)
        {
            float left = a - MathF.Abs(moved);
            float step = Math.Clamp(sign * speed * Time.deltaTime, -left, left);
            for (int i = 0; i < listCharacter.Count; i++)
                MoveAndScale(listCharacter[i].transform, new Vector3(step, 0f, 0f));
            moved += step;
            yield return null;
        }
        _snap = null;
        if (currentCharacter != lastCurrentCharacter || !isCurrentCharacterRotating)
            StartSpin(currentCharacter!);
    }

    private void StartSpin(Character skin)
    {
        if (rotateCoroutine is not null)
            StopCoroutine(rotateCoroutine);
        _spinning = skin;
        isCurrentCharacterRotating = true;
        rotateCoroutine = StartCoroutine(Spin(skin.transform));
    }

    private IEnumerator Spin(Transform skin)
    {
        while (true)
        {
            skin.Rotate(0f, rotateSpeed * Time.deltaTime, 0f);
            yield return null;
        }
    }

    private void StopSpinAndTurnBack()
    {
        if (!isCurrentCharacterRotating)
            return;
        if (rotateCoroutine is not null)
            StopCoroutine(rotateCoroutine);
        rotateCoroutine = null;
        isCurrentCharacterRotating = false;
        if (_spinning is not null)
            StartCoroutine(TurnBack(_spinning.transform));
        _spinning = null;
    }

    /// <summary>Turns a skin back to its rest angles, the angles blended as numbers (a skin at 300° turns back through 300°).</summary>
    private IEnumerator TurnBack(Transform skin)
    {
        Vector3 from = skin.localEulerAngles, to = originalRotation;
        float duration = MathF.Abs(to.y - from.y) / resetRotateSpeed;
        if (duration <= 0f)
            yield break;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            skin.localEulerAngles = Vector3.Lerp(from, to, MathF.Min(1f, elapsed / duration));
            yield return null;
        }
    }

    private void UpdateDisplays()
    {
        int coins = CoinManager.Instance!.Coins;
        if (coins != _shownCoins)
        {
            _shownCoins = coins;
            totalCoins.text = coins.ToString(CultureInfo.InvariantCulture);
        }
        var skin = currentCharacter!;
        bool priced = !skin.isFree;
        if (priceText.gameObject.activeSelf != priced)
        {
            priceText.gameObject.SetActive(priced);
            priceImg.gameObject.SetActive(priced);
        }
        if (priced && skin.price != _shownPrice)
        {
            _shownPrice = skin.price;
            priceText.text = skin.price.ToString(CultureInfo.InvariantCulture);
        }
        if (skin != _shownCharacter)
        {
            _shownCharacter = skin;
            characterNameText.text = skin.characterName;
        }
        if (prevButton is not null)
            Show(prevButton, skin.characterSequenceNumber > 0);
        if (nextButton is not null)
            Show(nextButton, skin.characterSequenceNumber < listCharacter.Count - 1);
        bool inUse = skin.characterSequenceNumber == CharacterManager.Instance!.SelectedIndex;
        if (inUseMark.activeSelf != inUse)
            inUseMark.SetActive(inUse);

        if (currentCharacter == lastCurrentCharacter)
            return;
        bool unlocked = skin.IsUnlocked;
        Show(selectButon, unlocked);
        Show(unlockButton, !unlocked && coins >= skin.price);
        Show(lockButton, !unlocked && coins < skin.price);
    }

    private static void Show(GameObject node, bool shown)
    {
        if (node.activeSelf != shown)
            node.SetActive(shown);
    }

    private static SkinGlobe Globe(Character skin) => skin.GetComponent<SkinGlobe>()!;
}
