using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>A component that only hosts routines and invokes.</summary>
public sealed class Host : Component
{
    public int Calls;
    public readonly List<float> Times = new();
    public void Tick() { Calls++; Times.Add(Time.time); }
    public void Boom() => throw new InvalidOperationException("boom");
}
