namespace Fairway.Engine;

/// <summary>
/// The keys' and the gamepad's share of the interface: a focus that moves between the buttons
/// of the top <see cref="FocusLayer"/> and presses them.
/// <para>
/// Tab and Shift+Tab step through the layer's chain (its buttons in reading order); the arrows,
/// the d-pad and the left stick move to the nearest button that way, held they move on after
/// <see cref="RepeatDelay"/>; Enter, Space and the pad's A press the focused button; Escape and
/// the pad's B, let go, go to the layer's <see cref="FocusLayer.back"/>. A button that can be
/// focused is one the pointer could press at its middle: switched on, interactable, under no
/// card or cover. Keys the interface takes stay its own until they come up, so the game never
/// sees half a press; with no layer on top (a game in play) every key goes to the game.
/// </para>
/// <para>
/// The focus is drawn (<see cref="FocusVisible"/>) from the first key or pad button that works
/// the interface until the mouse moves or presses.
/// </para>
/// </summary>
public sealed partial class UISystem
{
    /// <summary>Seconds an arrow, a d-pad button or the stick is held before the focus moves on by itself, and between the moves after.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    /// <summary>How far the stick is pushed to move the focus, and how near the centre it comes back before it moves it again.</summary>
    public const float StickPush = 0.5f, StickRest = 0.3f;

    // Rows in reading order: centres closer than this in height are one row.
    private const float RowTolerance = 12f;

    // A button whose middle lies this near the middle of the focused one that went stands in its place.
    private const float SamePlace = 48f;

    private readonly LiveList<FocusLayer> _layers = new();
    private FocusLayer? _top;
    private Button? _focused;
    private Vector2 _focusCentre;
    private bool _hasFocusCentre;
    private Button[] _chain = new Button[16];
    private KeySet _ownedKeys;
    private GamepadButtonSet _ownedPad;
    private int _heldMove = -1;
    private double _nextRepeat;
    private int _stickMove = -1;
    private double _nextStickRepeat;
    private Vector2 _lastPointer;
    private bool _pointerSeen;
    // The button the pointer clicked this frame: the keys go on from there.
    private Button? _clicked;

    /// <summary>
    /// The keys and a pad move the focus, press buttons and close the top layer (true unless
    /// switched off, as for the replay of a run recorded before they did).
    /// </summary>
    public bool KeysNavigate { get; set; } = true;

    /// <summary>The focus is shown: keys or a pad worked the interface since the mouse last moved.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The button with the focus in the top layer, or null (no layer takes the keys: a game in play).</summary>
    public Button? FocusedButton
    {
        get
        {
            Refresh();
            return _focused;
        }
    }

    /// <summary>Moves the focus to the button when the top layer can give it the focus; false otherwise.</summary>
    public bool SetFocus(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Refresh();
        if (_top is null || !CanFocus(button, _top))
            return false;
        FocusOn(button);
        UpdateLooks();
        return true;
    }

    internal void AddLayer(FocusLayer layer) => _layers.Add(layer);

    internal void RemoveLayer(FocusLayer layer)
    {
        _layers.Remove(layer);
        if (_top == layer)
        {
            _top = null;
            _focused = null;
        }
    }

    /// <summary>
    /// This frame's keys and pad buttons, after the filters: the top layer takes what works it
    /// and the rest goes on to the game. <paramref name="reachable"/> false (a demo or a replay
    /// playing the game) keeps the interface out of it, but a modal layer still holds the keys.
    /// </summary>
    internal void ProcessNavigation(ref InputFrame frame, bool reachable)
    {
        if (reachable && (frame.primaryDown || (_pointerSeen && frame.pointer != _lastPointer)))
            FocusVisible = false;
        _lastPointer = frame.pointer;
        _pointerSeen = true;
        var before = frame;
        DropOwned(ref frame);
        // A click moves the focus to its button: the layer it was in keeps it there when the
        // click opened a card over it, so the keys go on from there once the card closes.
        var clicked = _clicked;
        _clicked = null;
        if (clicked is not null && _top is not null && StillFocusable(clicked, _top))
            FocusOn(clicked);
        Refresh();
        var top = _top;
        if (clicked is not null && top is not null && clicked != _focused && StillFocusable(clicked, top))
            FocusOn(clicked);
        if (top is null || !reachable)
        {
            // A stick already pushed, or a key already held, when a layer comes up moves nothing until let go.
            _heldMove = -1;
            _stickMove = StickOut(before.pad.leftStick) ? Math.Max(0, Direction(before.pad.leftStick, StickRest)) : -1;
            if (top is { modal: true })
                Clear(ref frame);
            return;
        }

        bool sideways = top.sidewaysToScene;
        bool worked = false;
        var focusedBefore = _focused;
        double now = _runtime.Clock.UnscaledTime;

        int move = TakeMove(ref frame, sideways);
        if (move >= 0)
        {
            _heldMove = move;
            _nextRepeat = now + RepeatDelay;
        }
        else if (_heldMove >= 0)
        {
            if (!MoveHeld(before, _heldMove))
                _heldMove = -1;
            else if (now >= _nextRepeat)
            {
                move = _heldMove;
                _nextRepeat = Math.Max(_nextRepeat + RepeatInterval, now);
            }
        }
        int stick = StickMove(ref frame, sideways, now);
        if (move < 0)
            move = stick;

        if (move >= 0)
        {
            worked = true;
            Move(top, (FocusMove)move);
        }
        if (Take(ref frame, KeyCode.Tab))
        {
            worked = true;
            bool backwards = before.keysHeld.Contains(KeyCode.LeftShift) || before.keysHeld.Contains(KeyCode.RightShift);
            Step(top, backwards ? -1 : 1);
        }
        bool press = Take(ref frame, KeyCode.Return) | Take(ref frame, KeyCode.Space) | TakePad(ref frame, GamepadButton.South);
        if (press)
        {
            worked = true;
            // Pressed only when the pointer could press it now: a cover over it (a share under
            // way) keeps the keys off it as it keeps the mouse.
            if (_focused is { } pressed && CanFocus(pressed, top))
            {
                FocusVisible = true;
                UpdateLooks();
                pressed.Click(_runtime);
            }
        }
        if (frame.pad.buttonsDown.Contains(GamepadButton.Start) && top.start is { } start && Ask(start, top, "start"))
        {
            worked = true;
            TakePad(ref frame, GamepadButton.Start);
        }
        if ((frame.keysUp.Contains(KeyCode.Escape) || frame.pad.buttonsUp.Contains(GamepadButton.East)) && top.back is { } back)
        {
            if (Ask(back, top, "back"))
            {
                frame.keysUp.Remove(KeyCode.Escape);
                frame.keysHeld.Remove(KeyCode.Escape);
                frame.pad.buttonsUp.Remove(GamepadButton.East);
                frame.pad.buttonsHeld.Remove(GamepadButton.East);
            }
        }
        if (worked)
            FocusVisible = true;
        if (top.modal)
            Clear(ref frame);
        if (worked || _focused != focusedBefore)
            UpdateLooks();
    }

    /// <summary>Asks the layer's handler; one that throws is reported and counts as having taken the key.</summary>
    private bool Ask(Func<bool> handler, FocusLayer layer, string what)
    {
        try
        {
            return handler();
        }
        catch (Exception e)
        {
            _runtime.ReportException(e, layer, what);
            return true;
        }
    }

    /// <summary>Finds the top layer and keeps its focus on a button that can have it.</summary>
    private void Refresh()
    {
        var top = KeysNavigate ? FindTop() : null;
        if (top != _top)
        {
            if (_top is not null && _top.IsLive)
                _top._remembered = _focused;
            _top = top;
            _focused = null;
            if (top is not null)
            {
                var kept = top._remembered;
                top._remembered = null;
                var first = kept is not null && CanFocus(kept, top) ? kept : FirstFocus(top);
                if (first is not null)
                    FocusOn(first);
            }
            return;
        }
        if (top is null)
            return;
        if (_focused is null || !StillFocusable(_focused, top))
        {
            // A button that takes the place of the one gone (a switch's other face) takes the
            // focus; otherwise (a side panel closed) it goes back to where the layer starts.
            var next = (_hasFocusCentre ? Nearest(top, _focusCentre, SamePlace) : null) ?? FirstFocus(top);
            _focused = null;
            if (next is not null)
                FocusOn(next);
        }
        else
        {
            _focusCentre = DrawnCentre(_focused);
        }
    }

    private void FocusOn(Button button)
    {
        _focused = button;
        _focusCentre = DrawnCentre(button);
        _hasFocusCentre = true;
    }

    /// <summary>The layer drawn last of those switched on whose groups take presses, or null.</summary>
    private FocusLayer? FindTop()
    {
        _layers.Compact();
        FocusLayer? best = null;
        Canvas? bestCanvas = null;
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (layer is null || !layer.IsLive || !GroupsAllowInteraction(layer.transform) || !GroupsBlock(layer.transform))
                continue;
            var canvas = RootCanvasOf(layer.transform);
            if (canvas is null)
                continue;
            if (best is null || DrawnAbove(layer.transform, canvas, best.transform, bestCanvas!))
            {
                best = layer;
                bestCanvas = canvas;
            }
        }
        return best;
    }

    private static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? root = null;
        for (var p = t; p is not null; p = p.parent)
        {
            var c = p.GetComponent<Canvas>();
            if (c is not null && c.IsLive)
                root = c;
        }
        return root;
    }

    /// <summary>Whether <paramref name="a"/> draws over <paramref name="b"/>: a higher canvas, or later in the same tree.</summary>
    private static bool DrawnAbove(Transform a, Canvas ca, Transform b, Canvas cb)
    {
        if (ca != cb)
            return ca.sortingOrder != cb.sortingOrder ? ca.sortingOrder > cb.sortingOrder : ca._instanceId > cb._instanceId;
        if (IsUnder(a, b))
            return true;
        if (IsUnder(b, a))
            return false;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        for (; da > db; da--)
            x = x.parent!;
        for (; db > da; db--)
            y = y.parent!;
        while (x.parent != y.parent)
        {
            x = x.parent!;
            y = y.parent!;
        }
        return x.GetSiblingIndex() > y.GetSiblingIndex();
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent)
            d++;
        return d;
    }

    /// <summary>Whether <paramref name="t"/> is <paramref name="ancestor"/> or lies below it.</summary>
    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    private static bool GroupsBlock(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled && !g.blocksRaycasts)
                return false;
        }
        return true;
    }

    /// <summary>Still on show and pressable in the layer; the cheap check of every frame (a cover is looked for only when it matters).</summary>
    private static bool StillFocusable(Button b, FocusLayer layer)
        => b.IsLive && b.interactable && b.focusable && GroupsAllowInteraction(b.transform) && GroupsBlock(b.transform) && IsUnder(b.transform, layer.transform);

    /// <summary>The button can take the focus in the layer: the pointer could press it at its middle.</summary>
    private bool CanFocus(Button b, FocusLayer layer)
    {
        if (!StillFocusable(b, layer))
            return false;
        Hit(DrawnCentre(b), out var graphic, out _);
        return graphic is not null && ButtonOf(graphic) == b;
    }

    private Vector2 DrawnCentre(Button b)
    {
        var placement = PlacementOf(b.transform);
        return placement.TransformPoint(placement.rect.center);
    }

    /// <summary>The box the button covers as drawn, its scales and turns included.</summary>
    internal Rect DrawnBounds(Transform t)
    {
        PlacementOf(t).GetCorners(out var a, out var b, out var c, out var d);
        float minX = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), maxX = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
        float minY = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)), maxY = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Fills the chain with the buttons of the layer that can take the focus, in reading order; returns how many.</summary>
    private int Chain(FocusLayer layer)
    {
        _buttons.Compact();
        int n = 0;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b is null || !CanFocus(b, layer))
                continue;
            if (n == _chain.Length)
                Array.Resize(ref _chain, n * 2);
            // Insertion into reading order: rows from the top, left to right in a row.
            var at = DrawnCentre(b);
            int j = n++;
            while (j > 0 && ReadsBefore(at, DrawnCentre(_chain[j - 1])))
            {
                _chain[j] = _chain[j - 1];
                j--;
            }
            _chain[j] = b;
        }
        return n;
    }

    private static bool ReadsBefore(Vector2 a, Vector2 b)
        => MathF.Abs(a.y - b.y) > RowTolerance ? a.y > b.y : a.x < b.x;

    private Button? FirstFocus(FocusLayer layer)
    {
        // The layer's own choice needs no look for a cover: its card may still be growing into place.
        foreach (var b in layer.firstFocus)
        {
            if (b is not null && StillFocusable(b, layer))
                return b;
        }
        int n = Chain(layer);
        var first = n > 0 ? _chain[0] : null;
        Array.Clear(_chain, 0, n);
        return first;
    }

    private Button? Nearest(FocusLayer layer, Vector2 point, float within)
    {
        int n = Chain(layer);
        Button? best = null;
        float bestDistance = within * within;
        for (int i = 0; i < n; i++)
        {
            float d = (DrawnCentre(_chain[i]) - point).sqrMagnitude;
            if (d < bestDistance)
            {
                best = _chain[i];
                bestDistance = d;
            }
        }
        Array.Clear(_chain, 0, n);
        return best;
    }

    /// <summary>Tab's step: the next button of the chain in reading order (the previous one backwards), round from the end to the start.</summary>
    private void Step(FocusLayer layer, int by)
    {
        int n = Chain(layer);
        if (n > 0)
        {
            int i = _focused is null ? -1 : Array.IndexOf(_chain, _focused, 0, n);
            int next = i < 0 ? (by > 0 ? 0 : n - 1) : ((i + by) % n + n) % n;
            FocusOn(_chain[next]);
        }
        Array.Clear(_chain, 0, n);
    }

    /// <summary>
    /// An arrow's step: the focused button's own (a slider's), else the nearest button that way.
    /// A button that way is one that reaches past the focused one's far side. Those straight
    /// ahead (their span across the way overlaps the focused one's) come first, the nearest
    /// edge to edge; with none straight ahead, the nearest counting the gap across the way four
    /// times, so a button just off to the side wins over one far off it.
    /// </summary>
    private void Move(FocusLayer layer, FocusMove move)
    {
        if (_focused is null)
        {
            if (FirstFocus(layer) is { } first)
                FocusOn(first);
            return;
        }
        if (_focused.onMove is { } own)
        {
            bool taken;
            try
            {
                taken = own(move);
            }
            catch (Exception e)
            {
                _runtime.ReportException(e, _focused, "onMove");
                taken = true;
            }
            if (taken)
                return;
        }
        var from = DrawnBounds(_focused.transform);
        int n = Chain(layer);
        Button? best = null;
        bool bestAhead = false;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var b = _chain[i];
            if (b == _focused)
                continue;
            var r = DrawnBounds(b.transform);
            float along, across;
            switch (move)
            {
                case FocusMove.Right:
                    if (r.xMax <= from.xMax + 0.5f) continue;
                    along = r.xMin - from.xMax;
                    across = Gap(r.yMin, r.yMax, from.yMin, from.yMax);
                    break;
                case FocusMove.Left:
                    if (r.xMin >= from.xMin - 0.5f) continue;
                    along = from.xMin - r.xMax;
                    across = Gap(r.yMin, r.yMax, from.yMin, from.yMax);
                    break;
                case FocusMove.Up:
                    if (r.yMax <= from.yMax + 0.5f) continue;
                    along = r.yMin - from.yMax;
                    across = Gap(r.xMin, r.xMax, from.xMin, from.xMax);
                    break;
                default:
                    if (r.yMin >= from.yMin - 0.5f) continue;
                    along = from.yMin - r.yMax;
                    across = Gap(r.xMin, r.xMax, from.xMin, from.xMax);
                    break;
            }
            bool ahead = across <= 0f;
            if (bestAhead && !ahead)
                continue;
            float score = MathF.Max(0f, along) + 4f * across;
            if ((ahead && !bestAhead) || score < bestScore)
            {
                best = b;
                bestAhead = ahead;
                bestScore = score;
            }
        }
        Array.Clear(_chain, 0, n);
        if (best is not null)
            FocusOn(best);
    }

    /// <summary>How far apart two spans lie; 0 when they overlap.</summary>
    private static float Gap(float aMin, float aMax, float bMin, float bMax)
        => MathF.Max(0f, MathF.Max(aMin - bMax, bMin - aMax));

    /// <summary>An arrow or a d-pad button that went down this frame, taken from the game; Left and Right stay the scene's when asked.</summary>
    private int TakeMove(ref InputFrame frame, bool sideways)
    {
        int move = -1;
        if (Take(ref frame, KeyCode.UpArrow) | TakePad(ref frame, GamepadButton.DpadUp))
            move = (int)FocusMove.Up;
        if (Take(ref frame, KeyCode.DownArrow) | TakePad(ref frame, GamepadButton.DpadDown))
            move = move < 0 ? (int)FocusMove.Down : move;
        if (!sideways)
        {
            if (Take(ref frame, KeyCode.LeftArrow) | TakePad(ref frame, GamepadButton.DpadLeft))
                move = move < 0 ? (int)FocusMove.Left : move;
            if (Take(ref frame, KeyCode.RightArrow) | TakePad(ref frame, GamepadButton.DpadRight))
                move = move < 0 ? (int)FocusMove.Right : move;
        }
        return move;
    }

    private static bool MoveHeld(in InputFrame frame, int move) => (FocusMove)move switch
    {
        FocusMove.Up => frame.keysHeld.Contains(KeyCode.UpArrow) || frame.pad.buttonsHeld.Contains(GamepadButton.DpadUp),
        FocusMove.Down => frame.keysHeld.Contains(KeyCode.DownArrow) || frame.pad.buttonsHeld.Contains(GamepadButton.DpadDown),
        FocusMove.Left => frame.keysHeld.Contains(KeyCode.LeftArrow) || frame.pad.buttonsHeld.Contains(GamepadButton.DpadLeft),
        _ => frame.keysHeld.Contains(KeyCode.RightArrow) || frame.pad.buttonsHeld.Contains(GamepadButton.DpadRight),
    };

    /// <summary>The stick's move this frame: one when it is pushed past <see cref="StickPush"/>, then again while held, after the repeat's wait.</summary>
    private int StickMove(ref InputFrame frame, bool sideways, double now)
    {
        var stick = frame.pad.leftStick;
        int dir = Direction(stick, StickPush);
        if (sideways && dir is (int)FocusMove.Left or (int)FocusMove.Right)
        {
            _stickMove = dir;
            return -1;
        }
        int move = -1;
        if (_stickMove < 0)
        {
            if (dir >= 0)
            {
                _stickMove = dir;
                _nextStickRepeat = now + RepeatDelay;
                move = dir;
            }
        }
        else if (!StickOut(stick))
        {
            _stickMove = -1;
        }
        else if (dir >= 0 && dir != _stickMove)
        {
            _stickMove = dir;
            _nextStickRepeat = now + RepeatDelay;
            move = dir;
        }
        else if (dir == _stickMove && now >= _nextStickRepeat)
        {
            _nextStickRepeat = Math.Max(_nextStickRepeat + RepeatInterval, now);
            move = dir;
        }
        if (_stickMove >= 0)
            frame.pad.leftStick = Vector2.zero;
        return move;
    }

    private static bool StickOut(Vector2 stick) => stick.sqrMagnitude >= StickRest * StickRest;

    /// <summary>The side the stick points to when pushed at least <paramref name="push"/>, or -1.</summary>
    private static int Direction(Vector2 stick, float push)
    {
        if (!(stick.sqrMagnitude >= push * push))
            return -1;
        if (MathF.Abs(stick.x) > MathF.Abs(stick.y))
            return stick.x > 0f ? (int)FocusMove.Right : (int)FocusMove.Left;
        return stick.y > 0f ? (int)FocusMove.Up : (int)FocusMove.Down;
    }

    /// <summary>Takes the key if it went down this frame: the game sees nothing of it until it comes up.</summary>
    private bool Take(ref InputFrame frame, KeyCode key)
    {
        if (!frame.keysDown.Contains(key))
            return false;
        frame.keysDown.Remove(key);
        frame.keysHeld.Remove(key);
        if (frame.keysUp.Contains(key))
            frame.keysUp.Remove(key);
        else
            _ownedKeys.Add(key);
        return true;
    }

    private bool TakePad(ref InputFrame frame, GamepadButton button)
    {
        if (!frame.pad.buttonsDown.Contains(button))
            return false;
        frame.pad.buttonsDown.Remove(button);
        frame.pad.buttonsHeld.Remove(button);
        if (frame.pad.buttonsUp.Contains(button))
            frame.pad.buttonsUp.Remove(button);
        else
            _ownedPad.Add(button);
        return true;
    }

    /// <summary>Keys and buttons the interface took on their way down stay its own, held and let go.</summary>
    private void DropOwned(ref InputFrame frame)
    {
        if (!_ownedKeys.IsEmpty)
        {
            for (var k = KeyCode.Escape; k <= KeyCode.Alpha9; k++)
            {
                if (!_ownedKeys.Contains(k))
                    continue;
                bool up = frame.keysUp.Contains(k) || !frame.keysHeld.Contains(k);
                frame.keysHeld.Remove(k);
                frame.keysUp.Remove(k);
                if (up && !frame.keysDown.Contains(k))
                    _ownedKeys.Remove(k);
            }
        }
        if (!_ownedPad.IsEmpty)
        {
            for (var b = GamepadButton.South; b <= GamepadButton.RightStick; b++)
            {
                if (!_ownedPad.Contains(b))
                    continue;
                bool up = frame.pad.buttonsUp.Contains(b) || !frame.pad.buttonsHeld.Contains(b);
                frame.pad.buttonsHeld.Remove(b);
                frame.pad.buttonsUp.Remove(b);
                if (up && !frame.pad.buttonsDown.Contains(b))
                    _ownedPad.Remove(b);
            }
        }
    }

    private static void Clear(ref InputFrame frame)
    {
        frame.keysDown.Clear();
        frame.keysUp.Clear();
        frame.keysHeld.Clear();
        frame.pad = default;
    }
}
