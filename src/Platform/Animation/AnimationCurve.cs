namespace Platform.Animation;

/// <summary>
/// A value over time through keys joined by cubic Hermite pieces (the out tangent of one key and the in tangent of
/// the next). Before the first key and after the last the curve holds the end value. An infinite tangent (or a
/// <see cref="TangentMode.Constant"/> side) holds the value up to the next key.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> m_Keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        m_Keys.AddRange(keys);
        Sort();
        UpdateTangents();
    }

    public Keyframe[] keys
    {
        get => m_Keys.ToArray();
        set { m_Keys.Clear(); m_Keys.AddRange(value); Sort(); UpdateTangents(); }
    }

    public int length => m_Keys.Count;
    public Keyframe this[int index] => m_Keys[index];

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0 : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>Starts and ends flat: the usual ease in and out.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key (the sides' modes decide its tangents); returns its index, or -1 when a key already
    /// stands at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (m_Keys.Any(k => k.time == key.time)) return -1;
        m_Keys.Add(key);
        Sort();
        UpdateTangents();
        return m_Keys.FindIndex(k => k.time == key.time);
    }

    public int AddKey(float time, float value) =>
        AddKey(new Keyframe(time, value) { leftTangentMode = TangentMode.ClampedAuto, rightTangentMode = TangentMode.ClampedAuto });

    public void RemoveKey(int index)
    {
        m_Keys.RemoveAt(index);
        UpdateTangents();
    }

    public void SetTangentModes(int index, TangentMode left, TangentMode right)
    {
        var k = m_Keys[index];
        k.leftTangentMode = left;
        k.rightTangentMode = right;
        m_Keys[index] = k;
        UpdateTangents();
    }

    private void Sort() => m_Keys.Sort((a, b) => a.time.CompareTo(b.time));

    /// <summary>Recomputes every tangent whose side is not <see cref="TangentMode.Free"/>.</summary>
    public void UpdateTangents()
    {
        for (int i = 0; i < m_Keys.Count; i++)
        {
            var k = m_Keys[i];
            k.inTangent = Tangent(i, k.leftTangentMode, k.inTangent, left: true);
            k.outTangent = Tangent(i, k.rightTangentMode, k.outTangent, left: false);
            m_Keys[i] = k;
        }
    }

    private float Slope(int a, int b) =>
        m_Keys[b].time == m_Keys[a].time ? 0 : (m_Keys[b].value - m_Keys[a].value) / (m_Keys[b].time - m_Keys[a].time);

    private float Tangent(int i, TangentMode mode, float given, bool left)
    {
        int n = m_Keys.Count;
        switch (mode)
        {
            case TangentMode.Free: return given;
            case TangentMode.Constant: return float.PositiveInfinity;
            case TangentMode.Linear:
                if (left) return i > 0 ? Slope(i - 1, i) : 0;
                return i < n - 1 ? Slope(i, i + 1) : 0;
        }
        // smooth: the slope through both neighbours; at an end, flat
        if (i == 0 || i == n - 1) return 0;
        float s = Slope(i - 1, i + 1);
        if (mode == TangentMode.ClampedAuto)
        {
            float prev = m_Keys[i - 1].value, here = m_Keys[i].value, next = m_Keys[i + 1].value;
            if ((here >= prev && here >= next) || (here <= prev && here <= next)) return 0;
        }
        return s;
    }

    public float Evaluate(float time)
    {
        int n = m_Keys.Count;
        if (n == 0) return 0;
        if (n == 1 || time <= m_Keys[0].time) return m_Keys[0].value;
        if (time >= m_Keys[n - 1].time) return m_Keys[n - 1].value;
        int i = 0;
        while (i < n - 2 && time >= m_Keys[i + 1].time) i++;
        var a = m_Keys[i];
        var b = m_Keys[i + 1];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
