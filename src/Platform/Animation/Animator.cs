using System.Numerics;

namespace Platform;

/// <summary>
/// A small state machine driven by named parameters. Each frame, after the frame's updates, the
/// current state's transitions (after the any-state ones) are tried in order; the first whose
/// conditions all hold is taken, the triggers it tested are used up, and the new state's effects
/// start moving their transforms, renderer colours and lights toward its values. Set parameters by
/// name or by <see cref="ParameterId"/>; a name the animator does not have is ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorState> States = new();

    /// <summary>Transitions tried from every state (not into the state they lead to).</summary>
    public List<AnimatorTransition> AnyStateTransitions = new();

    /// <summary>The state at start-up; empty: the first state.</summary>
    public string DefaultState = "";

    [NonSerialized] private int[] _ids = Array.Empty<int>();
    [NonSerialized] private float[] _values = Array.Empty<float>();
    [NonSerialized] private int _current = -1;
    [NonSerialized] private float _stateTime;
    [NonSerialized] private bool _built;

    /// <summary>The stable id of a parameter name (the same for every animator and run).</summary>
    public static int ParameterId(string name)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode
        uint hash = 2166136261;
        for (int i = 0; i < name.Length; i++) hash = (hash ^ name[i]) * 16777619;
        return (int)hash;
    }

    /// <summary>The current state's name, or empty before the first state.</summary>
    public string CurrentState
    {
        get
        {
            Build();
            return _current >= 0 ? States[_current].Name : "";
        }
    }

    /// <summary>Seconds since the current state was entered (game time).</summary>
    public float StateTime => _stateTime;

    public bool IsInState(string name) => CurrentState == name;

    public bool HasParameter(string name) => IndexOf(ParameterId(name)) >= 0;

    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);
    public void SetBool(int id, bool value) => Set(id, value ? 1f : 0f);
    public bool GetBool(string name) => GetBool(ParameterId(name));
    public bool GetBool(int id) => Get(id) != 0f;
    public void SetFloat(string name, float value) => SetFloat(ParameterId(name), value);
    public void SetFloat(int id, float value) => Set(id, value);
    public float GetFloat(string name) => Get(ParameterId(name));
    public float GetFloat(int id) => Get(id);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => SetTrigger(ParameterId(name));
    public void SetTrigger(int id) => Set(id, 1f);
    public void ResetTrigger(string name) => ResetTrigger(ParameterId(name));
    public void ResetTrigger(int id) => Set(id, 0f);

    /// <summary>Enters <paramref name="state"/> at once, from whatever state; false when there is no such state.</summary>
    public bool Play(string state)
    {
        Build();
        int index = StateIndex(state);
        if (index < 0) return false;
        Enter(index);
        return true;
    }

    /// <summary>
    /// As <see cref="Play(string)"/>; with <paramref name="keepTime"/> a state already playing goes on
    /// from where it is (its blends are not started afresh).
    /// </summary>
    public bool Play(string state, bool keepTime)
    {
        Build();
        int index = StateIndex(state);
        if (index < 0) return false;
        if (!keepTime || index != _current) Enter(index);
        return true;
    }

    protected internal override void OnStart()
    {
        Build();
        if (_current < 0 && States.Count > 0)
        {
            int start = DefaultState.Length > 0 ? StateIndex(DefaultState) : 0;
            Enter(start >= 0 ? start : 0);
        }
    }

    protected internal override void OnAfterFrame()
    {
        if (_current < 0) return;
        Advance(States[_current]);
        int next = Choose();
        if (next >= 0) Enter(next);
        else Apply(States[_current]);
    }

    /// <summary>Takes at most one transition now (as a frame would) without advancing time; for callers that need the result at once.</summary>
    public void Evaluate()
    {
        Build();
        if (_current < 0) return;
        int next = Choose();
        if (next >= 0) Enter(next);
    }

    // A state with a speed parameter runs its blends at that rate, backwards when it is negative,
    // and its time stays within its blends so a turn back starts at once.
    private void Advance(AnimatorState state)
    {
        if (state.SpeedParameter.Length == 0)
        {
            _stateTime += Time.DeltaTime;
            return;
        }
        float longest = 0f;
        for (int i = 0; i < state.Effects.Count; i++) longest = MathF.Max(longest, state.Effects[i].BlendTime);
        _stateTime = Math.Clamp(_stateTime + Time.DeltaTime * Get(ParameterId(state.SpeedParameter)), 0f, longest);
    }

    private int Choose()
    {
        for (int i = 0; i < AnyStateTransitions.Count; i++)
        {
            var t = AnyStateTransitions[i];
            if (t.TargetIndex != _current && Holds(t)) return Take(t);
        }
        var transitions = States[_current].Transitions;
        for (int i = 0; i < transitions.Count; i++)
            if (transitions[i].TargetIndex >= 0 && Holds(transitions[i])) return Take(transitions[i]);
        return -1;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.TargetIndex < 0) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            // a condition on a parameter the animator does not have never holds
            if (c.ParameterIndex < 0) return false;
            float v = _values[c.ParameterIndex];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private int Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = conditions[i].ParameterIndex;
            if (Parameters[p].Kind == AnimatorParameterKind.Trigger) _values[p] = 0f;
        }
        return t.TargetIndex;
    }

    private void Enter(int index)
    {
        _current = index;
        _stateTime = 0f;
        var effects = States[index].Effects;
        for (int i = 0; i < effects.Count; i++) Capture(effects[i]);
        Apply(States[index]);
    }

    private static void Capture(AnimatorEffect e)
    {
        switch (e.Kind)
        {
            case AnimatorEffectKind.LocalPosition:
                if (e.Transform != null) e.FromPosition = e.Transform.LocalPosition;
                break;
            case AnimatorEffectKind.LocalRotation:
                if (e.Transform != null) e.FromRotation = e.Transform.LocalRotation;
                break;
            case AnimatorEffectKind.RendererColor:
                if (e.Renderer != null) e.FromColor = e.Renderer.GetSurface(0).MainColor;
                break;
            case AnimatorEffectKind.RendererEmission:
                if (e.Renderer != null) e.FromColor = e.Renderer.GetSurface(0).EmissionColor;
                break;
            case AnimatorEffectKind.LightIntensity:
                if (e.Light != null) e.FromValue = e.Light.Intensity;
                break;
        }
    }

    // Effects that have reached their value are set again only while blending, so a state at rest costs nothing.
    private void Apply(AnimatorState state)
    {
        var effects = state.Effects;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            bool blending = e.BlendTime > 0f && _stateTime < e.BlendTime;
            if (_stateTime > 0f && !blending && _stateTime - Time.DeltaTime >= e.BlendTime) continue;
            float t = e.BlendTime > 0f ? Math.Clamp(_stateTime / e.BlendTime, 0f, 1f) : 1f;
            switch (e.Kind)
            {
                case AnimatorEffectKind.LocalPosition:
                    if (e.Transform != null) e.Transform.LocalPosition = Vector3.Lerp(e.FromPosition, e.Position, t);
                    break;
                case AnimatorEffectKind.LocalRotation:
                    if (e.Transform != null) e.Transform.LocalRotation = Quaternion.Slerp(e.FromRotation, e.Rotation, t);
                    break;
                case AnimatorEffectKind.RendererColor:
                    if (e.Renderer != null) e.Renderer.SetColor(Color.Lerp(e.FromColor, e.Color, t));
                    break;
                case AnimatorEffectKind.RendererEmission:
                    if (e.Renderer != null) e.Renderer.SetEmission(Color.Lerp(e.FromColor, e.Color, t));
                    break;
                case AnimatorEffectKind.LightEnabled:
                    if (e.Light != null) e.Light.Enabled = e.Enabled;
                    break;
                case AnimatorEffectKind.LightIntensity:
                    if (e.Light != null) e.Light.Intensity = e.FromValue + (e.Value - e.FromValue) * t;
                    break;
            }
        }
    }

    private void Set(int id, float value)
    {
        Build();
        int i = IndexOf(id);
        if (i >= 0) _values[i] = value;
    }

    private float Get(int id)
    {
        Build();
        int i = IndexOf(id);
        return i >= 0 ? _values[i] : 0f;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _ids.Length; i++)
            if (_ids[i] == id) return i;
        return -1;
    }

    private int StateIndex(string name)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return i;
        return -1;
    }

    // Names are resolved to indices once, so a frame compares numbers only.
    private void Build()
    {
        if (_built) return;
        _built = true;
        _ids = new int[Parameters.Count];
        _values = new float[Parameters.Count];
        for (int i = 0; i < Parameters.Count; i++)
        {
            _ids[i] = ParameterId(Parameters[i].Name);
            _values[i] = Parameters[i].Kind == AnimatorParameterKind.Float ? Parameters[i].DefaultValue : Parameters[i].DefaultValue != 0f ? 1f : 0f;
        }
        for (int s = 0; s < States.Count; s++) Resolve(States[s].Transitions);
        Resolve(AnyStateTransitions);
    }

    private void Resolve(List<AnimatorTransition> transitions)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            t.TargetIndex = StateIndex(t.To);
            if (t.TargetIndex < 0) Log.WarningFormat("[{0}] Animator: no state named {1}", Name, t.To);
            for (int c = 0; c < t.Conditions.Count; c++)
            {
                var condition = t.Conditions[c];
                condition.ParameterIndex = IndexOf(ParameterId(condition.Parameter));
                if (condition.ParameterIndex < 0) Log.WarningFormat("[{0}] Animator: no parameter named {1}", Name, condition.Parameter);
            }
        }
    }
}
