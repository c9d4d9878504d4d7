using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// What the three text wobble effects share: the text of their object, its geometry of the frame, and the offset of
/// the two curves chosen in the scene (stomp wins when both are set; with neither the offset stays as it was).
/// </summary>
public abstract class TextEffectBase : Component
{
    public Text? textMesh;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3 offset;
    public bool wobble;
    public bool stomp;

    protected override void Start() => textMesh = GetComponent<Text>();

    public virtual Vector2 Wobble(float time) => new(MathF.Sin(time * 5.3f), MathF.Cos(time * 5.8f));

    public virtual Vector2 Stomp(float time) => new(MathF.Sin(time * 5.3f), 0);

    /// <summary>The offset for a phase, from the curve the flags choose.</summary>
    protected Vector3 OffsetAt(float phase)
    {
        float t = Time.time + phase;
        if (wobble) offset = new Vector3(Wobble(t), 0);
        if (stomp) offset = new Vector3(Stomp(t), 0);
        return offset;
    }

    protected override void LateUpdate()
    {
        if (textMesh == null) return;
        textMesh.ForceMeshUpdate();
        var info = textMesh.textInfo;
        vertices = info.meshInfo[0].vertices;
        Move(info);
        textMesh.UpdateVertexData();
    }

    protected abstract void Move(TextInfo info);

    /// <summary>Adds <paramref name="by"/> to the four corners of character <paramref name="k"/>.</summary>
    protected void MoveCharacter(TextInfo info, int k, Vector3 by)
    {
        if (k >= info.characterCount || !info.characterInfo[k].isVisible) return;
        int vi = info.characterInfo[k].vertexIndex;
        if (vi + 3 >= vertices.Length) return;
        for (int j = 0; j < 4; j++) vertices[vi + j] += by;
    }
}
