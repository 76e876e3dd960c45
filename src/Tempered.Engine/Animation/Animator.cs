namespace Tempered.Engine;

/// <summary>
/// A small state machine of clips, driven by parameters: each state plays a clip on this object's
/// transforms (through the same evaluator as <see cref="ClipPlayer"/>), and a rule table moves between
/// states when a bool has a value, a trigger is set, or a state's clip has played through once.
///
/// Each step (clip players phase, scaled time × <see cref="speed"/>): the first step enters
/// <see cref="defaultState"/> (or the first state added); then the rules are checked in the order they were
/// added and the first that matches moves to its state, starting that state's clip from its beginning (with a
/// fade if the rule has one); then the clips advance. At most one move per step. A rule from "*" matches in
/// every state. A bool rule never re-enters the state it leads to; a trigger rule may (a trigger restarts
/// the state's clip) and uses the trigger up. A trigger no rule uses stays set until <see cref="ResetTrigger"/>.
/// A disabled animator does nothing; it keeps its state and parameters for when it is enabled again.
/// Clip events are sent to this object's components, as a clip player sends them.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    private sealed class State
    {
        public string name;
        public AnimationClip clip;
    }

    private enum Condition : byte { Bool, Trigger, ClipEnded }

    private sealed class Rule
    {
        public string from, to, parameter;
        public Condition condition;
        public bool value;
        public float fade;
    }

    /// <summary>The state entered at the first step; null: the first state added.</summary>
    public string defaultState;
    /// <summary>Multiplies clip time (not fade time). Negative counts as 0.</summary>
    public float speed = 1f;

    private readonly List<State> _states = new();
    private readonly List<Rule> _rules = new();

    // Copies made by Instantiate take the template's parameter values over (see EngineAfterClone).
    private Dictionary<string, bool> _bools = new();
    private Dictionary<string, float> _floats = new();
    private Dictionary<string, int> _ints = new();
    private HashSet<string> _triggers = new();

    [NotCopied] private ClipMixer _mixer;
    [NotCopied] private string _current;
    [NotCopied] private bool _entered;
    [NotCopied] private int _animationSlot = -1;
    [NotCopied] private HashSet<string> _warned;

    internal ClipMixer mixer => _mixer ??= new ClipMixer(this);

    /// <summary>The state the animator is in; null before its first step.</summary>
    public string currentState => _current;

    // ---------------------------------------------------------------- parameters

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    /// <summary>Whether the trigger is set and not yet used by a rule.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    // ---------------------------------------------------------------- states and rules

    /// <summary>Adds a state playing <paramref name="clip"/> (null: a state that plays nothing), replacing one of the same name.</summary>
    public void AddState(string name, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name == "*") throw new ArgumentException("\"*\" means any state and cannot name one", nameof(name));
        var s = new State { name = name, clip = clip };
        int i = _states.FindIndex(x => x.name == name);
        if (i >= 0) _states[i] = s; else _states.Add(s);
    }

    public bool HasState(string name) => FindState(name) != null;

    /// <summary>Moves from <paramref name="from"/> (or "*": any state) to <paramref name="to"/> while the bool <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public void AddTransition(string from, string to, string parameter, bool value, float fadeLength = 0f) =>
        AddRule(from, to, parameter, Condition.Bool, value, fadeLength);

    /// <summary>Moves from <paramref name="from"/> (or "*") to <paramref name="to"/> when the trigger is set, using it up.</summary>
    public void AddTriggerTransition(string from, string to, string trigger, float fadeLength = 0f) =>
        AddRule(from, to, trigger, Condition.Trigger, true, fadeLength);

    /// <summary>Moves from <paramref name="from"/> (or "*") to <paramref name="to"/> once the state's clip has played through once.</summary>
    public void AddExitTransition(string from, string to, float fadeLength = 0f) =>
        AddRule(from, to, null, Condition.ClipEnded, true, fadeLength);

    private void AddRule(string from, string to, string parameter, Condition condition, bool value, float fade)
    {
        ArgumentException.ThrowIfNullOrEmpty(from);
        ArgumentException.ThrowIfNullOrEmpty(to);
        if (condition != Condition.ClipEnded) ArgumentException.ThrowIfNullOrEmpty(parameter);
        _rules.Add(new Rule { from = from, to = to, parameter = parameter, condition = condition, value = value, fade = MathF.Max(0f, fade) });
    }

    /// <summary>Enters the state now, starting its clip from the beginning (with a fade when <paramref name="fadeLength"/> &gt; 0).</summary>
    public bool Play(string stateName, float fadeLength = 0f)
    {
        _entered = true;
        return Enter(stateName, fadeLength);
    }

    private State FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].name == name) return _states[i];
        return null;
    }

    private bool Enter(string name, float fade)
    {
        var s = FindState(name);
        if (s == null)
        {
            if ((_warned ??= new HashSet<string>()).Add(name ?? ""))
                Log.Warn($"animator on {gameObject.name} has no state '{name}'");
            return false;
        }
        _current = s.name;
        if (s.clip == null) mixer.StopAll();
        else if (fade > 0f) mixer.CrossFade(s.clip, fade, restart: true, keepQueue: false);
        else mixer.Play(s.clip);
        return true;
    }

    private bool ClipEnded()
    {
        var s = FindState(_current);
        if (s?.clip == null) return true;
        double t = mixer.PlayTime(s.clip);
        return t < 0 || t >= s.clip.length;
    }

    private void CheckRules()
    {
        for (int i = 0; i < _rules.Count; i++)
        {
            var r = _rules[i];
            if (r.from != "*" && r.from != _current) continue;
            switch (r.condition)
            {
                case Condition.Bool:
                    if (GetBool(r.parameter) != r.value || r.to == _current) continue;
                    break;
                case Condition.Trigger:
                    if (!_triggers.Remove(r.parameter)) continue;
                    break;
                case Condition.ClipEnded:
                    if (_current == null || !ClipEnded()) continue;
                    break;
            }
            Enter(r.to, r.fade);
            return;
        }
    }

    // ---------------------------------------------------------------- engine

    int IAnimated.animationSlot { get => _animationSlot; set => _animationSlot = value; }

    void IAnimated.AnimationStep(float deltaTime)
    {
        if (!_entered)
        {
            _entered = true;
            var first = defaultState ?? (_states.Count > 0 ? _states[0].name : null);
            if (first != null) Enter(first, 0f);
        }
        CheckRules();
        mixer.Step(deltaTime * MathF.Max(0f, speed), deltaTime);
    }

    internal override void EngineEnable() => World.Current.animation.Add(this);
    internal override void EngineDisable() => World.Current.animation.Remove(this);

    internal override void EngineAfterClone()
    {
        // The copy was handed the template's parameter tables; give it its own, with the same values.
        _bools = new Dictionary<string, bool>(_bools);
        _floats = new Dictionary<string, float>(_floats);
        _ints = new Dictionary<string, int>(_ints);
        _triggers = new HashSet<string>(_triggers);
    }
}
