namespace MiravonHome.Sensors;

/// <summary>Placeholder of the maker's own sensor; nothing creates one.</summary>
public class QXSensor { }
