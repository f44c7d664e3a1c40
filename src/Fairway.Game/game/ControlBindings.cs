using System.Text;
using Fairway.Engine;

/// <summary>An action of play the player can give keys and a pad button of their own choosing.</summary>
public enum ControlAction
{
    /// <summary>A stronger shot.</summary>
    AimUp,
    /// <summary>A weaker shot.</summary>
    AimDown,
    /// <summary>The aim turned anticlockwise.</summary>
    AimLeft,
    /// <summary>The aim turned clockwise.</summary>
    AimRight,
    Shoot,
    Pause,
    /// <summary>Borderless fullscreen and back, in a window.</summary>
    Fullscreen,
}

/// <summary>
/// Which keys and pad buttons do each action of play: two keys and one pad button an action.
/// A key or a button does one action at most: binding one that another slot holds swaps the
/// two, so nothing is ever bound twice and nothing is lost. Escape is never bound (it goes back,
/// and cancels a binding); the left stick always aims, and the menus keep their own keys.
/// <para>
/// Kept in the preferences, one entry a slot under keys of their own (<c>CONTROLS_SHOOT_KEY1</c>,
/// <c>CONTROLS_SHOOT_KEY2</c>, <c>CONTROLS_SHOOT_PAD</c> ...), each the name of its key or button or
/// "None"; an entry that names nothing, or a key another slot already holds, is read as the
/// slot's default with one warning.
/// </para>
/// </summary>
public sealed class ControlBindings
{
    /// <summary>Keys an action can have.</summary>
    public const int KeySlots = 2;

    /// <summary>Every action, in the order the Controls card lists them.</summary>
    public static IReadOnlyList<ControlAction> Actions { get; } = Enum.GetValues<ControlAction>();

    private readonly KeyCode[] _keys = new KeyCode[Actions.Count * KeySlots];
    private readonly GamepadButton[] _pad = new GamepadButton[Actions.Count];

    /// <summary>The bindings as the game comes: the arrows and W, A, S, D aim, Space and Enter shoot, P pauses, F11 goes fullscreen; the d-pad aims, A shoots, Start pauses.</summary>
    public ControlBindings() => ResetValues();

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    /// <summary>Counts the changes: a reader that kept it knows whether anything changed since.</summary>
    public int Version { get; private set; }

    private void Raise()
    {
        Version++;
        Changed?.Invoke();
    }

    public static KeyCode DefaultKey(ControlAction action, int slot) => (action, slot) switch
    {
        (ControlAction.AimUp, 0) => KeyCode.UpArrow,
        (ControlAction.AimUp, 1) => KeyCode.W,
        (ControlAction.AimDown, 0) => KeyCode.DownArrow,
        (ControlAction.AimDown, 1) => KeyCode.S,
        (ControlAction.AimLeft, 0) => KeyCode.LeftArrow,
        (ControlAction.AimLeft, 1) => KeyCode.A,
        (ControlAction.AimRight, 0) => KeyCode.RightArrow,
        (ControlAction.AimRight, 1) => KeyCode.D,
        (ControlAction.Shoot, 0) => KeyCode.Space,
        (ControlAction.Shoot, 1) => KeyCode.Return,
        (ControlAction.Pause, 0) => KeyCode.P,
        (ControlAction.Fullscreen, 0) => KeyCode.F11,
        _ => KeyCode.None,
    };

    public static GamepadButton DefaultPad(ControlAction action) => action switch
    {
        ControlAction.AimUp => GamepadButton.DpadUp,
        ControlAction.AimDown => GamepadButton.DpadDown,
        ControlAction.AimLeft => GamepadButton.DpadLeft,
        ControlAction.AimRight => GamepadButton.DpadRight,
        ControlAction.Shoot => GamepadButton.South,
        ControlAction.Pause => GamepadButton.Start,
        _ => GamepadButton.None,
    };

    public KeyCode Key(ControlAction action, int slot) => _keys[KeyIndex(action, slot)];

    public GamepadButton Pad(ControlAction action) => _pad[(int)action];

    /// <summary>Every binding is the game's own.</summary>
    public bool IsDefault
    {
        get
        {
            foreach (var a in Actions)
            {
                if (Pad(a) != DefaultPad(a))
                    return false;
                for (int s = 0; s < KeySlots; s++)
                {
                    if (Key(a, s) != DefaultKey(a, s))
                        return false;
                }
            }
            return true;
        }
    }

    /// <summary>Gives the slot the key; the slot that held it before (if any) takes this slot's old key. False for a key that cannot be bound.</summary>
    public bool BindKey(ControlAction action, int slot, KeyCode key)
    {
        if (!CanBind(key))
            return false;
        int i = KeyIndex(action, slot);
        int holder = Array.IndexOf(_keys, key);
        if (holder == i)
            return true;
        if (holder >= 0)
            _keys[holder] = _keys[i];
        _keys[i] = key;
        Raise();
        return true;
    }

    /// <summary>Gives the action the pad button; the action that had it takes this one's old button.</summary>
    public bool BindPad(ControlAction action, GamepadButton button)
    {
        if (button == GamepadButton.None)
            return false;
        int i = (int)action;
        int holder = Array.IndexOf(_pad, button);
        if (holder == i)
            return true;
        if (holder >= 0)
            _pad[holder] = _pad[i];
        _pad[i] = button;
        Raise();
        return true;
    }

    /// <summary>Takes a key (slot 0 or 1) or, with <paramref name="slot"/> -1, the pad button from the action: for a run from before the action had it.</summary>
    internal void Unbind(ControlAction action, int slot)
    {
        if (slot < 0)
            _pad[(int)action] = GamepadButton.None;
        else
            _keys[KeyIndex(action, slot)] = KeyCode.None;
    }

    /// <summary>Keys that can be bound: any the game knows but Escape.</summary>
    public static bool CanBind(KeyCode key) => key is not (KeyCode.None or KeyCode.Escape) && Enum.IsDefined(key);

    public void ResetToDefaults()
    {
        ResetValues();
        Raise();
    }

    private void ResetValues()
    {
        foreach (var a in Actions)
        {
            _pad[(int)a] = DefaultPad(a);
            for (int s = 0; s < KeySlots; s++)
                _keys[KeyIndex(a, s)] = DefaultKey(a, s);
        }
    }

    /// <summary>Whether an action has the pad button.</summary>
    public bool Uses(GamepadButton button) => button != GamepadButton.None && Array.IndexOf(_pad, button) >= 0;

    // What the player does with an action this frame.

    /// <summary>One of the action's keys or its pad button went down this frame.</summary>
    public bool Down(ControlAction action)
    {
        int i = KeyIndex(action, 0);
        for (int s = 0; s < KeySlots; s++)
        {
            if (_keys[i + s] != KeyCode.None && Input.GetKeyDown(_keys[i + s]))
                return true;
        }
        var pad = _pad[(int)action];
        return pad != GamepadButton.None && Input.GetGamepadButtonDown(pad);
    }

    /// <summary>One of the action's keys or its pad button is down.</summary>
    public bool Held(ControlAction action)
    {
        int i = KeyIndex(action, 0);
        for (int s = 0; s < KeySlots; s++)
        {
            if (_keys[i + s] != KeyCode.None && Input.GetKey(_keys[i + s]))
                return true;
        }
        var pad = _pad[(int)action];
        return pad != GamepadButton.None && Input.GetGamepadButton(pad);
    }

    // Names, as the Controls card and the hints write them.

    /// <summary>A key as the player reads it: "Space", "Enter", "←", "F11", "A".</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "—",
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>A pad button as an Xbox pad prints it: "A", "B", "Start", "D-pad ↑".</summary>
    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.None => "—",
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.DpadUp => "D-pad ↑",
        GamepadButton.DpadDown => "D-pad ↓",
        GamepadButton.DpadLeft => "D-pad ←",
        GamepadButton.DpadRight => "D-pad →",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "Left stick",
        GamepadButton.RightStick => "Right stick",
        _ => button.ToString(),
    };

    /// <summary>What the action is called on the Controls card.</summary>
    public static string ActionName(ControlAction action) => action switch
    {
        ControlAction.AimUp => "Stronger",
        ControlAction.AimDown => "Weaker",
        ControlAction.AimLeft => "Turn left",
        ControlAction.AimRight => "Turn right",
        ControlAction.Shoot => "Shoot",
        ControlAction.Pause => "Pause",
        _ => "Fullscreen",
    };

    /// <summary>The action's first key, or its second when it has no first; "—" for none.</summary>
    public string FirstKeyName(ControlAction action)
        => KeyName(Key(action, 0) != KeyCode.None ? Key(action, 0) : Key(action, 1));

    /// <summary>How the start screen names the aiming keys: "Arrows" for the four arrows, else the four keys.</summary>
    public string AimKeysName()
    {
        if (Key(ControlAction.AimLeft, 0) == KeyCode.LeftArrow && Key(ControlAction.AimRight, 0) == KeyCode.RightArrow
            && Key(ControlAction.AimUp, 0) == KeyCode.UpArrow && Key(ControlAction.AimDown, 0) == KeyCode.DownArrow)
            return "Arrows";
        return string.Join(" ", FirstKeyName(ControlAction.AimLeft), FirstKeyName(ControlAction.AimRight),
            FirstKeyName(ControlAction.AimUp), FirstKeyName(ControlAction.AimDown));
    }

    // The preferences, and the text a recording keeps them in.

    private static string PrefKey(ControlAction action, string slot)
    {
        var name = new StringBuilder("CONTROLS_");
        string word = action.ToString();
        for (int i = 0; i < word.Length; i++)
        {
            if (i > 0 && char.IsUpper(word[i]))
                name.Append('_');
            name.Append(char.ToUpperInvariant(word[i]));
        }
        return name.Append('_').Append(slot).ToString();
    }

    /// <summary>The preference key of a key slot (0 or 1) or, with <paramref name="slot"/> -1, of the pad button.</summary>
    public static string PreferenceKey(ControlAction action, int slot) => PrefKey(action, slot < 0 ? "PAD" : "KEY" + (slot + 1));

    /// <summary>Reads the bindings kept in the preferences; what is not kept is the game's own.</summary>
    public static ControlBindings Load()
    {
        var b = new ControlBindings();
        var seenKeys = new HashSet<KeyCode>();
        var seenPad = new HashSet<GamepadButton>();
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++)
            {
                string pref = PreferenceKey(a, s);
                if (!PlayerPrefs.HasKey(pref))
                    continue;
                string text = PlayerPrefs.GetString(pref, "");
                if (text == "None")
                    b._keys[KeyIndex(a, s)] = KeyCode.None;
                else if (ByName<KeyCode>(text) is { } key && CanBind(key))
                    b._keys[KeyIndex(a, s)] = key;
                else
                    Debug.LogWarning($"the stored control {pref} = \"{text}\" names no key that can be bound; it is {KeyName(DefaultKey(a, s))} as the game comes");
            }
            string padPref = PreferenceKey(a, -1);
            if (PlayerPrefs.HasKey(padPref))
            {
                string text = PlayerPrefs.GetString(padPref, "");
                if (text == "None")
                    b._pad[(int)a] = GamepadButton.None;
                else if (ByName<GamepadButton>(text) is { } button && button != GamepadButton.None)
                    b._pad[(int)a] = button;
                else
                    Debug.LogWarning($"the stored control {padPref} = \"{text}\" names no pad button; it is {PadName(DefaultPad(a))} as the game comes");
            }
        }
        // An edited file may give one key to two slots: the first keeps it, the others their defaults, or none.
        for (int i = 0; i < b._keys.Length; i++)
        {
            var key = b._keys[i];
            if (key == KeyCode.None || seenKeys.Add(key))
                continue;
            Debug.LogWarning($"the stored controls give {KeyName(key)} to two actions; only {ActionName(Actions[Array.IndexOf(b._keys, key) / KeySlots])} keeps it");
            b._keys[i] = KeyCode.None;
        }
        for (int i = 0; i < b._pad.Length; i++)
        {
            var button = b._pad[i];
            if (button == GamepadButton.None || seenPad.Add(button))
                continue;
            Debug.LogWarning($"the stored controls give the pad's {PadName(button)} to two actions; only {ActionName(Actions[Array.IndexOf(b._pad, button)])} keeps it");
            b._pad[i] = GamepadButton.None;
        }
        return b;
    }

    /// <summary>The value of that exact name; null for any other text, a number among them.</summary>
    private static T? ByName<T>(string text) where T : struct, Enum
        => Enum.TryParse<T>(text, ignoreCase: false, out var value) && Enum.GetName(value) == text ? value : null;

    /// <summary>Writes every binding into the preferences; the game's own bindings remove the entries.</summary>
    public void Save()
    {
        bool defaults = IsDefault;
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++)
            {
                if (defaults)
                    PlayerPrefs.DeleteKey(PreferenceKey(a, s));
                else
                    PlayerPrefs.SetString(PreferenceKey(a, s), Key(a, s) == KeyCode.None ? "None" : Key(a, s).ToString());
            }
            if (defaults)
                PlayerPrefs.DeleteKey(PreferenceKey(a, -1));
            else
                PlayerPrefs.SetString(PreferenceKey(a, -1), Pad(a) == GamepadButton.None ? "None" : Pad(a).ToString());
        }
        PlayerPrefs.Save();
    }

    /// <summary>One word for a recording: each action's two keys and pad button, by number, joined by ',' and ':'.</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        foreach (var a in Actions)
        {
            if (text.Length > 0)
                text.Append(',');
            text.Append((int)Key(a, 0)).Append(':').Append((int)Key(a, 1)).Append(':').Append((int)Pad(a));
        }
        return text.ToString();
    }

    /// <summary>The bindings of <see cref="ToText"/>; null for a word that is not one.</summary>
    public static ControlBindings? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(',');
        if (parts.Length != Actions.Count)
            return null;
        var b = new ControlBindings();
        for (int i = 0; i < parts.Length; i++)
        {
            var words = parts[i].Split(':');
            if (words.Length != 3
                || !int.TryParse(words[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int k0)
                || !int.TryParse(words[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int k1)
                || !int.TryParse(words[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int p)
                || !Enum.IsDefined((KeyCode)k0) || !Enum.IsDefined((KeyCode)k1) || !Enum.IsDefined((GamepadButton)p))
                return null;
            b._keys[i * KeySlots] = (KeyCode)k0;
            b._keys[i * KeySlots + 1] = (KeyCode)k1;
            b._pad[i] = (GamepadButton)p;
        }
        return b;
    }

    private static int KeyIndex(ControlAction action, int slot)
    {
        if ((uint)slot >= KeySlots)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "an action has two keys: slot 0 or 1");
        return (int)action * KeySlots + slot;
    }
}
