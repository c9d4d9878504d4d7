using System.Numerics;

namespace MiravonHome.Games.Memory;

/// <summary>
/// One card of the board: its pair number, its turn about its up axis and the glow it gets once matched. Turning face
/// up it stops past 180°; turning back it goes on the same way round and stops on the first frame that lands within 3°
/// of the start. Its two faces ("cover" and the picture "back") are drawn narrowed by the turn, the one facing the
/// patient shown.
/// </summary>
public class MemoryCard : Component
{
    public int cardIndex;
    /// <summary>Degrees per second.</summary>
    public float RotationSpeed = 1;
    public GameObject? lightEvidence;
    /// <summary>1 turning face up, −1 turning back, 0 at rest.</summary>
    public int flipping;
    public GameObject? cover;
    public GameObject? picture;

    private float yaw;

    /// <summary>The card's yaw about its up axis, 0 to 360. The turn is drawn by narrowing the faces; the card's own
    /// placement stays flat, so its box and the sprites keep the cheap 2D placement while it turns.</summary>
    public float Yaw => yaw;

    protected override void Awake()
    {
        cover ??= transform.Find("cover")?.gameObject;
        picture ??= transform.Find("back")?.gameObject;
        lightEvidence ??= transform.Find("light")?.gameObject;
    }

    protected override void Update()
    {
        if (flipping == 1)
        {
            Turn();
            if (MathF.Abs(Yaw) > 180) flipping = 0;
        }
        else if (flipping == -1)
        {
            Turn();
            float yaw = Yaw;
            if (yaw != 0 && MathF.Abs(yaw) < 3) flipping = 0;
        }
        ShowFaces();
    }

    private void Turn()
    {
        yaw = (yaw + RotationSpeed * Time.deltaTime) % 360;
        if (yaw < 0) yaw += 360;
    }

    /// <summary>The face turned towards the patient, narrowed as the card turns edge-on.</summary>
    public void ShowFaces()
    {
        float yaw = Yaw;
        bool up = yaw > 90 && yaw < 270;
        float width = MathF.Max(0.02f, MathF.Abs(MathF.Cos(yaw * MathF.PI / 180)));
        foreach (var face in new[] { cover, picture })
        {
            if (face == null) continue;
            face.SetActive(face == picture ? up : !up);
            var s = face.transform.localScale;
            face.transform.localScale = new Vector3(width, s.Y, s.Z);
        }
    }

    /// <summary>A matched card: a little larger, lit, and no longer one to choose.</summary>
    public void Evidentiate()
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(s.X + 0.1f, s.Y + 0.1f, s.Z);
        lightEvidence?.SetActive(true);
        gameObject.tag = MemoryGameHandler.FinishTag;
    }
}
