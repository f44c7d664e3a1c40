using Fairway.Engine;
using Tarvo;

/// <summary>
/// The list of ball skins and the player's selection, kept in the preferences under
/// "TARVO_CURRENT_CHARACTER". One live instance survives scene loads; the carousel starts on
/// the selection and the ball in the golf scene wears it.
/// </summary>
public class CharacterManager : PersistentSingleton<CharacterManager>
{
    public static readonly string CURRENT_CHARACTER_KEY = "TARVO_CURRENT_CHARACTER";

    /// <summary>Every skin, in carousel order; the first is the one a new player has.</summary>
    public CharacterTemplate[] characters = [];

    // The stored number last warned about, so a bad entry is reported once and not at every load.
    private int? _warnedAbout;

    /// <summary>The selected skin's number as stored (0 when nothing is); writing it stores and flushes.</summary>
    public int CurrentCharacterIndex
    {
        get => PlayerPrefs.GetInt(CURRENT_CHARACTER_KEY, 0);
        set
        {
            PlayerPrefs.SetInt(CURRENT_CHARACTER_KEY, value);
            PlayerPrefs.Save();
        }
    }

    /// <summary>
    /// The selected skin's number in the list. A stored number outside the list (an older list,
    /// or an edited file) is clamped to the nearest skin, with one warning; the stored entry is
    /// left as it is until the player selects again.
    /// </summary>
    public int SelectedIndex
    {
        get
        {
            int stored = CurrentCharacterIndex;
            if (stored >= 0 && stored < characters.Length)
                return stored;
            int nearest = Math.Clamp(stored, 0, characters.Length - 1);
            if (_warnedAbout != stored)
            {
                _warnedAbout = stored;
                Debug.LogWarning($"the stored ball skin {stored} is not one of the {characters.Length} skins; skin {nearest}, the nearest, is used");
            }
            return nearest;
        }
    }

    /// <summary>The selected skin.</summary>
    public CharacterTemplate SelectedCharacter => characters[SelectedIndex];

    protected override void AwakeAsInstance()
    {
        if (characters.Length == 0)
            throw new InvalidOperationException("CharacterManager has no skins: give characters at least one CharacterTemplate");
    }
}
