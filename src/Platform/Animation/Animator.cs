using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Each frame while enabled it advances the current state
/// by scaled frame time × the state's and its own speed, applies the state's clip at that time (looping clips wrap,
/// others hold their end), and then takes the first transition whose conditions hold — the any-state transitions
/// first, then the state's own. A trigger stays set until a transition uses it or it is reset. A disabled animator
/// holds its pose and state. <see cref="Play"/> jumps to a state at once.
/// </summary>
public class Animator : Component
{
    private AnimatorController? m_Controller;
    private readonly Dictionary<string, float> values = new();
    private AnimatorState? current;
    private float stateTime;

    public float speed = 1;

    /// <summary>Raised with the new state's name at every change of state.</summary>
    public event Action<string>? StateChanged;

    public AnimatorController? runtimeAnimatorController
    {
        get => m_Controller;
        set
        {
            m_Controller = value;
            values.Clear();
            if (value != null) foreach (var (n, p) in value.parameters) values[n] = p.defaultValue;
            current = value?.defaultState is { } d ? value.FindState(d) : null;
            stateTime = 0;
        }
    }

    private bool Known(string name, AnimatorControllerParameterType type)
    {
        if (m_Controller != null && m_Controller.parameters.TryGetValue(name, out var p) && p.type == type) return true;
        Debug.LogWarning("Animator on " + gameObject.name + ": parameter '" + name + "' of type " + type + " does not exist");
        return false;
    }

    public void SetBool(string name, bool value) { if (Known(name, AnimatorControllerParameterType.Bool)) values[name] = value ? 1 : 0; }
    public void SetInteger(string name, int value) { if (Known(name, AnimatorControllerParameterType.Int)) values[name] = value; }
    public void SetFloat(string name, float value) { if (Known(name, AnimatorControllerParameterType.Float)) values[name] = value; }
    public void SetTrigger(string name) { if (Known(name, AnimatorControllerParameterType.Trigger)) values[name] = 1; }
    public void ResetTrigger(string name) { if (Known(name, AnimatorControllerParameterType.Trigger)) values[name] = 0; }
    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v != 0;
    public int GetInteger(string name) => values.TryGetValue(name, out var v) ? (int)v : 0;
    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Goes to the state at once, at <paramref name="normalizedTime"/> of its clip; an unknown state is logged and ignored.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0)
    {
        var s = m_Controller?.FindState(stateName);
        if (s == null)
        {
            Debug.LogWarning("Animator on " + gameObject.name + ": state '" + stateName + "' could not be found");
            return;
        }
        Enter(s, normalizedTime * (s.motion?.length ?? 0));
        Apply();
    }

    private void Enter(AnimatorState s, float time)
    {
        bool changed = current != s;
        current = s;
        stateTime = time;
        if (changed) StateChanged?.Invoke(s.name);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (current == null) return new AnimatorStateInfo("", 0, 0, speed);
        float len = current.motion?.length ?? 0;
        return new AnimatorStateInfo(current.name, len, len > 0 ? stateTime / len : 0, current.speed * speed);
    }

    /// <summary>The clips the current state plays: one, or none for a state without a clip.</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex) =>
        current?.motion is { } c ? new[] { new AnimatorClipInfo(c, 1) } : Array.Empty<AnimatorClipInfo>();

    public int GetCurrentAnimatorClipInfoCount(int layerIndex) => GetCurrentAnimatorClipInfo(layerIndex).Length;

    protected internal override void Update()
    {
        if (current == null || m_Controller == null) return;
        stateTime += Time.deltaTime * current.speed * speed;
        Apply();
        var next = m_Controller.anyStateTransitions.FirstOrDefault(t => t.destination != current.name && Holds(t))
            ?? current.transitions.FirstOrDefault(Holds);
        if (next == null) return;
        Consume(next);
        if (m_Controller.FindState(next.destination) is { } s)
        {
            Enter(s, 0);
            Apply();
        }
        else Debug.LogWarning("Animator on " + gameObject.name + ": transition to unknown state '" + next.destination + "'");
    }

    private void Apply()
    {
        if (current?.motion is not { } clip) return;
        float len = clip.length;
        float t = stateTime;
        if (len > 0) t = clip.isLooping ? ((t % len) + len) % len : Math.Clamp(t, 0, len);
        foreach (var (path, property, curve) in clip.bindings) AnimationProperties.Apply(gameObject, path, property, curve.Evaluate(t));
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.hasExitTime)
        {
            float len = current?.motion?.length ?? 0;
            float played = len > 0 ? stateTime / len : 1;
            if (played < t.exitTime) return false;
        }
        foreach (var c in t.conditions)
        {
            float v = GetFloat(c.parameter);
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                _ => v != c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Consume(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
            if (m_Controller!.parameters.TryGetValue(c.parameter, out var p) && p.type == AnimatorControllerParameterType.Trigger)
                values[c.parameter] = 0;
    }
}
