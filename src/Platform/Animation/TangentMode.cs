namespace Platform.Animation;

/// <summary>How a key's tangent on one side is found: kept as given, smoothed from the neighbours (Auto may
/// overshoot, ClampedAuto stays flat at a local extreme), aimed straight at the neighbour, or held (a step).</summary>
public enum TangentMode { Free, Auto, ClampedAuto, Linear, Constant }
