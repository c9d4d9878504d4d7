namespace Platform.Physics3D;

/// <summary>How <see cref="Rigidbody3D.AddForce"/> reads its vector: a force over the step (newtons), an impulse
/// (newton-seconds), a change of velocity, or an acceleration over the step; the last two leave the mass out.</summary>
public enum ForceMode3D { Force = 0, Impulse = 1, VelocityChange = 2, Acceleration = 5 }
