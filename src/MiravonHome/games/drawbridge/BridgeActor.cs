using System.Numerics;
using Platform.Physics2D;

namespace MiravonHome.Games.Drawbridge;

/// <summary>The bridge's landing: once raised past about 13.8°, its next touch of the terrain throws up a puff of
/// soil with a slam.</summary>
public class BridgeActor : Component, ICollisionHandler2D
{
    public const string TerrainName = "terrainColliders";

    public ParticleSystem? soilPuffParticleSystem;
    public AudioSource? slamAudio;
    public bool canPuffSoil;
    public int puffs;

    protected override void Update()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, transform.localEulerZ * MathF.PI / 180);
        // The turn as a quaternion keeps the sign of the smallest turn: a bridge raised clockwise reads below zero.
        if (q.W < 0) q = -q;
        if (q.Z < -0.12f) canPuffSoil = true;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.gameObject.name != TerrainName && collision.collider.transform.parent?.gameObject.name != TerrainName) return;
        if (!canPuffSoil) return;
        Debug.Log("Playing Effect");
        canPuffSoil = false;
        puffs++;
        soilPuffParticleSystem?.Play();
        slamAudio?.Play();
    }
}
