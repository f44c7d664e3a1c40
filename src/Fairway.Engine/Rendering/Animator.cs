namespace Fairway.Engine;

/// <summary>Which clock an <see cref="Animator"/> follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still at time scale 0.</summary>
    Normal,
    /// <summary>Unscaled time: keeps playing while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays code-defined <see cref="AnimationClip"/>s as named states on its object. Transitions
/// move between states when a trigger is set, a bool parameter takes a value, or a one-shot
/// clip has played through. The playing state is advanced and sampled once per frame, after
/// the coroutines and before LateUpdate, so LateUpdate sees this frame's pose.
/// <para>
/// Switching the animator off and on again returns it to its first state with every parameter cleared.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Use as the source state of a transition that may be taken from any state.</summary>
    public const string AnyState = "Any State";

    private sealed class State
    {
        public required string Name;
        public required AnimationClip Clip;
    }

    private enum Condition { Trigger, Bool, Exit }

    private sealed class Transition
    {
        public State? From;
        public required State To;
        public Condition Kind;
        public string Parameter = "";
        public bool Value;
    }

    private readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private readonly List<State> _stateOrder = new();
    private readonly List<Transition> _transitions = new();
    private readonly HashSet<string> _triggerNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> _setTriggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private HashSet<string>? _warned;
    private State? _current;
    // A double, so a state that plays for days still advances by whole frames.
    private double _stateTime;
    private bool _enteredSinceTick;
    private bool _wasEnabled;

    /// <summary>Multiplies the time the states advance by; 0 holds the pose.</summary>
    public float speed { get; set; } = 1f;

    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Seconds into the playing state's clip, before wrapping.</summary>
    public float stateTime => (float)_stateTime;

    /// <summary>How far through the playing state's clip, in clip lengths (rising past 1 as a loop repeats).</summary>
    public float normalizedTime => _current is null || _current.Clip.length <= 0f ? 0f : (float)(_stateTime / _current.Clip.length);

    /// <summary>Adds a state; the first one added is where the animator starts.</summary>
    public void AddState(string stateName, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(stateName);
        ArgumentNullException.ThrowIfNull(clip);
        if (stateName == AnyState)
            throw new ArgumentException($"\"{AnyState}\" names every state in transitions and cannot be a state itself", nameof(stateName));
        if (_states.ContainsKey(stateName))
            throw new ArgumentException($"animator on \"{name}\" has a state \"{stateName}\" already", nameof(stateName));
        var state = new State { Name = stateName, Clip = clip };
        _states.Add(stateName, state);
        _stateOrder.Add(state);
    }

    public bool HasState(string stateName) => _states.ContainsKey(stateName);

    /// <summary>
    /// Goes from <paramref name="fromState"/> (or <see cref="AnyState"/>) to <paramref name="toState"/>
    /// when <paramref name="trigger"/> is set; taking the transition uses the trigger up.
    /// </summary>
    public void AddTransition(string fromState, string toState, string trigger)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(trigger);
        _transitions.Add(new Transition { From = FromState(fromState), To = ToState(toState), Kind = Condition.Trigger, Parameter = trigger });
        _triggerNames.Add(trigger);
    }

    /// <summary>Goes from one state (or any) to another while the bool parameter has the given value.</summary>
    public void AddTransition(string fromState, string toState, string boolParameter, bool whenValue)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(boolParameter);
        var from = FromState(fromState);
        if (from is null)
            throw new ArgumentException($"a bool transition from \"{AnyState}\" would restart \"{toState}\" every frame; give a source state", nameof(fromState));
        _transitions.Add(new Transition { From = from, To = ToState(toState), Kind = Condition.Bool, Parameter = boolParameter, Value = whenValue });
        _bools.TryAdd(boolParameter, false);
    }

    /// <summary>Goes from a state whose clip does not loop to another once the clip has played through.</summary>
    public void AddExitTransition(string fromState, string toState)
    {
        var from = FromState(fromState)
            ?? throw new ArgumentException($"an exit transition needs a source state, not \"{AnyState}\"", nameof(fromState));
        if (from.Clip.loop)
            throw new ArgumentException($"state \"{fromState}\" loops, so it never plays through; its clip \"{from.Clip.name}\" must not loop", nameof(fromState));
        _transitions.Add(new Transition { From = from, To = ToState(toState), Kind = Condition.Exit });
    }

    /// <summary>
    /// Plays a state. A request for the state already playing lets it run on; a
    /// <paramref name="normalizedTime"/> (0 is the start, 1 the end) starts it there, even if it is
    /// playing. An unknown name logs one warning and changes nothing.
    /// </summary>
    /// <param name="stateName">A state added with <see cref="AddState"/>.</param>
    /// <param name="layer">Only one layer exists; kept for the familiar call shape.</param>
    /// <param name="normalizedTime">Where to start, in clip lengths; left out, a playing state runs on and another starts at 0.</param>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        _ = layer;
        if (!_states.TryGetValue(stateName, out var state))
        {
            WarnOnce(stateName, $"animator on \"{name}\" has no state \"{stateName}\"; known: {KnownStates()}");
            return;
        }
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (_current == state)
                return;
            normalizedTime = 0f;
        }
        Enter(state, normalizedTime * state.Clip.length);
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string triggerName)
    {
        if (!_triggerNames.Contains(triggerName))
        {
            WarnOnce(triggerName, $"animator on \"{name}\" has no transition on trigger \"{triggerName}\"");
            return;
        }
        _setTriggers.Add(triggerName);
    }

    public void ResetTrigger(string triggerName) => _setTriggers.Remove(triggerName);

    public bool IsTriggerSet(string triggerName) => _setTriggers.Contains(triggerName);

    public void SetBool(string boolName, bool value)
    {
        ArgumentNullException.ThrowIfNull(boolName);
        _bools[boolName] = value;
    }

    /// <summary>The bool parameter, false when it was never set.</summary>
    public bool GetBool(string boolName) => _bools.TryGetValue(boolName, out bool v) && v;

    /// <summary>The playing state's name, or null before any state has played.</summary>
    public string? GetCurrentStateName() => _current?.Name;

    public bool IsInState(string stateName) => _current is not null && _current.Name == stateName;

    protected override void OnEnable()
    {
        if (_wasEnabled)
        {
            _current = null;
            _setTriggers.Clear();
            foreach (var key in BoolNames())
                _bools[key] = false;
        }
        _wasEnabled = true;
        gameObject._runtime.Rendering.AddAnimator(this);
    }

    protected override void OnDisable() => gameObject._runtime.Rendering.RemoveAnimator(this);

    /// <summary>Advances the playing state, takes at most one transition, and poses the object.</summary>
    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (_current is null)
        {
            if (_stateOrder.Count == 0)
                return;
            Enter(_stateOrder[0], 0f);
        }
        // A state entered since the last tick shows its starting pose before it moves on.
        if (!_enteredSinceTick)
            _stateTime += (updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime) * speed;
        _enteredSinceTick = false;

        var next = FindTransition();
        if (next is not null)
        {
            if (next.Kind == Condition.Trigger)
                _setTriggers.Remove(next.Parameter);
            Enter(next.To, 0f);
            _enteredSinceTick = false;
        }
        var clip = _current!.Clip;
        clip.sampler(gameObject, clip.WrapTime(_stateTime));
    }

    private Transition? FindTransition()
    {
        // Transitions from any state are looked at first, then those of the playing state, each in the order added.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _transitions.Count; i++)
            {
                var t = _transitions[i];
                if (pass == 0 ? t.From is not null : t.From != _current)
                    continue;
                bool holds = t.Kind switch
                {
                    Condition.Trigger => _setTriggers.Contains(t.Parameter),
                    Condition.Bool => GetBool(t.Parameter) == t.Value,
                    _ => _stateTime >= t.From!.Clip.length,
                };
                if (holds)
                    return t;
            }
        }
        return null;
    }

    private void Enter(State state, float time)
    {
        _current = state;
        _stateTime = time;
        _enteredSinceTick = true;
    }

    private State? FromState(string fromState)
    {
        ArgumentNullException.ThrowIfNull(fromState);
        return fromState == AnyState ? null : ToState(fromState);
    }

    private State ToState(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        return _states.TryGetValue(stateName, out var s)
            ? s
            : throw new ArgumentException($"animator on \"{name}\" has no state \"{stateName}\"; add states before their transitions (known: {KnownStates()})", nameof(stateName));
    }

    private string[] BoolNames()
    {
        var names = new string[_bools.Count];
        _bools.Keys.CopyTo(names, 0);
        return names;
    }

    private string KnownStates() => _stateOrder.Count == 0 ? "none" : string.Join(", ", _stateOrder.ConvertAll(static s => s.Name));

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key))
            Debug.LogWarning(message);
    }
}
