namespace MiravonHome.Devices;

/// <summary>Which way a joint angle turns the simulated sensor.</summary>
public enum MotionPlane { Frontal, Sagittal, Horizontal }
