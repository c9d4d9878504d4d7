using Platform.Physics2D;

namespace MiravonHome.Games.Drawbridge;

/// <summary>
/// Hangs the bridge from the tie rod: the higher the rod, the further its hinge's motor turns the bridge up (fully
/// up at the top of the rod's travel). With the rod at the bottom the motor lets go and the bridge drops onto the
/// road's edge under its own weight.
/// </summary>
public class BridgeHanger : Component
{
    public Transform? tieRod;
    public HingeJoint2D? hinge;
    public float raisedAngle = 72;
    public float gain = 7, maxSpeed = 160;

    /// <summary>The bridge's wanted turn, degrees clockwise, for the rod's height.</summary>
    public float WantedAngle
    {
        get
        {
            float y = tieRod?.position.Y ?? DrawbridgeGameHandler.TargetTop - DrawbridgeGameHandler.TargetTravel;
            float share = (y - (DrawbridgeGameHandler.TargetTop - DrawbridgeGameHandler.TargetTravel)) / DrawbridgeGameHandler.TargetTravel;
            return Math.Clamp(share, 0, 1) * raisedAngle;
        }
    }

    protected override void FixedUpdate()
    {
        if (hinge == null) return;
        float wanted = WantedAngle, now = -hinge.jointAngle;
        if (wanted < 2 && now < 20)
        {
            // Let it fall: the landing is what slams.
            hinge.useMotor = false;
            return;
        }
        hinge.useMotor = true;
        hinge.motorSpeed = -Math.Clamp((wanted - now) * gain, -maxSpeed, maxSpeed);
    }
}
