namespace MiravonHome.Games;

/// <summary>The common base of game actors that other components look up by this kind.</summary>
public abstract class Actor : Component { }
