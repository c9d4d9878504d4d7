namespace MiravonHome.Sensors;

/// <summary>Anatomical planes. Note HORIZONTAL is 1 and SAGITTAL 2.</summary>
public enum Planes { FRONTAL = 0, HORIZONTAL = 1, SAGITTAL = 2 }
